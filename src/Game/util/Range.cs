namespace Kernel;

public interface IRange<T>
{
    bool IsInRange(T value);

    T Random();
}

public interface IClampable<T>
{
    /// <summary>The value clamped to the range.</summary>
    T ClampValue(T value);

    /// <summary>Clamps the caller's variable in place.</summary>
    void ClampValue(ref T value);
}

/// <summary>A float range; <see cref="Random"/> may return either end.</summary>
[Serializable]
public struct Range : IRange<float>, IClampable<float>
{
    public float min;
    public float max;

    public Range(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly bool IsInRange(float value) => min <= value && value <= max;

    public readonly float Random() => Engine.Rng.Range(min, max);

    public readonly float ClampValue(float value) => value < min ? min : value > max ? max : value;

    public readonly void ClampValue(ref float value) => value = ClampValue(value);
}

/// <summary>An int range; <see cref="Random"/> never returns <c>max</c> (min when max = min).</summary>
[Serializable]
public struct IntRange : IRange<int>, IClampable<int>
{
    public int min;
    public int max;

    public IntRange(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly bool IsInRange(int value) => min <= value && value <= max;

    public readonly int Random() => Engine.Rng.Range(min, max);

    public readonly int ClampValue(int value) => value < min ? min : value > max ? max : value;

    public readonly void ClampValue(ref int value) => value = ClampValue(value);
}
