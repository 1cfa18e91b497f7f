/*
 * Tests sound playback, the built-in clips and desktop haptics by what they leave behind: clip
 * names kept by a silent output, sample values, log lines and the shake of the view. The tests
 * that play something construct a Runtime first, because sources and shakes belong to its world.
 */
using Engine.Audio;
using Engine.Haptics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class AudioHapticsTests
{
    [Fact]
    public void AudioSource_PlaysThroughTheOutput_OneShotsToo_AndMuteSilences()
    {
        var rt = new Runtime();
        var output = new SilentAudioOutput();
        AudioSystem.Output = output;
        var src = new Entity("Speaker").AddComponent<AudioSource>();
        src.clip = AudioClips.Click;

        src.Play();
        src.PlayOneShot(AudioClips.CoinChime);
        // A null clip is ignored: it neither throws nor adds a name to Played.
        src.PlayOneShot(null);
        // Muted after two audible plays, so the calls below must leave Played at two names.
        src.Mute = true;
        src.Play();
        src.PlayOneShot(AudioClips.CoinChime);

        Assert.Equal(["Click", "CoinChime"], output.Played);
        Assert.False(src.IsPlaying);
        _ = rt;
    }

    [Fact]
    public void Clips_AreMadeInCode_WithinRange_AndBadInputIsRefused()
    {
        foreach (var clip in new[] { AudioClips.Click, AudioClips.CoinChime })
        {
            Assert.InRange(clip.Length, 0.02f, 1f);
            var peak = 0f;
            foreach (var s in clip.Samples)
            {
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            Assert.InRange(peak, 0.05f, 1f);
        }
        // NaN becomes 0 and the others clamp to the range -1 to 1, so 3 turns into 1.
        var cleaned = AudioClip.Create("x", [float.NaN, 3f, -3f], 44100);
        Assert.Equal([0f, 1f, -1f], cleaned.Samples.ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("y", [0f], 100));
        Assert.Throws<ArgumentException>(() => AudioClip.Create("z", [], 44100));
    }

    [Fact]
    public void DesktopHaptics_LogAtDebug_AndShakeTheViewMoreForStrongerKinds()
    {
        var rt = new Runtime();
        var lines = TestWorld.CaptureLog(() => Haptics.Haptics.Play(HapticType.HeavyImpact));
        Assert.Contains((LogLevel.Debug, "Haptic: HeavyImpact"), lines);
        var shake = RenderWorld.Of(rt).Shake;
        // The shake starts at the full strength of the kind and has to be exactly zero once
        // Duration is reached.
        Assert.Equal(DesktopHaptics.Strength(HapticType.HeavyImpact), shake.Current(0), 4);
        Assert.Equal(0f, shake.Current(ViewShake.Duration));

        Assert.True(DesktopHaptics.Strength(HapticType.Selection) < DesktopHaptics.Strength(HapticType.LightImpact));
        Assert.True(DesktopHaptics.Strength(HapticType.LightImpact) < DesktopHaptics.Strength(HapticType.MediumImpact));
        Assert.True(DesktopHaptics.Strength(HapticType.MediumImpact) < DesktopHaptics.Strength(HapticType.HeavyImpact));
    }
}
