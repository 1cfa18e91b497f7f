namespace Engine.Audio;

/// <summary>Hears every block the mixer hands out, after the limiter (see <see cref="AudioMixer.Tap"/>).</summary>
public interface IAudioTap
{
    /// <summary>The next <paramref name="samples"/> of the mix, mono at the mixer's rate; main thread, allocation free.</summary>
    void Mixed(ReadOnlySpan<float> samples);

    /// <summary>A voice started on <paramref name="clip"/>: it sounds from the next block handed out.</summary>
    void Started(AudioClip clip, float volume, float pitch);
}
