using Engine;
using Engine.Physics;

namespace Prototypes;

/// <summary>A wall of loose pieces (its direct children, each with a rigid body) that rest asleep until a contact or force wakes them.</summary>
public sealed class FractureWall : Component
{
    protected override void Start()
    {
        foreach (var child in Transform.Children)
        {
            child.Entity.GetComponent<Rigidbody>()?.Sleep();
        }
    }
}
