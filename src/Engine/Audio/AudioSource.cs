namespace Engine.Audio;

/// <summary>
/// Plays clips: <see cref="Play"/> (re)starts <see cref="clip"/> on this source's voice; <see cref="PlayOneShot"/>
/// plays a clip on a new voice, so one-shots overlap each other and the main clip.
/// </summary>
public class AudioSource : Component
{
    public AudioClip? clip;

    /// <summary>0..1.</summary>
    public float Volume = 1f;

    /// <summary>Playback speed and pitch factor (1 = as recorded).</summary>
    public float Pitch = 1f;

    public bool Loop;

    public bool Mute;

    public bool PlayOnAwake;

    [NotCopied]
    private int voice;

    public bool IsPlaying => voice != 0 && AudioSystem.Output.IsPlaying(voice);

    public void Play()
    {
        Stop();
        if (clip is null || Mute || !AudioSystem.EffectsOn)
        {
            return;
        }
        voice = AudioSystem.Output.Play(clip, Effective(Volume), Pitch, Loop);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || Mute || !AudioSystem.EffectsOn)
        {
            return;
        }
        AudioSystem.Output.Play(oneShot, Effective(Volume * volumeScale), Pitch, false);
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
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    private static float Effective(float v) => Math.Clamp(v, 0, 1) * AudioSystem.MasterVolume;
}
