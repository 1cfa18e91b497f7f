/*
 * Tests the mapping between world and screen, the choice of the main camera and the sphere test of
 * the view frustum. MakeCamera sets the screen size on the runtime's scripted input before adding
 * the camera, and the expected pixels follow from that size. An unrotated camera looks along +Z,
 * and screen Y grows upward.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The runtime's Input must be a ScriptedInput, or the casts throw. The MainCamera tag makes
    /// the result win over untagged cameras in Camera.Main.
    /// </summary>
    private static Camera MakeCamera(Runtime rt, int width, int height, Vector3 position, Quaternion rotation)
    {
        ((ScriptedInput)rt.Input).ScreenWidth = width;
        ((ScriptedInput)rt.Input).ScreenHeight = height;
        var e = new Entity("Cam") { Tag = "MainCamera" };
        e.Transform.Position = position;
        e.Transform.Rotation = rotation;
        return e.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void WorldToScreen_PutsPlusXOnTheRight_PlusYUp_AndTheAxisAtTheCentre(int w, int h)
    {
        var rt = new Runtime();
        var cam = MakeCamera(rt, w, h, Vector3.Zero, Quaternion.Identity);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));

        Assert.Equal(w / 2f, centre.X, 3);
        Assert.Equal(h / 2f, centre.Y, 3);
        // Screen Z carries the depth in world units, not a pixel value.
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(right.X > centre.X);
        Assert.True(up.Y > centre.Y);
        // The vertical field of view spans the screen height: tan(30°) * 10 units reach the top edge.
        var top = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10, 10));
        Assert.Equal(h, top.Y, 2);
    }

    [Fact]
    public void ScreenPointToRay_PassesThroughThePointThatProjectsThere_ForATurnedCamera()
    {
        var rt = new Runtime();
        var cam = MakeCamera(rt, 540, 960, new Vector3(2, 7, -9), MathEx.Euler(35, -20, 0));
        var world = new Vector3(-1.5f, 0.5f, 4f);

        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(screen);
        // A pixel fixes only a direction, so the point is found by walking the true distance along
        // the ray. That works only with a direction of length 1, which is asserted below.
        var back = ray.GetPoint(Vector3.Distance(ray.Origin, world));

        Assert.Equal(1f, ray.direction.Length(), 4);
        Assert.True(Vector3.Distance(back, world) < 1e-3f, $"{back} vs {world}");
        var roundTrip = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(roundTrip, world) < 1e-3f, $"{roundTrip} vs {world}");
    }

    [Fact]
    public void Main_PrefersTheTaggedCamera_AndForgetsDisabledOnes()
    {
        var rt = new Runtime();
        // Added before the tagged camera, so the tag has to beat creation order.
        var plain = new Entity("Plain").AddComponent<Camera>();
        var tagged = MakeCamera(rt, 540, 960, Vector3.Zero, Quaternion.Identity);
        Assert.Same(tagged, Camera.Main);
        tagged.Entity.SetActive(false);
        Assert.Same(plain, Camera.Main);
        plain.Enabled = false;
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// At x = 3.3 the centre is past the edge but the radius of 0.5 reaches back in. At y = 9 the
    /// half height of about 5.77 is missed by far more than 0.5. At z = -0.5 a radius of 1 still
    /// reaches in front of the camera.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -2f, 0.5f, false)]
    [InlineData(0f, 0f, 1200f, 0.5f, false)]
    [InlineData(30f, 0f, 10f, 0.5f, false)]
    [InlineData(-30f, 0f, 10f, 0.5f, false)]
    [InlineData(0f, 9f, 10f, 0.5f, false)]
    [InlineData(3.3f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -0.5f, 1f, true)]
    public void Frustum_SeesSpheresInsideOrTouchingTheView(float x, float y, float z, float radius, bool seen)
    {
        var rt = new Runtime();
        var cam = MakeCamera(rt, 540, 960, Vector3.Zero, Quaternion.Identity);
        var f = default(ViewFrustum);
        f.Set(cam, 540f / 960f);
        // Half width at 10 units: tan(30°)·10·0.5625 ≈ 3.25.
        Assert.Equal(seen, f.Sees(new Vector3(x, y, z), radius));
    }
}
