namespace Engine.Audio;

/// <summary>
/// The game's mixer run on the game's clock instead of a device's: <see cref="Advance"/> mixes each frame's
/// unscaled time, so a headless run, or a window without a sound device, still plays its sounds through the mixer
/// (to its <see cref="AudioMixer.Tap"/>, a sound file). Main thread only.
/// </summary>
public sealed class ClockedAudioOutput : IAudioOutput
{
    private float[] block = new float[2048];
    private double owed;

    public ClockedAudioOutput(AudioMixer? mixer = null) => Mixer = mixer ?? new AudioMixer();

    public AudioMixer Mixer { get; }

    public bool IsAvailable => true;

    public int Play(AudioClip clip, float volume, float pitch, bool loop) => Mixer.Play(clip, volume, pitch, loop);

    public void Stop(int voice) => Mixer.Stop(voice);

    public bool IsPlaying(int voice) => Mixer.IsPlaying(voice);

    public void SetVolume(int voice, float volume) => Mixer.SetVolume(voice, volume);

    /// <summary>Mixes <paramref name="seconds"/> more of sound (fractions of a sample carry over to the next call).</summary>
    public void Advance(float seconds)
    {
        owed += Math.Max(0f, seconds) * Mixer.SampleRate;
        var count = (int)owed;
        owed -= count;
        if (count == 0)
        {
            return;
        }
        if (block.Length < count)
        {
            block = new float[count];
        }
        Mixer.Mix(block.AsSpan(0, count));
    }
}
