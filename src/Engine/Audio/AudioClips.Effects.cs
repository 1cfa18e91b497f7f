/*
 * Synthesises the game's short sound effects from arithmetic instead of loading recordings. The
 * first read of a clip's property runs its maker through a Lazy, and later reads return the same
 * instance. A maker sizes an array with Buffer, computes each sample from its time t in seconds,
 * shapes it with a decay and a soft start, and passes the array to AudioClip.Create. Tones of
 * changing pitch add up a phase sample by sample, while fixed pitches are computed straight from
 * t.
 */
namespace Engine.Audio;

public static partial class AudioClips
{
    private static readonly Lazy<AudioClip> BounceClip = new(MakeBounce);
    private static readonly Lazy<AudioClip> BrickClip = new(MakeBrick);
    private static readonly Lazy<AudioClip> TargetClip = new(MakeTarget);
    private static readonly Lazy<AudioClip> GateClip = new(MakeGate);
    private static readonly Lazy<AudioClip> PickupClip = new(MakePickup);
    private static readonly Lazy<AudioClip> WinClip = new(MakeWin);
    private static readonly Lazy<AudioClip> FailClip = new(MakeFail);

    /// <summary>A short wooden tock for a ball on a wall or a pad.</summary>
    public static AudioClip Bounce => BounceClip.Value;

    /// <summary>A crunch of noise over a low thump.</summary>
    public static AudioClip BrickBreak => BrickClip.Value;

    /// <summary>A metallic ping with inharmonic partials.</summary>
    public static AudioClip TargetHit => TargetClip.Value;

    /// <summary>A rising sweep for a ball passing a multiplier gate.</summary>
    public static AudioClip Gate => GateClip.Value;

    /// <summary>Two quick rising notes for a pickup.</summary>
    public static AudioClip Pickup => PickupClip.Value;

    /// <summary>A major arpeggio ending on a held chord.</summary>
    public static AudioClip WinStinger => WinClip.Value;

    /// <summary>Three falling notes, the last one bending down.</summary>
    public static AudioClip FailStinger => FailClip.Value;

    private static AudioClip MakeBounce()
    {
        var data = Buffer(0.07f);
        var noise = new Noise(11);
        double phase = 0;
        for (var i = 0; i < data.Length; i++)
        {
            var t = (float)i / SampleRate;
            // The phase is accumulated because the pitch falls, from 560 Hz to about 378 Hz at
            // 0.07 s; multiplying the current pitch by t would bend it further than intended.
            phase += 2 * Math.PI * (560f - (2600f * t)) / SampleRate;
            // The click of noise fades linearly over the first 90 samples, a count and not a time,
            // so its duration depends on SampleRate.
            var click = i < 90 ? noise.Next() * (1f - (i / 90f)) * 0.5f : 0f;
            data[i] = (((float)Math.Sin(phase) * MathF.Exp(-55f * t)) + click) * 0.32f * Attack(i, 0.001f);
        }
        return AudioClip.Create("Bounce", data, SampleRate);
    }

    private static AudioClip MakeBrick()
    {
        var data = Buffer(0.28f);
        var noise = new Noise(23);
        var low = 0f;
        double phase = 0;
        for (var i = 0; i < data.Length; i++)
        {
            var t = (float)i / SampleRate;
            // One-pole low-pass: a dull crunch rather than hiss.
            low += (noise.Next() - low) * 0.35f;
            // The pitch slides from 140 Hz to about 78 Hz at 0.28 s. A longer buffer needs a
            // gentler slope, as the pitch would reach zero at about 0.64 s.
            phase += 2 * Math.PI * (140f - (220f * t)) / SampleRate;
            var thump = (float)Math.Sin(phase) * MathF.Exp(-22f * t);
            data[i] = ((low * 1.4f * MathF.Exp(-16f * t)) + (thump * 0.7f)) * 0.32f * Attack(i, 0.001f);
        }
        return AudioClip.Create("BrickBreak", data, SampleRate);
    }

    private static AudioClip MakeTarget()
    {
        var data = Buffer(0.4f);
        for (var i = 0; i < data.Length; i++)
        {
            var t = (float)i / SampleRate;
            // The higher the partial, the faster it decays (9, 18, 30 per second), so the strike
            // starts bright and leaves the 1046.5 Hz tone ringing.
            var s = (MathF.Sin(2 * MathF.PI * 1046.5f * t) * MathF.Exp(-9f * t))
                + (0.5f * MathF.Sin(2 * MathF.PI * 2793f * t) * MathF.Exp(-18f * t))
                + (0.3f * MathF.Sin(2 * MathF.PI * 4186f * t) * MathF.Exp(-30f * t));
            data[i] = s * 0.22f * Attack(i, 0.001f);
        }
        return AudioClip.Create("TargetHit", data, SampleRate);
    }

