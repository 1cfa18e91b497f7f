using System.Numerics;

namespace Kernel;

/// <summary>Component-wise operations on 3-vectors.</summary>
public static class Vector3Ex
{
    public static Vector3 Mask(this Vector3 v, Vector3 mask) => v * mask;

    public static Vector3 InvMask(this Vector3 v, Vector3 mask) => v * (Vector3.One - mask);

    /// <summary>t clamped to 0..1.</summary>
    public static Vector3 Lerp(this Vector3 v, Vector3 to, float t) => v + ((to - v) * Math.Clamp(t, 0f, 1f));

    /// <summary>Hermite blend per component (−2t³ + 3t²), t clamped to 0..1.</summary>
    public static Vector3 SmoothStep(this Vector3 v, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var s = (-2 * t * t * t) + (3 * t * t);
        return (to * s) + (v * (1 - s));
    }
}
