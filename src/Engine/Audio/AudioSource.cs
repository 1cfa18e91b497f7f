namespace Engine.Audio;

/// <summary>
/// Plays clips: <see cref="Play"/> (re)starts <see cref="clip"/> on this source's voice; <see cref="PlayOneShot"/>
/// plays a clip on a new voice, so one-shots overlap each other and the main clip.
/// </summary>
public class AudioSource : Component
{
    public AudioClip? clip;

    /// <summary>0..1.</summary>
    public float volume = 1f;

    /// <summary>Playback speed and pitch factor (1 = as recorded).</summary>
    public float pitch = 1f;

    public bool loop;

    public bool mute;

    public bool playOnAwake;

    [NotCopied]
    private int voice;

    public bool isPlaying => voice != 0 && AudioSystem.Output.IsPlaying(voice);

    public void Play()
    {
        Stop();
        if (clip is null || mute || !AudioSystem.EffectsOn)
        {
            return;
        }
        voice = AudioSystem.Output.Play(clip, Effective(volume), pitch, loop);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || mute || !AudioSystem.EffectsOn)
        {
            return;
        }
        AudioSystem.Output.Play(oneShot, Effective(volume * volumeScale), pitch, false);
    }

    public void Stop()
    {
        if (voice != 0)
        {
            AudioSystem.Output.Stop(voice);
            voice = 0;
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    private static float Effective(float v) => Math.Clamp(v, 0, 1) * AudioSystem.MasterVolume;
}
