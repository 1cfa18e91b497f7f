using System.Numerics;

namespace Engine;

/// <summary>
/// The engine's single random generator (xorshift128): the same seed gives the same draws on every machine.
/// Integer ranges exclude the maximum; float ranges and <see cref="Value"/> include both ends.
/// </summary>
public sealed class GlobalRandom
{
    private uint x, y, z, w;

    public GlobalRandom(int seed = 0) => InitState(seed);

    /// <summary>Re-seeds the generator; the draws that follow depend only on the seed.</summary>
    public void InitState(int seed)
    {
        x = (uint)seed;
        y = (1812433253u * x) + 1u;
        z = (1812433253u * y) + 1u;
        w = (1812433253u * z) + 1u;
    }

    /// <summary>The full generator state, to save and restore a sequence.</summary>
    public (uint X, uint Y, uint Z, uint W) State
    {
        get => (x, y, z, w);
        set => (x, y, z, w) = value;
    }

    public uint NextUInt()
    {
        var t = x ^ (x << 11);
        x = y;
        y = z;
        z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>Uniform in [0, 1], both ends possible.</summary>
    public float Value => (NextUInt() & 0x7FFFFFu) / (float)0x7FFFFF;

    /// <summary>Uniform integer with min ≤ r &lt; max; min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        var span = (uint)((long)max - min);
        return (int)(min + (NextUInt() % span));
    }

    /// <summary>Uniform float with min ≤ r ≤ max.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A point inside (or on) the unit sphere.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            var dir = OnUnitSphere;
            return dir * MathF.Cbrt(Value);
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            var zc = Range(-1f, 1f);
            var a = Range(0f, MathF.Tau);
            var r = MathF.Sqrt(MathF.Max(0, 1 - (zc * zc)));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), zc);
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            var a = Range(0f, MathF.Tau);
            var r = MathF.Sqrt(Value);
            return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
    }

    /// <summary>A uniformly distributed rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            var u1 = Value;
            var u2 = Value * MathF.Tau;
            var u3 = Value * MathF.Tau;
            var a = MathF.Sqrt(1 - u1);
            var b = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }
}

/// <summary>Static access to the current runtime's global generator.</summary>
public static class Rng
{
    private static GlobalRandom G => Runtime.Current.Random;

    public static void InitState(int seed) => G.InitState(seed);

    public static float Value => G.Value;

    public static int Range(int min, int max) => G.Range(min, max);

    public static float Range(float min, float max) => G.Range(min, max);

    public static Vector3 InsideUnitSphere => G.InsideUnitSphere;

    public static Vector3 OnUnitSphere => G.OnUnitSphere;

    public static Vector2 InsideUnitCircle => G.InsideUnitCircle;

    public static Quaternion RotationUniform => G.Rotation;
}
