using Engine.Rendering;

namespace Engine.Audio;

/// <summary>The current runtime's audio output and master volume.</summary>
public static class AudioSystem
{
    private sealed class State
    {
        public IAudioOutput Output = new SilentAudioOutput();
        public float MasterVolume = 1f;
    }

    private static State S => RuntimeLocal<State>.Get(Runtime.Current, static _ => new State());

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
}
