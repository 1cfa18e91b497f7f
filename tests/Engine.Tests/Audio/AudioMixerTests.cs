/*
 * Checks how the mixer shares out its voices, holds loud sums under a ceiling and lets go of clips
 * that have run out. Most tests play clips whose samples all have one level, so the expected
 * output is simply the sum of the levels still playing. Play hands back an id, IsPlaying tells
 * whether that voice survived, and Mix moves the voices forward by the length of the buffer. The
 * last two tests cover the output that records the mix and the level of the synthesised clips.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    private static AudioClip Constant(string name, float level, float seconds = 1f) =>
        AudioClip.Create(name, Enumerable.Repeat(level, (int)(seconds * AudioClips.SampleRate)).ToArray(), AudioClips.SampleRate);

    [Fact]
    public void A_clip_never_takes_more_than_its_voices_and_a_new_play_takes_over_the_oldest()
    {
        // The limit per clip (3) is reached long before the total (8). Of ten plays only the last
        // three, ids 7 to 9, keep their voices.
        var mixer = new AudioMixer(maxVoices: 8, maxVoicesPerClip: 3);
        var clip = Constant("tock", 0.1f);
        var ids = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            ids.Add(mixer.Play(clip, 1f, 1f, false));
        }

        Assert.Equal(3, mixer.ActiveVoices);
        // The peak stays at 3 as well: a takeover reuses a voice and never counts as a fourth.
        Assert.Equal(3, mixer.PeakActiveVoices);
        Assert.True(ids.Skip(7).All(mixer.IsPlaying));
        Assert.False(mixer.IsPlaying(ids[0]));
    }

    [Fact]
    public void A_full_mixer_takes_over_the_oldest_one_shot_and_never_the_looping_music()
    {
        var mixer = new AudioMixer(maxVoices: 3, maxVoicesPerClip: 3);
        // The music is the oldest voice, so going by age alone would drop it when the fourth play
        // finds all three voices taken. Being a loop it is passed over, and "a" goes instead.
        var music = mixer.Play(Constant("music", 0.1f), 1f, 1f, true);
        var first = mixer.Play(Constant("a", 0.1f), 1f, 1f, false);
        var second = mixer.Play(Constant("b", 0.1f), 1f, 1f, false);
        var third = mixer.Play(Constant("c", 0.1f), 1f, 1f, false);

        Assert.True(mixer.IsPlaying(music));
        Assert.False(mixer.IsPlaying(first));
        Assert.True(mixer.IsPlaying(second) && mixer.IsPlaying(third));
    }

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.6f, 4)]
    [InlineData(1f, 16)]
    public void Loud_sums_are_held_under_the_ceiling(float level, int voices)
    {
        var mixer = new AudioMixer(maxVoices: 16, maxVoicesPerClip: 16);
        for (var i = 0; i < voices; i++)
        {
            mixer.Play(Constant("c" + i, level), 1f, 1f, false);
        }
        var buffer = new float[4096];
        mixer.Mix(buffer);

        Assert.All(buffer, s => Assert.InRange(MathF.Abs(s), 0f, AudioMixer.Ceiling + 1e-6f));
        // The raw sums of the rows are 0.2, 2.4 and 16. Limiting has to be counted exactly when
        // the sum passes the ceiling, while PeakInput reports the sum from before limiting.
        Assert.Equal(level * voices > AudioMixer.Ceiling, mixer.LimitedSamples > 0);
        Assert.Equal(level * voices, mixer.PeakInput, 3);
    }

    [Fact]
    public void A_one_shot_ends_and_frees_its_voice_a_loop_wraps_and_pitch_changes_the_length()
    {
        var mixer = new AudioMixer();
        var clip = Constant("short", 0.3f, 0.1f);
        var shot = mixer.Play(clip, 1f, 2f, false);
        var loop = mixer.Play(Constant("loop", 0.2f, 0.1f), 1f, 1f, true);
        // At pitch 2 the 0.1 s shot lasts 0.05 s, so it ends inside this 0.06 s buffer: early
        // samples hold 0.3 + 0.2 = 0.5, the last one just the loop's 0.2.
        var buffer = new float[(int)(0.06f * AudioClips.SampleRate)];

        mixer.Mix(buffer);
        Assert.False(mixer.IsPlaying(shot));
        Assert.Equal(0.5f, buffer[10], 3);
        Assert.Equal(0.2f, buffer[^1], 3);

        // Six buffers make 0.36 s, so the 0.1 s loop has wrapped three times by the end.
        for (var i = 0; i < 5; i++)
        {
            mixer.Mix(buffer);
        }
        Assert.True(mixer.IsPlaying(loop));
        Assert.Equal(0.2f, buffer[^1], 3);
    }

    [Fact]
    public void The_recording_output_renders_the_real_mix_of_what_the_game_plays()
    {
        var output = new RecordingAudioOutput();
        output.Play(AudioClips.BrickBreak, 1f, 1f, false);
        output.Render(0.3f);

        Assert.Equal(["BrickBreak"], output.Played);
        Assert.Equal((int)(0.3f * AudioClips.SampleRate), output.Samples.Count);
        Assert.True(output.Rms() > 0.02f, $"rms {output.Rms()}");
        Assert.InRange(output.Mixer.PeakOutput, 0.05f, AudioMixer.Ceiling);
    }

    [Fact]
    public void Every_synthesised_clip_sounds_and_stays_within_full_scale()
    {
        AudioClip[] clips =
        [
            AudioClips.Click, AudioClips.CoinChime, AudioClips.Bounce, AudioClips.BrickBreak, AudioClips.TargetHit,
            AudioClips.Gate, AudioClips.Pickup, AudioClips.WinStinger, AudioClips.FailStinger, AudioClips.MusicLoop,
        ];
        foreach (var clip in clips)
        {
            var peak = 0f;
            foreach (var s in clip.Samples)
            {
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            // The lower bound catches a silent clip, the upper one keeps room for several at once.
            // A NaN sample fails too: MathF.Max passes it on, and NaN satisfies neither
            // comparison.
            Assert.True(peak is > 0.05f and < 0.6f, $"{clip.name}: peak {peak}");
        }
    }
}
