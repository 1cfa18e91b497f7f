namespace Engine.Audio;

/// <summary>The game's sounds, synthesised at start (no audio files in the repository).</summary>
public static partial class AudioClips
{
    public const int SampleRate = 44100;

    private static readonly Lazy<AudioClip> ClickClip = new(() => Tone("Click", 0.04f, 1800f, 0f, decay: 90f, volume: 0.5f));
    private static readonly Lazy<AudioClip> CoinClip = new(MakeCoin);

    /// <summary>A short UI click: 40 ms of a decaying 1.8 kHz sine.</summary>
    public static AudioClip Click => ClickClip.Value;

    /// <summary>A bright two-note chime (B5 then E6) for coins.</summary>
    public static AudioClip CoinChime => CoinClip.Value;

    /// <summary>A sine of <paramref name="hz"/> sliding by <paramref name="slideHz"/> with an exponential decay (1/s).</summary>
    public static AudioClip Tone(string name, float seconds, float hz, float slideHz, float decay, float volume)
    {
        var n = Math.Max(1, (int)(seconds * SampleRate));
        var data = new float[n];
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var f = hz + slideHz * (t / seconds);
            phase += 2 * Math.PI * f / SampleRate;
            var attack = Math.Min(1f, i / (0.002f * SampleRate));
            data[i] = (float)Math.Sin(phase) * volume * attack * MathF.Exp(-decay * t);
        }
        return AudioClip.Create(name, data, SampleRate);
    }

    private static AudioClip MakeCoin()
    {
        const float seconds = 0.35f;
        var n = (int)(seconds * SampleRate);
        var data = new float[n];
        var second = (int)(0.07f * SampleRate);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var s = Note(t, 987.77f, 28f);
            if (i >= second)
            {
                s = s * 0.5f + Note(t - 0.07f, 1318.51f, 9f);
            }
            data[i] = s * 0.35f * Math.Min(1f, i / (0.002f * SampleRate));
        }
        return AudioClip.Create("CoinChime", data, SampleRate);
    }

    // A bell-ish note: fundamental plus a quiet octave.
    private static float Note(float t, float hz, float decay) =>
        (MathF.Sin(2 * MathF.PI * hz * t) + 0.3f * MathF.Sin(4 * MathF.PI * hz * t)) * MathF.Exp(-decay * t);
}
