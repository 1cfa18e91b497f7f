using System.Numerics;

namespace Gameplay;

/// <summary>The ball's geometry: ground-plane reflection and the normalisation rule of the game.</summary>
public static class BounceMath
{
    /// <summary>Vectors this short or shorter normalise to zero.</summary>
    public const float NormalizeEpsilon = 0.00001f;

    public static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }

    /// <summary>Reflects <paramref name="forward"/> about <paramref name="collisionNormal"/>, flattens it onto the ground plane and normalises it.</summary>
    public static Vector3 Bounce(Vector3 forward, Vector3 collisionNormal)
    {
        var r = forward - (2f * Vector3.Dot(collisionNormal, forward) * collisionNormal);
        r.Y = 0f;
        return Normalize(r);
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>True when <paramref name="layer"/> is one of the layers in <paramref name="mask"/>.</summary>
    public static bool InMask(int mask, int layer) => (mask | (1 << layer)) == mask;
}
