/*
 * Holds sound data whose samples are fixed once built. Create checks the rate and length,
 * sanitises a private copy and passes it to the private constructor, so readers of the samples or
 * the duration need no checks of their own. Only the backend slot changes afterwards, holding
 * whatever object is attached through it.
 */
namespace Engine.Audio;

/// <summary>Mono 32-bit float samples in [−1, 1] at <see cref="frequency"/> samples per second.</summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    private AudioClip(string name, float[] samples, int frequency)
    {
        this.name = name;
        this.samples = samples;
        this.frequency = frequency;
    }

    public string name { get; }

    public int frequency { get; }

    public int SamplesCount => samples.Length;

    /// <summary>Seconds.</summary>
    public float Length => (float)samples.Length / frequency;

    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Backend handle storage (the loaded sound); owned by the audio output.</summary>
    internal object? BackendData { get; set; }

    public object? GetBackendData() => BackendData;

    public void SetBackendData(object? data) => BackendData = data;

    public static AudioClip Create(string name, float[] samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        // The lower bound also keeps Length from dividing by zero.
        if (frequency is < 8000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Clip '{name}': sample rate must be 8000..192000.");
        }
        if (samples.Length == 0)
        {
            throw new ArgumentException($"Clip '{name}' has no samples.", nameof(samples));
        }
        var copy = new float[samples.Length];
        for (var i = 0; i < copy.Length; i++)
        {
            var s = samples[i];
            // NaN and infinities become silence, since Math.Clamp would let NaN through; finite
            // overshoot is cut, so 1.7 is stored as 1.
            copy[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return new AudioClip(name, copy, frequency);
    }
}
