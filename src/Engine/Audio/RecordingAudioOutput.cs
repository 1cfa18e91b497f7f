namespace Engine.Audio;

/// <summary>
/// The real mixer feeding a buffer instead of a device: what tests listen to. <see cref="Render"/> advances the
/// mix by a span of time and keeps the samples; <see cref="Played"/> names the clips asked for.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<float> recorded = new();
    private float[] block = new float[1024];
    private double owed;

    public RecordingAudioOutput(AudioMixer? mixer = null) => Mixer = mixer ?? new AudioMixer();

    public AudioMixer Mixer { get; }

    public bool IsAvailable => true;

    public List<string> Played { get; } = new();

    /// <summary>Every sample mixed so far.</summary>
    public IReadOnlyList<float> Samples => recorded;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Played.Add(clip.name);
        return Mixer.Play(clip, volume, pitch, loop);
    }

    public void Stop(int voice) => Mixer.Stop(voice);

    public bool IsPlaying(int voice) => Mixer.IsPlaying(voice);

    public void SetVolume(int voice, float volume) => Mixer.SetVolume(voice, volume);

    /// <summary>Mixes <paramref name="seconds"/> more of sound into the recording (fractions of a sample carry over).</summary>
    public void Render(float seconds)
    {
        owed += seconds * Mixer.SampleRate;
        var count = (int)owed;
        owed -= count;
        if (block.Length < count)
        {
            block = new float[count];
        }
        var span = block.AsSpan(0, count);
        Mixer.Mix(span);
        foreach (var s in span)
        {
            recorded.Add(s);
        }
    }

    /// <summary>The root-mean-square level of the recorded samples from <paramref name="start"/> on (0 when none).</summary>
    public float Rms(int start = 0)
    {
        double sum = 0;
        var n = 0;
        for (var i = Math.Max(0, start); i < recorded.Count; i++)
        {
            sum += recorded[i] * (double)recorded[i];
            n++;
        }
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    public void Clear()
    {
        recorded.Clear();
        Played.Clear();
    }
}
