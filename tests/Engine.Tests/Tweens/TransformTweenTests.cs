/*
 * Checks the tweens that move, turn, punch, shake, jump and recolour a target, by stepping a
 * Runtime and reading the target back. Frames(n) advances n frames of a sixtieth of a second, so
 * 30 frames are half of a one-second tween. Constructing a Runtime makes it current and entities
 * belong to the runtime current at their creation, so the runtime has to come first in a test.
 * Midway values show the path taken, and final values show that the tween lands on its end.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweens;

public sealed class TransformTweenTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ATweenStartedWhileAnotherRuntimeIsCurrent_RunsAndIsKilledInItsTargetsRuntime()
    {
        // Both entities are created while this runtime is current. The next one is constructed
        // after them, so the tweens start with a foreign runtime current.
        var a = new Runtime();
        var e = new Entity("e");
        var other = new Entity("other");
        var b = new Runtime();
        e.Transform.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        other.Transform.MoveTo(new Vector3(10, 0, 0), 1f);
        // Stepping the wrong runtime must not move the target.
        b.Frames(30);
        Near(Vector3.Zero, e.Transform.Position);

        // The count of 1 shows the tween is found in the target's runtime; the position staying at
        // zero below shows it was really stopped.
        Assert.Equal(1, other.Transform.KillTweens());
        a.Frames(30);
        // One frame at this speed covers 10/60, about 0.17, so the tolerance accepts a step more
        // or less.
        Near(new Vector3(5, 0, 0), e.Transform.Position, 0.2f);
        Near(Vector3.Zero, other.Transform.Position);
    }

    [Fact]
    public void LocalRotateTo_Fast_TurnsTheShortWay_AndBeyond360_SpinsAllTheWay()
    {
        var rt = new Runtime();
        var fast = new Entity("fast");
        fast.Transform.LocalEulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 the short way is 20 degrees forward, so halfway is 0. The long way back
        // would pass 180 instead.
        fast.Transform.LocalRotateTo(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        var spin = new Entity("spin");
        spin.Transform.LocalRotateTo(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        rt.Frames(30);
        Assert.Equal(0f, MathEx.DeltaAngle(0, fast.Transform.LocalEulerAngles.Y), 2);
        // Half of two full turns is one whole turn, which looks the same as not having moved. The
        // check at 45 frames settles it: three quarters of 720 is 540, which reads as 180.
        Assert.True(MathEx.Angle(spin.Transform.LocalRotation, Quaternion.Identity) < 0.1f);
        rt.Frames(15);
        Assert.Equal(180f, spin.Transform.LocalEulerAngles.Y, 1);
        rt.Frames(15);
        Assert.Equal(10f, fast.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void LocalRotateTo_MinusHalfTurn_GoesThroughMinusNinety()
    {
        var rt = new Runtime();
        var e = new Entity("a");
        e.Transform.LocalRotateTo(new Vector3(0, 0, -180), 2f).SetEase(Ease.Linear);
        rt.Frames(60);
        // A turn of -180 and one of +180 end in the same orientation, so only the midpoint reveals
        // the direction: -90 reads back as 270, while the other way round would give 90.
        Assert.Equal(270f, e.Transform.LocalEulerAngles.Z, 1);
        rt.Frames(60);
        Assert.True(MathEx.Angle(e.Transform.LocalRotation, MathEx.Euler(0, 0, 180)) < 0.01f);
    }

    [Fact]
    public void RotateTo_Quaternion_FollowsTheShortestArc()
    {
        var rt = new Runtime();
        var e = new Entity("a");
        var end = MathEx.Euler(0, 90, 0);
        e.Transform.RotateTo(end, 1f).SetEase(Ease.Linear);
        rt.Frames(30);
        // Halfway along the shortest arc of 90 degrees, measured as an angle between rotations so
        // that the choice of Euler angles plays no part.
        Assert.Equal(45f, MathEx.Angle(Quaternion.Identity, e.Transform.Rotation), 1);
        rt.Frames(30);
        Assert.True(MathEx.Angle(end, e.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void PunchScale_SwingsOut_AndEndsExactlyAtTheStart()
    {
        var rt = new Runtime();
        var e = new Entity("coin");
        e.Transform.LocalScale = new Vector3(0.5f);
        var peak = 0f;
        // The highest point falls somewhere between the frames a test could stop at, so it is
        // collected on each update. The start of 0.5 plus a punch of 2 gives 2.5, the upper limit
        // checked below.
        var t = e.Transform.PunchScale(new Vector3(2), 0.2f, 10, 1f).OnUpdate(() => peak = MathF.Max(peak, e.Transform.LocalScale.X));
        rt.Frames(12);
        // Exact on purpose: a small remainder would add up when an element is punched again and
        // again.
        Assert.Equal(new Vector3(0.5f), e.Transform.LocalScale);
        Assert.True(t.IsComplete);
        Assert.InRange(peak, 2.2f, 2.5f);
    }

    [Fact]
    public void PunchPosition_SwingsBothWays_WithElasticity()
    {
        var rt = new Runtime();
        var e = new Entity("a");
        var min = 0f;
        var max = 0f;
        e.Transform.PunchPosition(new Vector3(1, 0, 0), 1f, 6, 0.5f).SetEase(Ease.Linear)
            .OnUpdate(() =>
            {
                min = MathF.Min(min, e.Transform.LocalPosition.X);
                max = MathF.Max(max, e.Transform.LocalPosition.X);
            });
        // The duration is 60 frames; the extra one leaves room for rounding in the summed time.
        rt.Frames(61);
        Assert.Equal(Vector3.Zero, e.Transform.LocalPosition);
        Assert.InRange(max, 0.95f, 1f);
        // The backward swing is damped by the elasticity of 0.5: it must be clearly there, yet
        // stay well short of the forward swing, which reaches almost the full strength of 1.
        Assert.InRange(min, -0.45f, -0.2f);
    }

    [Fact]
    public void PunchRotation_ReturnsToTheStartRotation()
    {
        var rt = new Runtime();
        var e = new Entity("a");
        var start = MathEx.Euler(10, 20, 30);
        e.Transform.LocalRotation = start;
        e.Transform.PunchRotation(new Vector3(0, 0, 45), 0.5f);
        rt.Frames(10);
        // Shows that the punch has turned the entity at all; without this, a tween that did
        // nothing would pass the final check. The duration is 30 frames, so the 40 run in total go
        // past its end.
        Assert.True(MathEx.Angle(start, e.Transform.LocalRotation) > 1f);
        rt.Frames(30);
        Assert.True(MathEx.Angle(start, e.Transform.LocalRotation) < 1e-3f);
    }

    [Fact]
    public void Shake_StaysWithinTheStrength_EndsAtTheStart_AndIsSeedDeterministic()
    {
        // Plays one shake in a runtime of its own and returns the scale seen at each update, so
        // that runs differ in nothing but the seed.
        static List<Vector3> Run(int seed)
        {
            var rt = new Runtime();
            // Seeded before the shake is created, so what it draws from this runtime's generator
            // repeats for an equal seed.
            rt.Random.InitState(seed);
            var e = new Entity("a");
            e.Transform.LocalScale = Vector3.One;
            var samples = new List<Vector3>();
            e.Transform.ShakeScale(0.5f, 0.85f, 8, 90f, true).SetDelay(0.1f).OnUpdate(() => samples.Add(e.Transform.LocalScale));
            // Delay and duration together take 36 frames, so the shake is over by now.
            rt.Frames(40);
            Assert.Equal(Vector3.One, e.Transform.LocalScale);
            return samples;
        }
        var a = Run(7);
        // Lists are compared element by element without a tolerance, so an equal seed must give
        // the same number of samples and identical values.
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
        // The upper limit on the next line would also hold for a shake that hardly moves; this one
        // demands a visible deflection.
        Assert.Contains(a, s => Vector3.Distance(s, Vector3.One) > 0.3f);
        Assert.All(a, s => Assert.True(Vector3.Distance(s, Vector3.One) <= 0.85f + 1e-4f));
    }

    [Fact]
    public void ShakePosition_WithoutFade_EndsAtTheStart()
    {
        var rt = new Runtime();
        var e = new Entity("a");
        e.Transform.LocalPosition = new Vector3(1, 2, 3);
        e.Transform.ShakePosition(0.3f, new Vector3(1, 0.5f, 0), 20, 45f, fadeOut: false);
        rt.Frames(10);
        Assert.NotEqual(new Vector3(1, 2, 3), e.Transform.LocalPosition);
        // The shake lasts 18 frames. With no fade the offset does not die away on its own, so the
        // return to the start has to come from the tween's ending.
        rt.Frames(10);
        Assert.Equal(new Vector3(1, 2, 3), e.Transform.LocalPosition);
    }

    [Fact]
    public void JumpTo_ArcsAboveTheLine_AndLandsOnTheEnd()
    {
        var rt = new Runtime();
        var e = new Entity("popup");
        e.Transform.Position = new Vector3(1, 0, 0);
        var done = false;
        e.Transform.JumpTo(new Vector3(1, 2, 0), 3f, 1, 0.5f).SetEase(Ease.Linear).OnComplete(() => done = true);
        rt.Frames(15);
        // Halfway, the straight line from y 0 to y 2 is at 1, and the jump's height of 3 is added
        // on top of it.
        Near(new Vector3(1, 1 + 3, 0), e.Transform.Position, 1e-3f);
        rt.Frames(15);
        Assert.True(done);
        Assert.Equal(new Vector3(1, 2, 0), e.Transform.Position);
    }

    [Fact]
    public void JumpTo_SeveralJumps_TouchDownBetweenHops()
    {
        var rt = new Runtime();
        var e = new Entity("a");
        e.Transform.JumpTo(new Vector3(4, 0, 0), 1f, 2, 1f).SetEase(Ease.Linear);
        rt.Frames(30);
        // Two hops in 60 frames take 30 each, so the entity is down on the line here. At 45 frames
        // it is in the middle of the second hop, at full height 1 and three quarters of the way to
        // x 4.
        Near(new Vector3(2, 0, 0), e.Transform.Position, 1e-3f);
        rt.Frames(15);
        Near(new Vector3(3, 1, 0), e.Transform.Position, 1e-3f);
    }

    [Fact]
    public void ColorAndFade_DriveTheTweenableColour()
    {
        var rt = new Runtime();
        var swatch = new Swatch { TweenColor = new Color(1, 0, 0, 0) };
        swatch.FadeTo(1f, 1f).SetEase(Ease.Linear);
        rt.Frames(30);
        // Only alpha is rounded, since it carries the float error of the halfway value. The other
        // channels must come through the fade unchanged.
        Assert.Equal(new Color(1, 0, 0, 0.5f), swatch.TweenColor with { a = MathF.Round(swatch.TweenColor.a, 4) });
        rt.Frames(30);
        Assert.Equal(new Color(1, 0, 0, 1), swatch.TweenColor);
        swatch.ColorTo(Color.Blue, 0.5f);
        // The finished fade no longer counts, and the colour tween is completed without having run
        // a single frame.
        Assert.Equal(1, Tween.Kill(swatch, complete: true));
        Assert.Equal(Color.Blue, swatch.TweenColor);
    }

    [Fact]
    public void SequentialStarts_ReadStartValuesAfterEarlierOnStartCallbacks()
    {
        // A later tween of the same frame sees what an earlier tween's OnStart did (e.g. a re-parent).
        var rt = new Runtime();
        var parent = new Entity("runner");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var coin = new Entity("coin");
        coin.Transform.Position = new Vector3(12, 0, 0);
        coin.Transform.LocalRotateTo(Vector3.Zero, 0.2f).SetDelay(0.1f).OnStart(() => coin.Transform.SetParent(parent.Transform, true));
        coin.Transform.LocalMoveTo(new Vector3(0, 2, 0), 0.2f).SetDelay(0.1f).SetEase(Ease.Linear);
        // Both delays of 0.1 seconds end in this sixth frame, so the two tweens start together, in
        // the order they were created.
        rt.Frames(6);
        Assert.Equal(parent.Transform, coin.Transform.Parent);
        rt.Frames(6);
        // Re-parenting keeps the world position 12, which is 2 relative to the parent at 10.
        // Halfway from (2, 0) to (0, 2) is (1, 1); a start value read before the re-parent would
        // have been 12 and given an x of 6.
        Near(new Vector3(1, 1, 0), coin.Transform.LocalPosition, 1e-3f);
        rt.Frames(6);
        Near(new Vector3(10, 2, 0), coin.Transform.Position);
    }

    /// <summary>
    /// A target that is neither entity nor component, to show that colour tweens and Tween.Kill
    /// need no more than the interface.
    /// </summary>
    private sealed class Swatch : IColorTweenable
    {
        public Color TweenColor { get; set; }
    }
}
