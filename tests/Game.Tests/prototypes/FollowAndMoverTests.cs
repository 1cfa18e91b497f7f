/*
 * Runs the prototype camera, centroid, slider and drag components in a simulated runtime and
 * checks where they put their transforms. Each test creates the Runtime before its entities, sets
 * the component fields, and then advances frames, since the components do their work during
 * frames. Expected positions are worked out by hand from the frame count and the field values.
 * DragObject.Cam is static and outlives a test, so both drag tests assign their own camera before
 * the first frame.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Prototypes;

namespace Game.Tests.Prototypes;

public sealed class FollowAndMoverTests
{
    [Fact]
    public void CameraFollowZ_FollowsHeightAndDepth_ButStaysCentredOnXZero()
    {
        var rt = new Runtime();
        var target = new Entity("Target");
        target.Transform.Position = new Vector3(2, 0, 0);
        var cam = new Entity("Cam");
        cam.Transform.Position = new Vector3(4, 6, -10);
        var follow = cam.AddComponent<CameraFollowZ>();
        follow.target = target.Transform;
        follow.posSpeed = 5f;
        // The first frame records the offset as camera minus target: (4, 6, -10) - (2, 0, 0) = (2,
        // 6, -10).
        rt.Frames(1);
        Assert.Equal(new Vector3(2, 6, -10), follow.offset);

        for (var i = 0; i < 240; i++)
        {
            // The target swings 8 units to either side, twice the camera's starting X of 4, so a
            // camera that followed sideways would leave the range asserted below.
            target.Transform.Position = new Vector3(MathF.Sin(i * 0.1f) * 8f, 1f, i * 0.05f);
            rt.Frame(1f / 60f);
            Assert.InRange(MathF.Abs(cam.Transform.Position.X), 0f, 4.001f);
        }
        // The target now stands still, which gives the easing time to settle before exact values
        // are compared.
        rt.Frames(120);
        var p = cam.Transform.Position;
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(7f, p.Y, 3);
        // The loop ends with i = 239, so the target rests at Z 11.95 and the offset of -10 puts
        // the camera at 1.95. Height is 1 + 6 = 7, while the X offset of 2 is not applied.
        Assert.Equal((239 * 0.05f) - 10f, p.Z, 3);
    }

    [Fact]
    public void CameraFollow_EasesTowardsTargetPositionAndRotation()
    {
        var rt = new Runtime();
        var target = new Entity("Target");
        target.Transform.Position = new Vector3(10, 0, 0);
        target.Transform.Rotation = MathEx.Euler(0, 90, 0);
        var follow = new Entity("Cam").AddComponent<CameraFollow>();
        follow.target = target.Transform;
        follow.posSpeed = 6f;
        follow.rotSpeed = 6f;

        rt.Frame(1f / 60f);
        // One frame covers posSpeed * dt = 6 / 60 = 0.1 of the remaining 10 units.
        Assert.Equal(1f, follow.Transform.Position.X, 3);
        rt.Frames(300);
        Assert.Equal(10f, follow.Transform.Position.X, 3);
        Assert.Equal(90f, follow.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Centroid_SitsAtTheBoxCentreOfTheVehicleModels_NotTheMean()
    {
        var rt = new Runtime();
        var xs = new[] { 0f, 1f, 10f };
        var ys = new[] { 0f, 4f, 1f };
        for (var i = 0; i < xs.Length; i++)
        {
            var root = new Entity($"Vehicle {i}");
            var model = new Entity("Model", root.Transform);
            model.Transform.Position = new Vector3(xs[i], ys[i], -i * 3f);
            root.AddComponent<SphereVehicle>().Model = model.Transform;
        }
        var centroid = new Entity("Centroid").AddComponent<Centroid>();

        rt.Frames(1);
        // The box centre is the midpoint of the extremes: X (0 + 10) / 2 = 5 and Y (0 + 4) / 2 =
        // 2. The means would be about 3.67 and 1.67, so the uneven values tell the two apart. Z is
        // -3 either way.
        Assert.Equal(new Vector3(5f, 2f, -3f), centroid.Transform.Position);

        centroid.offset = new Vector3(0, 1, 0);
        rt.Frames(1);
        Assert.Equal(new Vector3(5f, 3f, -3f), centroid.Transform.Position);
    }

    [Fact]
    public void Centroid_WithOneVehicle_IsThatModel_AndSkipsDestroyedOnes()
    {
        var rt = new Runtime();
        SphereVehicle Make(Vector3 p)
        {
            var root = new Entity("Vehicle");
            var model = new Entity("Model", root.Transform);
            model.Transform.Position = p;
            var v = root.AddComponent<SphereVehicle>();
            v.Model = model.Transform;
            return v;
        }
        _ = Make(new Vector3(3, 1, 7));
        var gone = Make(new Vector3(-20, 0, 0));
        var centroid = new Entity("Centroid").AddComponent<Centroid>();
        // Destroyed before the first frame; if it still counted, the centre's X would be (3 - 20)
        // / 2 = -8.5 instead of 3.
        EngineObject.Destroy(gone.Entity);
        rt.Frames(2);
        Assert.Equal(new Vector3(3, 1, 7), centroid.Transform.Position);
    }

    [Fact]
    public void MoveLeftRight_SlidesToTheLocalEndAndBack()
    {
        var rt = new Runtime();
        var e = new Entity("Slider");
        e.Transform.Position = new Vector3(0, 0, 5);
        // A yaw of 90 degrees turns local +Z into world +X, so the local end (0, 0, 4) lies at
        // world (4, 0, 5).
        e.Transform.Rotation = MathEx.Euler(0, 90, 0);
        var slider = e.AddComponent<MoveLeftRight>();
        slider.end = new Vector3(0, 0, 4);
        slider.duration = 1f;
        slider.easing = Ease.Linear;

        // The first frame rewrites the end field itself from local to world space, which is why
        // the field is read back here.
        rt.Frames(1);
        Assert.Equal(4f, slider.end.X, 4);
        Assert.Equal(5f, slider.end.Z, 4);
        // With this there have been 30 frames, or half of the one-second slide, so linear easing
        // stands at 2 of 4. Frame 60 reaches the end and frame 120 is back at the start.
        rt.Frames(29);
        Assert.Equal(2f, e.Transform.Position.X, 2);
        rt.Frames(30);
        Assert.Equal(4f, e.Transform.Position.X, 3);
        rt.Frames(60);
        Assert.Equal(0f, e.Transform.Position.X, 3);
    }

    [Fact]
    public void MoveLeftRight_AlreadyBound_AbandonsTheSlideOnItsFirstFrame_AndMovesOnceToTheStop()
    {
        var rt = new Runtime();
        var e = new Entity("Slider");
        var slider = e.AddComponent<MoveLeftRight>();
        slider.end = new Vector3(6, 0, 0);
        slider.easing = Ease.Linear;
        slider.stopPos = new Vector3(0, 0, -3);
        slider.stopDuration = 0.5f;
        // Set before the first frame, so the slide towards X 6 is dropped as soon as it would
        // begin and a single tween, the one to the stop, remains.
        slider.moveToStopPosOnBound = true;

        rt.Frames(1);
        Assert.True(slider._activated);
        Assert.Equal(1, rt.Tweens.Count);
        rt.Frames(60);
        Assert.Equal(new Vector3(0, 0, -3), e.Transform.Position);
        Assert.False(Tween.IsTweening(e.Transform));
        // Another second of frames shows that neither the slide nor the move to the stop starts
        // again.
        rt.Frames(60);
        Assert.Equal(new Vector3(0, 0, -3), e.Transform.Position);
    }

    [Fact]
    public void MoveLeftRight_WithABody_MovesItKinematically_AndSwitchesToTheStopOnce()
    {
        var rt = new Runtime();
        var e = new Entity("Slider");
        e.AddComponent<BoxCollider>();
        var body = e.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var slider = e.AddComponent<MoveLeftRight>();
        slider.end = new Vector3(4, 0, 0);
        slider.duration = 1f;
        slider.easing = Ease.Linear;
        slider.stopPos = new Vector3(0, 2, 0);
        slider.stopDuration = 0.5f;

        rt.Frames(60);
        Assert.InRange(e.Transform.Position.X, 3.5f, 4.01f);
        // With a Rigidbody present the tween is registered on the body and not on the transform,
        // so anything that looks up or stops the tween has to use the body.
        Assert.True(Tween.IsTweening(body));
        Assert.False(Tween.IsTweening(e.Transform));

        // Raised in mid-run with the slider near its far end. The half-second move to the stop
        // fits into the next 60 frames, after which no tween may be left on the body.
        slider.moveToStopPosOnBound = true;
        rt.Frames(60);
        Assert.Equal(0f, e.Transform.Position.X, 2);
        Assert.Equal(2f, e.Transform.Position.Y, 2);
        Assert.False(Tween.IsTweening(body));

        // Destroying the entity must not leave a tween behind that still drives it.
        EngineObject.Destroy(e);
        rt.Frames(1);
        Assert.Equal(0, rt.Tweens.Count);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void DragObject_PicksUpOnlyWithLeftAltAndTheRightButton(bool alt, bool taken)
    {
        var input = new ScriptedInput();
        var rt = new Runtime(input);
        var cam = new Entity("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        DragObject.Cam = cam;
        var box = new Entity("Box");
        box.AddComponent<BoxCollider>();
        var body = box.AddComponent<Rigidbody>();
        var drag = box.AddComponent<DragObject>();
        rt.Frames(1);

        // The pointer rests on the box, which lies at the origin straight ahead of the camera, so
        // the key is what decides between the two cases.
        input.MoveTo(270, 480);
        input.SetKey(Key.LeftAlt, alt);
        input.Press(1);
        rt.Frames(1);
        Assert.Equal(taken, drag.IsTaken);
        // While held, the body loses gravity and may not rotate; the release further down must
        // restore both, and in the untaken case they never change.
        Assert.Equal(!taken, body.UseGravity);
        Assert.Equal(taken ? RigidbodyConstraints.FreezeRotation : RigidbodyConstraints.None, body.Constraints);

        // Dragging a quarter screen to the right at 10 units from the camera.
        input.MoveTo(270 + 135, 480);
        rt.Frames(3);
        // Depth 10 is the distance from the camera at Z -10 to the box at Z 0. An untaken box
        // merely falls, so its X stays 0.
        var expectedX = taken ? cam.ScreenToWorldPoint(new Vector3(405, 480, 10)).X : 0f;
        Assert.Equal(expectedX, box.Transform.Position.X, 2);

        input.Release(1);
        rt.Frames(1);
        Assert.False(drag.IsTaken);
        Assert.True(body.UseGravity);
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);
    }

    [Fact]
    public void DragObject_IgnoresAPressBesideTheObject()
    {
        var input = new ScriptedInput();
        var rt = new Runtime(input);
        var cam = new Entity("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        DragObject.Cam = cam;
        var box = new Entity("Box");
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>().UseGravity = false;
        var drag = box.AddComponent<DragObject>();
        rt.Frames(2);

        // Key and button are both right here and the pointer alone is wrong: it is near a corner
        // of the screen, away from the box in the middle.
        input.MoveTo(20, 20);
        input.SetKey(Key.LeftAlt, true);
        input.Press(1);
        rt.Frames(2);
        Assert.False(drag.IsTaken);
    }
}
