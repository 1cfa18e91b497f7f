namespace Engine.Audio;

/// <summary>Where sounds go: the window backend's device, or nothing (headless, tests, no sound card).</summary>
public interface IAudioOutput
{
    /// <summary>False when no device is available: every call then does nothing.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts <paramref name="clip"/>; returns a voice id for <see cref="Stop"/> and <see cref="IsPlaying"/> (0 = none).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);
}

/// <summary>The silent output: remembers what was asked (tests read <see cref="Played"/>).</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsAvailable => false;

    /// <summary>Names of the clips asked for, oldest first (at most 256 kept).</summary>
    public List<string> Played { get; } = new();

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (Played.Count == 256)
        {
            Played.RemoveAt(0);
        }
        Played.Add(clip.name);
        return 0;
    }

    public void Stop(int voice)
    {
    }

    public bool IsPlaying(int voice) => false;

    public void SetVolume(int voice, float volume)
    {
    }
}
