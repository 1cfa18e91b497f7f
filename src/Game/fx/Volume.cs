using System.Numerics;
using Engine;
using Engine.Physics;

namespace Fx;

/// <summary>An authoring box; with <see cref="Trigger"/> set it becomes a trigger volume of that box on the first frame.</summary>
public sealed class Volume : Component
{
    public bool Trigger;

    /// <summary>Read by no game code; editors draw the box always when set.</summary>
    public bool AlwaysDraw = true;

    private Bounds bounds = new(Vector3.Zero, Vector3.One);

    public Bounds Bounds
    {
        get => bounds;
        set => bounds = value;
    }

    protected override void Start()
    {
        if (!Trigger)
        {
            return;
        }
        var box = Entity.AddComponent<BoxCollider>();
        box.Center = bounds.Center;
        box.size = bounds.Size;
        box.IsTrigger = true;
    }
}
