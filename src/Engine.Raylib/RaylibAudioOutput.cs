using Engine.Audio;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Sound through the game's own <see cref="AudioMixer"/>: raylib only carries the mixed samples to the device,
/// as one float stream topped up from the main thread once a frame. Without a device every call does nothing
/// and one line is logged. Main thread only.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    // Frames per stream half: about 46 ms, enough to ride over a slow frame without a gap.
    private const int BufferFrames = 2048;

    private readonly float[] block = new float[BufferFrames];
    private AudioStream stream;
    private bool opened;
    private bool streaming;

    public AudioMixer Mixer { get; } = new();

    public bool IsAvailable { get; private set; }

    /// <summary>Opens the default device; false (logged once) when there is none.</summary>
    public bool Open()
    {
        if (!HasSoundHardware())
        {
            Log.Info("No sound device found: the game runs silent.");
            return false;
        }
        RL.InitAudioDevice();
        opened = true;
        IsAvailable = RL.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            Log.Info("The sound device could not be opened: the game runs silent.");
            return false;
        }
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = RL.LoadAudioStream((uint)Mixer.SampleRate, 32, 1);
        if (!RL.IsAudioStreamValid(stream))
        {
            Log.Info("The sound stream could not be opened: the game runs silent.");
            IsAvailable = false;
            return false;
        }
        streaming = true;
        Feed();
        RL.PlayAudioStream(stream);
        return true;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop) => IsAvailable ? Mixer.Play(clip, volume, pitch, loop) : 0;

    public void Stop(int voice)
    {
        if (IsAvailable)
        {
            Mixer.Stop(voice);
        }
    }

    public bool IsPlaying(int voice) => IsAvailable && Mixer.IsPlaying(voice);

    public void SetVolume(int voice, float volume)
    {
        if (IsAvailable)
        {
            Mixer.SetVolume(voice, volume);
        }
    }

    /// <summary>Tops the device's stream up with freshly mixed samples; once per frame.</summary>
    public void Update()
    {
        if (streaming)
        {
            Feed();
        }
    }

    public void Close()
    {
        Mixer.StopAll();
        if (streaming)
        {
            RL.StopAudioStream(stream);
            RL.UnloadAudioStream(stream);
            streaming = false;
        }
        if (opened)
        {
            RL.CloseAudioDevice();
            opened = false;
        }
        IsAvailable = false;
    }

    private unsafe void Feed()
    {
        // Both halves may be free after a long frame; each gets the next slice of the mix.
        for (var i = 0; i < 2 && RL.IsAudioStreamProcessed(stream); i++)
        {
            Mixer.Mix(block);
            fixed (float* p = block)
            {
                RL.UpdateAudioStream(stream, p, BufferFrames);
            }
        }
    }

    /// <summary>Skips opening when Linux has no card and no sound server (ALSA would print a screen of errors).</summary>
    private static bool HasSoundHardware()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        try
        {
            var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
                || (runtimeDir is not null && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")))))
            {
                return true;
            }
            const string cards = "/proc/asound/cards";
            return File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }
}
