/*
 * Checks that collider shapes agree with what the physics step does with them: bounds, scaling,
 * compound bodies, materials and refused values. Most tests build a fixed ground whose top face is
 * at height 0, drop or place a body, run a number of steps and compare where it rests. A resting
 * height thus reads directly as half the body's height or its radius. Several tests change a scale
 * or a material between steps, to show that bodies already in contact pick the change up.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ColliderShapeTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The box is 2 by 1 by 1. At 90 degrees X and Z swap; at 45 both become (2 + 1) times 0.7071,
    /// or 2.1213.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 1f, 1f)]
    [InlineData(90f, 1f, 1f, 2f)]
    [InlineData(45f, 2.1213f, 1f, 2.1213f)]
    public void RotatedBox_Bounds_EncloseTheTurnedBox(float yaw, float sx, float sy, float sz)
    {
        _ = new Runtime();
        var e = PhysicsFixture.Box("box", new Vector3(1, 2, 3), new Vector3(2, 1, 1));
        e.Transform.EulerAngles = new Vector3(0, yaw, 0);

        var b = e.GetComponent<BoxCollider>()!.bounds;

        Near(new Vector3(1, 2, 3), b.Center);
        Near(new Vector3(sx, sy, sz), b.Size);
    }

    [Fact]
    public void Bounds_FollowCentreAndLossyScale_OfEveryShape()
    {
        _ = new Runtime();
        var parent = new Entity("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new Entity("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var box = child.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1, 0);
        var sphere = child.AddComponent<SphereCollider>();
        sphere.radius = 0.25f;
        var capsule = child.AddComponent<CapsuleCollider>();
        capsule.direction = 2;

        // The parent's scale of 2 moves the child to (2, 0, 0) and doubles the box's own offset of
        // 1 to 2, giving (2, 2, 0).
        Near(new Vector3(2, 2, 0), box.bounds.Center);
        Near(new Vector3(2, 2, 2), box.bounds.Size);
        Near(new Vector3(1, 1, 1), sphere.bounds.Size);
        // Direction 2 lays the capsule along Z, so its length of 4 shows up there and its diameter
        // of 2 on the other axes.
        Near(new Vector3(2, 2, 4), capsule.bounds.Size);
    }

    [Fact]
    public void ScaledEntity_CollidesWithItsScaledSize()
    {
        var rt = new Runtime();
        PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var rb = PhysicsFixture.DynamicBox("tall", new Vector3(0, 3, 0), Vector3.One);
        // The scale is set on the entity and not on the collider, so the simulated shape has to
        // follow it: a height of 3 rests at 1.5.
        rb.Transform.LocalScale = new Vector3(1, 3, 1);
        rt.Steps(150);
        Assert.Equal(1.5f, rb.Transform.Position.Y, 1);

        // Shrunk while resting, the box is left hanging with its centre at 1.5, and must wake and
        // fall to 0.5.
        rb.Transform.LocalScale = new Vector3(1, 1, 1);
        rt.Steps(150);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
    }

    [Fact]
    public void ResizingACollider_KeepsItsContact_WithoutANewEnter()
    {
        var rt = new Runtime();
        PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Starts 0.05 above the ground, so the first 30 steps produce the one Enter that is
        // expected.
        var rb = PhysicsFixture.DynamicBox("crate", new Vector3(0, 0.55f, 0), Vector3.One);
        var log = rb.Entity.AddComponent<ContactRecorder>();
        rt.Steps(30);

        for (var i = 0; i < 10; i++)
        {
            // Grows the footprint from 1.00 to 1.18, one step at a time. Y stays at 1 so the
            // bottom face keeps touching; replacing the shape must not end the contact and begin
            // it anew.
            rb.Transform.LocalScale = new Vector3(1f + (0.02f * i), 1f, 1f + (0.02f * i));
            rt.Steps(1);
        }
        rt.Steps(20);

        Assert.Equal(1, log.Enters);
        Assert.Equal(0, log.Exits);
    }

    [Fact]
    public void OffCentreChildColliders_MakeTheBodyBalanceOnItsCentreOfMass()
    {
        var rt = new Runtime();
        PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var root = new Entity("dumbbell");
        root.Transform.Position = new Vector3(0, 1, 0);
        var rb = root.AddComponent<Rigidbody>();
        // The positions are in world space: both boxes sit at the root's own height, which is why
        // the root comes to rest at 0.5. The root has no collider, so its body takes its shape
        // from the two children.
        PhysicsFixture.Box("left", new Vector3(-1.5f, 1, 0), Vector3.One, root.Transform);
        PhysicsFixture.Box("right", new Vector3(1.5f, 1, 0), Vector3.One, root.Transform);
        rt.Steps(200);

        Near(new Vector3(0, 0.5f, 0), root.Transform.Position, 0.05f);
        Assert.True(MathEx.Angle(Quaternion.Identity, root.Transform.Rotation) < 1f);
        // Equal boxes at -1.5 and 1.5 put the centre of mass at the root; a wrong one would tip
        // the body over.
        Near(new Vector3(0, 0.5f, 0), rb.WorldCenterOfMass, 0.05f);
    }

    [Fact]
    public void CapsuleLyingAlongX_RestsAtItsRadius()
    {
        var rt = new Runtime();
        PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var e = new Entity("log");
        e.Transform.Position = new Vector3(0, 2, 0);
        var capsule = e.AddComponent<CapsuleCollider>();
        capsule.direction = 0;
        // Height is the full length with its round ends, as the bounds of 3 along X confirm, and
        // not just the straight middle.
        capsule.Height = 3f;
        capsule.radius = 0.4f;
        e.AddComponent<Rigidbody>();
        rt.Steps(150);
        Assert.Equal(0.4f, e.Transform.Position.Y, 1);
        Assert.Equal(3f, capsule.bounds.Size.X, 1);
    }

    [Fact]
    public void BadSizes_AreRefused_WithAWarning()
    {
        _ = new Runtime();
        var e = new Entity("e");
        var box = e.AddComponent<BoxCollider>();
        var sphere = e.AddComponent<SphereCollider>();
        var rb = e.AddComponent<Rigidbody>();
        // Opened after the setup, so that just the warnings from the bad values are counted.
        using var capture = new LogCapture();
        box.size = new Vector3(-1, float.NaN, 2);
        sphere.radius = float.PositiveInfinity;
        rb.Mass = 0f;
        rb.AddForce(new Vector3(float.NaN, 0, 0));

        // The bad -1 and NaN come out as 1 while the valid 2 is kept, so one bad component does
        // not reject the whole vector.
        Assert.Equal(new Vector3(1, 1, 2), box.size);
        Assert.Equal(0.5f, sphere.radius);
        Assert.Equal(1f, rb.Mass);
        // Four statements give five warnings, which fits one for each of the two bad size
        // components.
        Assert.Equal(5, capture.Warnings.Count());
    }

    [Fact]
    public void Materials_SharedAndInstance_AndBouncinessMakesABallBounce()
    {
        var rt = new Runtime();
        // Maximum lets the ground's 0.8 count whatever lower bounciness the ball has.
        var shared = new PhysicMaterial("rubber") { Bounciness = 0.8f, BounceCombine = PhysicMaterialCombine.Maximum };
        var ground = PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var groundCollider = ground.GetComponent<BoxCollider>()!;
        groundCollider.SharedMaterial = shared;
        var ball = PhysicsFixture.Ball("ball", new Vector3(0, 3, 0), gravity: true);
        var ballCollider = ball.GetComponent<SphereCollider>()!;

        // Reading material gives the collider an instance of its own, and later reads return the
        // same one. Changing it must not reach the defaults of new materials, checked below with
        // 0.6.
        var own = ballCollider.material;
        Assert.NotSame(shared, own);
        Assert.Same(own, ballCollider.material);
        own.DynamicFriction = 1f;
        Assert.Equal(0.6f, new PhysicMaterial().DynamicFriction);

        var peak = 0f;
        var bounced = false;
        for (var i = 0; i < 150; i++)
        {
            rt.Steps(1);
            bounced |= ball.velocity.Y > 3f;
            // The peak is tracked after the bounce because the ball starts at height 3, which
            // would otherwise be the maximum.
            if (bounced)
            {
                peak = MathF.Max(peak, ball.Transform.Position.Y);
            }
        }
        Assert.True(bounced);
        // A bounciness of 0.8 returns 0.64 of the drop height, so the peak must be clearly above
        // the ground and below the start.
        Assert.InRange(peak, 1.5f, 2.8f);
    }

    [Fact]
    public void ChangingFrictionWhileSliding_TakesHoldOnTheExistingContact()
    {
        var rt = new Runtime();
        var ice = new PhysicMaterial("ice") { StaticFriction = 0f, DynamicFriction = 0f, FrictionCombine = PhysicMaterialCombine.Minimum };
        var ground = PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 20));
        ground.GetComponent<BoxCollider>()!.SharedMaterial = ice;
        var crate = PhysicsFixture.DynamicBox("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var crateCollider = crate.GetComponent<BoxCollider>()!;
        // Both materials ask for Minimum, so the ice's zero decides the friction of the pair.
        crateCollider.material.FrictionCombine = PhysicMaterialCombine.Minimum;
        rt.Steps(10);
        crate.velocity = new Vector3(5, 0, 0);
        rt.Steps(20);
        Assert.True(crate.velocity.X > 4.5f, $"sliding on ice at {crate.velocity}");

        // Minimum picks the lower of the two values, so both sides are raised; the crate's own 0.6
        // would otherwise hold the dynamic friction down. The crate is already touching the
        // ground, so the change has to reach a live contact and not just new ones.
        ice.DynamicFriction = 1f;
        ice.StaticFriction = 1f;
        crateCollider.material.DynamicFriction = 1f;
        rt.Steps(60);

        Assert.True(crate.velocity.Length() < 0.1f, $"still sliding at {crate.velocity}");
    }
}