    private static AudioClip MakeGate()
    {
        const float seconds = 0.3f;
        var data = Buffer(seconds);
        double a = 0, b = 0;
        for (var i = 0; i < data.Length; i++)
        {
            var t = (float)i / SampleRate;
            var f = 420f + (1100f * (t / seconds));
            a += 2 * Math.PI * f / SampleRate;
            // The second voice stays a fifth above the first: the sweep runs from 420 to 1520 Hz,
            // this one from 630 to 2280 Hz.
            b += 2 * Math.PI * f * 1.5 / SampleRate;
            // Half a sine over the clip is zero at both ends, so the sound needs no separate
            // attack or fade-out.
            var env = MathF.Sin(MathF.PI * t / seconds);
            data[i] = ((float)Math.Sin(a) + (0.4f * (float)Math.Sin(b))) * env * 0.24f;
        }
        return AudioClip.Create("Gate", data, SampleRate);
    }

    private static AudioClip MakePickup()
    {
        var data = Buffer(0.26f);
        for (var i = 0; i < data.Length; i++)
        {
            var t = (float)i / SampleRate;
            // The second note's time is negative until 0.08 s, which Pluck turns into silence;
            // after that it sounds over the tail of the first.
            var s = Pluck(t, 659.25f, 18f) + Pluck(t - 0.08f, 987.77f, 12f);
            data[i] = s * 0.26f * Attack(i, 0.002f);
        }
        return AudioClip.Create("Pickup", data, SampleRate);
    }

    private static AudioClip MakeWin()
    {
        var data = Buffer(1.3f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var i = 0; i < data.Length; i++)
        {
            var t = (float)i / SampleRate;
            var s = 0f;
            for (var n = 0; n < notes.Length; n++)
            {
                // The last note rings longest, with the arpeggio's notes still sounding under it.
                s += Pluck(t - (n * 0.11f), notes[n], n == notes.Length - 1 ? 2.6f : 4f);
            }
            data[i] = s * 0.15f * Attack(i, 0.002f);
        }
        return AudioClip.Create("WinStinger", data, SampleRate);
    }

    private static AudioClip MakeFail()
    {
        var data = Buffer(1.0f);
        float[] notes = [392f, 329.63f, 261.63f];
        double phase = 0;
        for (var i = 0; i < data.Length; i++)
        {
            var t = (float)i / SampleRate;
            // Notes start at 0, 0.2 and 0.4 s; the cap at 2 holds the last one for the remaining
            // 0.6 s.
            var step = Math.Min(2, (int)(t / 0.2f));
            // Only the last note bends, by up to 12 percent: at 0.7 s it is halfway, 261.63 ×
            // 0.94, or about 246 Hz.
            var f = notes[step] * (step == 2 ? 1f - (0.12f * Math.Clamp((t - 0.4f) / 0.6f, 0f, 1f)) : 1f);
            phase += 2 * Math.PI * f / SampleRate;
            var local = t - (step * 0.2f);
            // The envelope restarts with each note: a 4 ms rise from zero, then a decay that is
            // slower for the held last note.
            var env = MathF.Exp(-(step == 2 ? 3f : 9f) * local) * Math.Min(1f, local / 0.004f);
            // A soft square (fundamental and two odd partials) sounds sadder than a sine.
            var s = (float)(Math.Sin(phase) + (Math.Sin(3 * phase) / 5) + (Math.Sin(5 * phase) / 12));
            data[i] = s * env * 0.22f;
        }
        return AudioClip.Create("FailStinger", data, SampleRate);
    }

    /// <summary>
    /// The fraction of a sample is dropped. A duration too short for one sample gives an empty
    /// array, which AudioClip.Create rejects.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>
    /// Gain climbs linearly from 0 at sample 0 to 1 after the given seconds, so a clip doesn't open
    /// with a jump that would be heard as a click.
    /// </summary>
    private static float Attack(int i, float seconds) => Math.Min(1f, i / (seconds * SampleRate));

    // A plucked note starting at t = 0 (silent before): fundamental plus a quiet octave, decaying.
    private static float Pluck(float t, float hz, float decay) =>
        t < 0 ? 0f : Note(t, hz, decay) * Math.Min(1f, t / 0.003f);

    /// <summary>A small deterministic noise source, so clips come out the same on every run.</summary>
    private struct Noise
    {
        /// <summary>
        /// Must never be zero, because the shifts and XORs in Next would then return zero forever.
        /// </summary>
        private uint state;

        /// <summary>
        /// The product wraps at 32 bits. As the multiplier is odd, any seed other than 0 gives a
        /// state other than 0.
        /// </summary>
        public Noise(uint seed) => state = seed * 2654435761u;

        /// <summary>
        /// Advances the state by one xorshift step and maps it from the uint range to −1..1. A copy
        /// of the struct would repeat the same sequence, so each maker keeps one in a local.
        /// </summary>
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
