namespace Engine.Audio;

/// <summary>
/// The game's software mixer: a fixed set of voices summed into mono float samples, then through a peak
/// limiter so the sum never leaves [−<see cref="Ceiling"/>, <see cref="Ceiling"/>]. A clip plays on at most
/// <see cref="MaxVoicesPerClip"/> voices (a new one takes over the oldest), so a crowd of bouncing balls is a few
/// voices, not hundreds. The device backend and the recording output both pull their samples from here.
/// Main thread only.
/// </summary>
public sealed class AudioMixer : IAudioOutput
{
    public const int DefaultMaxVoices = 16;
    public const int DefaultMaxVoicesPerClip = 3;

    /// <summary>−1 dBFS: the limiter's output never goes above this.</summary>
    public const float Ceiling = 0.891f;

    // About 150 ms for the limiter to let the gain back up after a peak.
    private const float ReleasePerSample = 1f / (0.15f * AudioClips.SampleRate);

    private readonly Voice[] voices;
    private int nextId;
    private long started;
    private float gain = 1f;

    public AudioMixer(int maxVoices = DefaultMaxVoices, int maxVoicesPerClip = DefaultMaxVoicesPerClip)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoices, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoicesPerClip, 1);
        voices = new Voice[maxVoices];
        MaxVoicesPerClip = maxVoicesPerClip;
    }

    public int SampleRate => AudioClips.SampleRate;

    public int MaxVoices => voices.Length;

    public int MaxVoicesPerClip { get; }

    public bool IsAvailable => true;

    /// <summary>Hears every mixed block as it is handed out (a sound file); null normally.</summary>
    public IAudioTap? Tap { get; set; }

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (ref readonly var v in voices.AsSpan())
            {
                n += v.Clip is null ? 0 : 1;
            }
            return n;
        }
    }

    /// <summary>The most voices that sounded at once since the mixer was made or <see cref="ResetMeters"/>.</summary>
    public int PeakActiveVoices { get; private set; }

    /// <summary>The largest absolute sample before the limiter.</summary>
    public float PeakInput { get; private set; }

    /// <summary>The largest absolute sample handed out.</summary>
    public float PeakOutput { get; private set; }

    /// <summary>Samples on which the limiter had to turn the gain down.</summary>
    public long LimitedSamples { get; private set; }

    public void ResetMeters()
    {
        PeakActiveVoices = ActiveVoices;
        PeakInput = 0;
        PeakOutput = 0;
        LimitedSamples = 0;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var slot = PickSlot(clip);
        if (slot < 0)
        {
            return 0;
        }
        var id = ++nextId;
        voices[slot] = new Voice
        {
            Clip = clip,
            Id = id,
            Started = ++started,
            Position = 0,
            Step = Math.Clamp(pitch, 0.1f, 4f) * clip.frequency / SampleRate,
            Volume = Math.Clamp(volume, 0f, 1f),
            Loop = loop,
        };
        PeakActiveVoices = Math.Max(PeakActiveVoices, ActiveVoices);
        Tap?.Started(clip, volume, pitch);
        return id;
    }

    public void Stop(int voice)
    {
        var i = Find(voice);
        if (i >= 0)
        {
            voices[i] = default;
        }
    }

    public bool IsPlaying(int voice) => Find(voice) >= 0;

    public void SetVolume(int voice, float volume)
    {
        var i = Find(voice);
        if (i >= 0)
        {
            voices[i].Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    public void StopAll() => Array.Clear(voices);

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix (mono, <see cref="SampleRate"/>).</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        for (var v = 0; v < voices.Length; v++)
        {
            ref var voice = ref voices[v];
            if (voice.Clip is null)
            {
                continue;
            }
            MixVoice(ref voice, output);
        }
        Limit(output);
        Tap?.Mixed(output);
    }

    private static void MixVoice(ref Voice voice, Span<float> output)
    {
        var samples = voice.Clip!.Samples;
        var n = samples.Length;
        var pos = voice.Position;
        for (var i = 0; i < output.Length; i++)
        {
            if (pos >= n - 1)
            {
                if (!voice.Loop || n < 2)
                {
                    voice = default;
                    return;
                }
                pos -= n - 1;
            }
            var index = (int)pos;
            var frac = (float)(pos - index);
            output[i] += (samples[index] + ((samples[index + 1] - samples[index]) * frac)) * voice.Volume;
            pos += voice.Step;
        }
        voice.Position = pos;
    }

    // Instant attack, slow release: the gain drops on the very sample that would pass the ceiling.
    private void Limit(Span<float> output)
    {
        var peakIn = PeakInput;
        var peakOut = PeakOutput;
        for (var i = 0; i < output.Length; i++)
        {
            var s = output[i];
            var a = MathF.Abs(s);
            peakIn = MathF.Max(peakIn, a);
            if (a * gain > Ceiling)
            {
                gain = Ceiling / a;
                LimitedSamples++;
            }
            var o = s * gain;
            output[i] = o;
            peakOut = MathF.Max(peakOut, MathF.Abs(o));
            gain = MathF.Min(1f, gain + ReleasePerSample);
        }
        PeakInput = peakIn;
        PeakOutput = peakOut;
    }

    private int Find(int id)
    {
        if (id <= 0)
        {
            return -1;
        }
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Id == id && voices[i].Clip is not null)
            {
                return i;
            }
        }
        return -1;
    }

    // Same clip at its limit: its oldest voice. Otherwise a free voice, else the oldest one-shot; looping voices
    // (the music) are never taken over.
    private int PickSlot(AudioClip clip)
    {
        int sameCount = 0, oldestSame = -1, free = -1, oldestShot = -1;
        for (var i = 0; i < voices.Length; i++)
        {
            ref readonly var v = ref voices[i];
            if (v.Clip is null)
            {
                free = free < 0 ? i : free;
                continue;
            }
            if (ReferenceEquals(v.Clip, clip))
            {
                sameCount++;
                if (oldestSame < 0 || v.Started < voices[oldestSame].Started)
                {
                    oldestSame = i;
                }
            }
            if (!v.Loop && (oldestShot < 0 || v.Started < voices[oldestShot].Started))
            {
                oldestShot = i;
            }
        }
        if (sameCount >= MaxVoicesPerClip)
        {
            return oldestSame;
        }
        return free >= 0 ? free : oldestShot;
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public int Id;
        public long Started;
        public double Position;
        public double Step;
        public float Volume;
        public bool Loop;
    }
}
