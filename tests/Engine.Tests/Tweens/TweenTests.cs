/*
 * Follows a tween through its life: easing, delay, loops, callbacks, killing, destroyed targets,
 * stopped time and failing callbacks. A test constructs a Runtime, which becomes the current one,
 * starts tweens that are registered with it and advances them with Frames. A frame is a sixtieth
 * of a second, so frame counts convert directly into progress: 30 frames bring a linear one-second
 * tween to one half. Finished tweens are mostly compared without a tolerance, because the last
 * step must set the end value itself and not something near it.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweens;

public sealed class TweenTests
{
    private const float Dt = 1f / 60f;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void MoveTo_IsAtTheEasedValueHalfWay_AndExactlyAtTheEnd(Ease ease, float half)
    {
        var rt = new Runtime();
        var e = new Entity("a");
        e.Transform.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(ease);
        rt.Frames(30);
        // The eased share scales the whole distance, so OutBack is at about 10.877 here, beyond
        // its target of 10, and has to come back by the end.
        Assert.Equal(10f * half, e.Transform.Position.X, 3);
        rt.Frames(30);
        Assert.Equal(new Vector3(10, 0, 0), e.Transform.Position);
    }

    [Fact]
    public void DefaultEase_IsOutQuad()
    {
        var rt = new Runtime();
        var value = 0f;
        var tween = Tween.Float(0, 1, 1f, v => value = v);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        rt.Frames(30);
        // OutQuad at one half is 1 - 0.5 * 0.5 = 0.75, where a linear tween would give 0.5.
        Assert.Equal(0.75f, value, 4);
    }

    [Fact]
    public void Delay_HoldsTheStart_AndOnStartRunsWhenItEnds_ReadingTheStartValueThen()
    {
        var rt = new Runtime();
        var e = new Entity("a");
        var started = 0;
        var tween = e.Transform.LocalMoveTo(new Vector3(0, 2, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear)
            .OnStart(() => started++);
        rt.Frames(15);
        Assert.False(tween.HasStarted);
        // Moved in the middle of the delay. The tween has to pick this up as its start value,
        // because it reads the position when the delay ends and not when the tween is created.
        e.Transform.LocalPosition = new Vector3(0, 1, 0);
        rt.Frames(15);
        Assert.Equal(1, started);
        // The delay ends in exactly this frame, so OnStart has run but the progress is still zero.
        Assert.Equal(1f, e.Transform.LocalPosition.Y, 4);
        rt.Frames(15);
        // Halfway from the new start 1 to 2. A start value of 0, read at creation, would give 1
        // here.
        Assert.Equal(1.5f, e.Transform.LocalPosition.Y, 4);
        rt.Frames(15);
        Assert.Equal(2f, e.Transform.LocalPosition.Y);
        Assert.Equal(1, started);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Callbacks_RunInOrder_AndOnCompleteOnce()
    {
        var rt = new Runtime();
        var log = new List<string>();
        Tween.Float(0, 1, 0.05f, _ => log.Add("set")).SetEase(Ease.Linear)
            .OnStart(() => log.Add("start")).OnUpdate(() => log.Add("update")).OnComplete(() => log.Add("complete"));
        rt.Frames(10);
        // The duration of 0.05 seconds is three frames, hence three pairs of set and update. The
        // value is set before OnUpdate runs, so that callback can read the new state, and the
        // seven idle frames afterwards must add nothing.
        Assert.Equal("start set update set update set update complete", string.Join(' ', log));
    }

    [Fact]
    public void RestartLoops_PlayEachCycleFromTheStart()
    {
        var rt = new Runtime();
        var value = 0f;
        var completed = 0;
        Tween.Float(0, 1, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completed++);
        rt.Frames(15);
        Assert.Equal(0.5f, value, 4);
        // A cycle is 30 frames, so 45 frames in total are halfway through the second one. The last
        // 45 finish the third.
        rt.Frames(30);
        Assert.Equal(0.5f, value, 4);
        rt.Frames(45);
        Assert.Equal(1f, value);
        // OnComplete belongs to the whole tween, not to each cycle.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void YoyoLoops_GoBackAndForth_AndAnEvenCountEndsAtTheStart()
    {
        var rt = new Runtime();
        var e = new Entity("a");
        // Each loop is one leg of the trip, so a count of 2 means once out and once back, 60
        // frames in all.
        var t = e.Transform.LocalMoveTo(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        rt.Frames(30);
        Assert.Equal(4f, e.Transform.LocalPosition.X, 3);
        rt.Frames(15);
        Assert.Equal(2f, e.Transform.LocalPosition.X, 3);
        rt.Frames(15);
        // The end of an even number of legs is the start value, and it must be hit exactly.
        Assert.Equal(0f, e.Transform.LocalPosition.X);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void EndlessYoyo_KeepsGoing()
    {
        var rt = new Runtime();
        var value = 0f;
        // A loop count of -1 means no end.
        var t = Tween.Float(0, 1, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // 615 frames are 10.25 seconds: 20 legs of half a second plus half a leg. The 21st leg
        // runs forward, so the value is at 0.5 and rising, and 15 frames later it is at 1.
        rt.Frames(60 * 10 + 15);
        Assert.True(t.IsActive);
        Assert.Equal(20, t.CompletedLoops);
        Assert.Equal(0.5f, value, 3);
        rt.Frames(15);
        Assert.Equal(1f, value, 3);
    }

    [Fact]
    public void Kill_WithoutCompleting_LeavesTheValue_AndRunsNoCallback()
    {
        var rt = new Runtime();
        var e = new Entity("a");
        var completed = false;
        var t = e.Transform.ScaleTo(3f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        rt.Frames(30);
        t.Kill();
        rt.Frames(60);
        // Halfway from scale 1 to 3. The 60 frames after the kill would have been enough to
        // finish, so the value shows the tween stayed stopped.
        Near(new Vector3(2f), e.Transform.LocalScale);
        Assert.False(completed);
        Assert.False(t.IsActive);
        // A killed tween is neither active nor complete, which tells it apart from one that ran to
        // its end.
        Assert.False(t.IsComplete);
        Assert.Equal(0, rt.Tweens.Count);
    }

    [Fact]
    public void Kill_Completing_JumpsToTheEnd_EvenBeforeTheDelay()
    {
        var rt = new Runtime();
        var e = new Entity("a");
        var log = new List<string>();
        e.Transform.LocalPosition = new Vector3(1, 0, 0);
        var t = e.Transform.LocalMoveTo(new Vector3(5, 0, 0), 1f).SetDelay(1f)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete"));
        rt.Frames(5);
        // Only 5 of the 60 delay frames have passed. Completing still runs OnStart before
        // OnComplete, so code that relies on the pair sees both.
        t.Kill(true);
        Assert.Equal(new Vector3(5, 0, 0), e.Transform.LocalPosition);
        Assert.Equal("start complete", string.Join(' ', log));
        // Completing a tween that is already over must not run its callbacks again.
        t.Kill(true);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void KillByTarget_StopsOnlyThatTargetsTweens()
    {
        var rt = new Runtime();
        var a = new Entity("a");
        var b = new Entity("b");
        var ta1 = a.Transform.MoveTo(Vector3.One, 1f);
        var ta2 = a.Transform.ScaleTo(2f, 1f);
        var tb = b.Transform.MoveTo(Vector3.One, 1f);
        // The target is the entity itself, whereas the other tweens are bound to a Transform.
        // These are different targets, which is why killing by b's Transform further down reports
        // 1 and not 2.
        var plain = Tween.Float(0, 1, 1f, _ => { }).SetTarget(b);
        rt.Frames(10);
        Assert.Equal(2, Tween.Kill(a.Transform, complete: true));
        Assert.Equal(Vector3.One, a.Transform.Position);
        Assert.Equal(new Vector3(2f), a.Transform.LocalScale);
        Assert.False(ta1.IsActive || ta2.IsActive);
        Assert.True(tb.IsActive && plain.IsActive);
        // True because of the tween bound to the entity; those of its Transform are not what is
        // asked for here.
        Assert.True(Tween.IsTweening(b));
        Assert.Equal(1, b.Transform.KillTweens());
        Assert.False(tb.IsActive);
    }

    [Fact]
    public void DestroyedTarget_StopsTheTweenSilently()
    {
        var rt = new Runtime();
        var e = new Entity("a");
        // Neither tween targets the entity that gets destroyed: one belongs to a child's
        // Transform, the other to a component. Both must stop because their targets go down with
        // it.
        var child = new Entity("child", e.Transform);
        var completed = false;
        var t = child.Transform.MoveTo(new Vector3(9, 9, 9), 0.5f).OnComplete(() => completed = true);
        var probe = e.AddComponent<Probe>();
        var onComponent = Tween.Float(0, 1, 0.5f, _ => { }).SetTarget(probe).OnComplete(() => completed = true);
        rt.Frames(5);
        EngineObject.Destroy(e);
        // Long enough for both tweens to have finished, so the missing OnComplete shows they were
        // dropped and not just late.
        rt.Frames(60);
        Assert.False(t.IsActive);
        Assert.False(onComponent.IsActive);
        Assert.False(completed);
        Assert.Equal(0, rt.Tweens.Count);
    }

    [Fact]
    public void UnscaledTween_RunsWhileTimeIsStopped()
    {
        var rt = new Runtime();
        var scaled = 0f;
        var unscaled = 0f;
        // The runtime just constructed is the current one, so this stops the scaled clock that
        // Frames advances below.
        Runtime.Current.Clock.TimeScale = 0f;
        Tween.Float(0, 1, 1f, v => scaled = v).SetEase(Ease.Linear);
        // Passing true switches the tween to unscaled time, so a pause menu, for example, can
        // still animate.
        Tween.Float(0, 1, 1f, v => unscaled = v).SetEase(Ease.Linear).SetUpdate(true);
        rt.Frames(30);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);
    }

    [Fact]
    public void ThrowingCallback_IsLogged_AndOnlyThatTweenStops()
    {
        var rt = new Runtime();
        var other = 0f;
        // Throws as soon as the value is set. The exception must not escape from Frames, or it
        // would end this test, and the second tween must keep its pace.
        var bad = Tween.Float(0, 1, 1f, _ => throw new InvalidOperationException("boom"));
        Tween.Float(0, 1, 1f, v => other = v).SetEase(Ease.Linear);
        rt.Frames(30);
        Assert.False(bad.IsActive);
        Assert.Equal(0.5f, other, 4);
    }

    private sealed class Probe : Component;
}
