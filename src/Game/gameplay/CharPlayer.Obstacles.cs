using System.Numerics;
using Engine;

namespace Gameplay;

public sealed partial class CharPlayer
{
    /// <summary>Smallest ground-plane distance to any brick in the scene; the square root of float.MaxValue with none.</summary>
    public float GetMinDistanceToObstacle()
    {
        var min = float.MaxValue;
        var p = Transform.Position;
        foreach (var brick in EngineObject.FindAll<DestroyableBrick>())
        {
            var q = brick.Transform.Position;
            var d = new Vector2(q.X - p.X, q.Z - p.Z).LengthSquared();
            if (d < min)
            {
                min = d;
            }
        }
        return MathF.Sqrt(min);
    }
}
