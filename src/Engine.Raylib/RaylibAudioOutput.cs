using Engine.Audio;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Sound through raylib's mixer. Each clip becomes a sound plus a few aliases (shared samples), played round
/// robin so overlapping one-shots do not cut each other off. Without a device every call does nothing and one
/// line is logged. Main thread only.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    private const int VoicesPerClip = 4;

    private sealed class ClipVoices
    {
        public readonly Sound[] Sounds = new Sound[VoicesPerClip];
        public int Next;
        public int Base;
    }

    private readonly Dictionary<AudioClip, ClipVoices> clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> voices = new();
    private readonly List<bool> looping = new();
    private bool opened;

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
        }
        else
        {
            RL.SetMasterVolume(0.8f);
        }
        return IsAvailable;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!IsAvailable)
        {
            return 0;
        }
        var set = Load(clip);
        if (set is null)
        {
            return 0;
        }
        var slot = set.Next;
        set.Next = (set.Next + 1) % VoicesPerClip;
        var s = set.Sounds[slot];
        RL.SetSoundVolume(s, Math.Clamp(volume, 0, 1) * 0.6f);
        RL.SetSoundPitch(s, Math.Clamp(pitch, 0.1f, 4f));
        RL.PlaySound(s);
        var id = set.Base + slot;
        looping[id] = loop;
        return id + 1;
    }

    public void Stop(int voice)
    {
        if (IsAvailable && voice > 0 && voice <= voices.Count)
        {
            looping[voice - 1] = false;
            RL.StopSound(voices[voice - 1]);
        }
    }

    public bool IsPlaying(int voice) =>
        IsAvailable && voice > 0 && voice <= voices.Count && RL.IsSoundPlaying(voices[voice - 1]);

    public void SetVolume(int voice, float volume)
    {
        if (IsAvailable && voice > 0 && voice <= voices.Count)
        {
            RL.SetSoundVolume(voices[voice - 1], Math.Clamp(volume, 0, 1) * 0.6f);
        }
    }

    /// <summary>Restarts looping voices that reached their end; once per frame.</summary>
    public void Update()
    {
        for (var i = 0; i < voices.Count; i++)
        {
            if (looping[i] && !RL.IsSoundPlaying(voices[i]))
            {
                RL.PlaySound(voices[i]);
            }
        }
    }

    public void Close()
    {
        foreach (var (_, set) in clips)
        {
            for (var i = VoicesPerClip - 1; i >= 1; i--)
            {
                RL.UnloadSoundAlias(set.Sounds[i]);
            }
            RL.UnloadSound(set.Sounds[0]);
        }
        clips.Clear();
        voices.Clear();
        looping.Clear();
        if (opened)
        {
            RL.CloseAudioDevice();
            opened = false;
        }
        IsAvailable = false;
    }

    private unsafe ClipVoices? Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var set))
        {
            return set;
        }
        var samples = clip.Samples;
        var pcm = (short*)RL.MemAlloc((uint)(samples.Length * 2));
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = pcm };
        var sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        if (!RL.IsSoundValid(sound))
        {
            // Aliasing an invalid sound crashes raylib, so a failed clip is simply never played.
            Log.Warning($"Sound '{clip.name}' could not be loaded; it stays silent.");
            return null;
        }
        set = new ClipVoices { Base = voices.Count };
        set.Sounds[0] = sound;
        for (var i = 1; i < VoicesPerClip; i++)
        {
            set.Sounds[i] = RL.LoadSoundAlias(sound);
        }
        foreach (var s in set.Sounds)
        {
            voices.Add(s);
            looping.Add(false);
        }
        clips[clip] = set;
        return set;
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
