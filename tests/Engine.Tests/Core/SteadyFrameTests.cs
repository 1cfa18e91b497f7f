/*
 * Runs fifty entities with moving components, coroutines, looping tweens and held input, and
 * demands that a settled frame allocates no managed memory. The first frames are left out of the
 * measurement, since they may allocate while things warm up.
 */
using System.Collections;
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Core;

public sealed class SteadyFrameTests
{
    private sealed class Mover : Component
    {
        protected internal override void Update() => Transform.LocalPosition += Vector3.UnitZ * Clock.DeltaTime;

        protected internal override void FixedUpdate() => Transform.LocalRotation *= MathEx.Euler(0, 1, 0);

        protected internal override void LateUpdate()
        {
            if (Engine.Input.GetKey(Key.A) && Engine.Input.GetMouseButton(0))
            {
                Transform.LocalScale = Vector3.One;
            }
        }
    }

    private static IEnumerator Ticker()
    {
        // Created once and yielded again on each pass, because a new wait per pass would itself
        // allocate.
        var wait = new WaitForSeconds(0.05f);
        while (true)
        {
            yield return null;
            yield return wait;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    [Fact]
    public void ASteadyFrame_AllocatesNothing()
    {
        var input = new ScriptedInput();
        var rt = new Runtime(input);
        for (var i = 0; i < 50; i++)
        {
            var m = new Entity($"m{i}").AddComponent<Mover>();
            m.StartCoroutine(Ticker());
            m.Transform.ScaleTo(2f, 0.3f).SetLoops(-1, LoopType.Yoyo);
            m.Transform.ShakePosition(0.5f).SetLoops(-1);
        }
        input.SetKey(Key.A, true);
        input.Press();
        // At 1/60 s a frame this is about 3.3 s, or some eleven passes of the 0.3 s scale tween,
        // so loop restarts have already happened before measuring.
        rt.Frames(200);
        var before = GC.GetAllocatedBytesForCurrentThread();
        rt.Frames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
