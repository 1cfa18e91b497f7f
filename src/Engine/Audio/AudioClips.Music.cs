namespace Engine.Audio;

public static partial class AudioClips
{
    private const float Bpm = 112f;

    private static readonly Lazy<AudioClip> MusicClip = new(MakeMusic);

    /// <summary>
    /// A light loop of four bars (C, A minor, F, G): a soft pad, a plucked arpeggio in eighths and a gentle kick
    /// on each beat. Every note dies out within its bar, so the loop joins without a seam.
    /// </summary>
    public static AudioClip MusicLoop => MusicClip.Value;

    private static AudioClip MakeMusic()
    {
        var beat = 60f / Bpm;
        var bar = beat * 4;
        var data = Buffer(bar * 4);
        float[][] chords =
        [
            [261.63f, 329.63f, 392.00f],
            [220.00f, 261.63f, 329.63f],
            [174.61f, 220.00f, 261.63f],
            [196.00f, 246.94f, 293.66f],
        ];
        int[] pattern = [0, 1, 2, 1, 0, 2, 1, 2];
        for (var i = 0; i < data.Length; i++)
        {
            var t = (float)i / SampleRate;
            var barIndex = Math.Min(3, (int)(t / bar));
            var inBar = t - (barIndex * bar);
            var chord = chords[barIndex];

            // Pad: the chord an octave down, swelling in and out across the bar.
            var swell = MathF.Sin(MathF.PI * inBar / bar);
            var pad = 0f;
            foreach (var hz in chord)
            {
                pad += MathF.Sin(2 * MathF.PI * hz * 0.5f * t);
            }
            pad *= swell * swell * 0.05f;

            // Arpeggio: eighth notes walking the chord, up an octave.
            var eighth = beat / 2;
            var step = (int)(inBar / eighth);
            var inStep = inBar - (step * eighth);
            var arp = Pluck(inStep, chord[pattern[step % pattern.Length]] * 2f, 9f) * 0.1f;

            // Kick: a short falling sine on every beat.
            var inBeat = inBar - ((int)(inBar / beat) * beat);
            var kick = MathF.Sin(2 * MathF.PI * (55f + (60f * MathF.Exp(-30f * inBeat))) * inBeat) * MathF.Exp(-14f * inBeat) * 0.16f;

            data[i] = pad + arp + kick;
        }
        return AudioClip.Create("MusicLoop", data, SampleRate);
    }
}
