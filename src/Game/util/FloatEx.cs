namespace Kernel;

public static class FloatEx
{
    /// <summary>bottom ≤ x ≤ top.</summary>
    public static bool InRange(this float x, float bottom, float top) => bottom <= x && x <= top;

    /// <summary>The nearest multiple of <paramref name="to"/>, ties to the even multiple (2.5 → 2, 3.5 → 4).</summary>
    public static float RoundTo(this float f, float to = 1) => MathF.Round(f / to, MidpointRounding.ToEven) * to;

    /// <summary>Maps <paramref name="value"/> from [from1, to1] to [from2, to2]; with clamp, kept within from2..to2.</summary>
    public static float Remap(this float value, float from1, float to1, float from2, float to2, bool clamp = false)
    {
        var r = ((value - from1) / (to1 - from1) * (to2 - from2)) + from2;
        if (!clamp)
        {
            return r;
        }
        if (r < from2)
        {
            return from2;
        }
        return r > to2 ? to2 : r;
    }

    public static float Remap01(this float value, float from1, float to1) => value.Remap(from1, to1, 0, 1, true);

    /// <summary>Equal, or closer than <c>(|x| + |y| + 10) × epsilon</c> (strict).</summary>
    public static bool Approx(this float x, float y, float epsilon = float.Epsilon)
    {
        if (x == y)
        {
            return true;
        }
        var s = MathF.Abs(x) + MathF.Abs(y) + 10;
        var d = x - y;
        return -s * epsilon < d && d < s * epsilon;
    }
}
