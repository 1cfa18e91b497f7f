
namespace Engine.Audio;

/// <summary>The current runtime's audio output and master volume.</summary>
public static class AudioSystem
{
    private sealed class State
    {
        public IAudioOutput Output = new SilentAudioOutput();
        public float MasterVolume = 1f;
        public bool EffectsOn = true;
        public bool MusicOn = true;
    }

    private static State S => Runtime.Current.Local<State>();

    /// <summary>The backend installs its device here; the default is silent.</summary>
    public static IAudioOutput Output
    {
        get => S.Output;
        set => S.Output = value ?? new SilentAudioOutput();
    }

    /// <summary>Multiplies every source's volume (0..1).</summary>
    public static float MasterVolume
    {
        get => S.MasterVolume;
        set => S.MasterVolume = Math.Clamp(value, 0, 1);
    }

    /// <summary>The player's sound switch: false silences every audio source (effects and clicks).</summary>
    public static bool EffectsOn
    {
        get => S.EffectsOn;
        set => S.EffectsOn = value;
    }

    /// <summary>The player's music switch, read by whoever plays the music.</summary>
    public static bool MusicOn
    {
        get => S.MusicOn;
        set => S.MusicOn = value;
    }
}
