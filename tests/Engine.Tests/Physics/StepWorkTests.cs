using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// The step visits only the bodies that are awake or have something queued, and skips per-contact material
/// work where Jitter2's own rule gives the same values: these cases hold that the shortcuts change nothing.
/// </summary>
public sealed class StepWorkTests
{
    private static readonly PhysicMaterial Elastic = new("elastic") { Bounciness = 1f, DynamicFriction = 0f, StaticFriction = 0f, BounceCombine = PhysicMaterialCombine.Maximum, FrictionCombine = PhysicMaterialCombine.Maximum };

    /// <summary>Balls bouncing in a closed box, against resting crates: many contacts begin, persist and end.</summary>
    private static List<Transform> BouncingScene(PhysicMaterial? crateMaterial, bool farAwayOddMaterial)
    {
        PhysicsFixture.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12));
        PhysicsFixture.Box("lid", new Vector3(0, 6.5f, 0), new Vector3(12, 1, 12));
        PhysicsFixture.Box("west", new Vector3(-5.5f, 3, 0), new Vector3(1, 6, 12));
        PhysicsFixture.Box("east", new Vector3(5.5f, 3, 0), new Vector3(1, 6, 12));
        PhysicsFixture.Box("south", new Vector3(0, 3, -5.5f), new Vector3(12, 6, 1));
        PhysicsFixture.Box("north", new Vector3(0, 3, 5.5f), new Vector3(12, 6, 1));
        var moving = new List<Transform>();
        for (var i = 0; i < 9; i++)
        {
            var crate = PhysicsFixture.DynamicBox($"crate{i}", new Vector3(-3f + ((i % 3) * 3f), 0.5f, -3f + ((i / 3) * 3f)), Vector3.One);
            if (crateMaterial is not null)
            {
                crate.GetComponent<BoxCollider>()!.SharedMaterial = crateMaterial;
            }
            moving.Add(crate.Transform);
        }
        var random = new Random(3);
        for (var i = 0; i < 12; i++)
        {
            var ball = PhysicsFixture.Ball($"ball{i}", new Vector3(-3.5f + ((i % 4) * 2.3f), 2.5f + ((i / 4) * 1.2f), -2f + ((i % 3) * 2f)));
            ball.GetComponent<SphereCollider>()!.SharedMaterial = Elastic;
            ball.AngularDrag = 0f;
            ball.velocity = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f)) * 6f;
            moving.Add(ball.Transform);
        }
        if (farAwayOddMaterial)
        {
            // Never touches anything, but its material combines by average with a different friction.
            PhysicsFixture.Box("far", new Vector3(500, 0, 0), Vector3.One).GetComponent<BoxCollider>()!.SharedMaterial =
                new PhysicMaterial("odd") { DynamicFriction = 0.2f, StaticFriction = 0.2f };
        }
        return moving;
    }

    private static (Vector3[] Poses, bool Carried) Run(PhysicMaterial? crateMaterial, bool farAwayOddMaterial)
    {
        using var rt = new Runtime();
        var moving = BouncingScene(crateMaterial, farAwayOddMaterial);
        rt.Steps(300);
        var poses = new Vector3[moving.Count * 2];
        for (var i = 0; i < moving.Count; i++)
        {
            poses[2 * i] = moving[i].Position;
            var q = moving[i].Rotation;
            poses[(2 * i) + 1] = new Vector3(q.X, q.Y, q.Z);
        }
        return (poses, rt.Physics.BodiesCarryMaterials);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BodiesCarryingTheirMaterials_SimulateExactlyAsThePerContactFilter(bool stickyCrates)
    {
        // Crates of the default material pair with balls by the larger value, as Jitter2 does; sticky crates
        // take the larger friction too. One collider far away with an averaging material brings the filter back.
        var crates = stickyCrates ? new PhysicMaterial("sticky") { DynamicFriction = 1f, StaticFriction = 1f, FrictionCombine = PhysicMaterialCombine.Maximum } : null;
        var carried = Run(crates, false);
        var filtered = Run(crates, true);

        Assert.True(carried.Carried);
        Assert.False(filtered.Carried);
        Assert.Equal(filtered.Poses, carried.Poses);
    }

    [Fact]
    public void AMaterialChange_SwitchesBetweenCarriedAndFilteredValues_AndTheNextBounceFollowsIt()
    {
        using var rt = new Runtime();
        var wall = PhysicsFixture.Box("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4)).GetComponent<BoxCollider>()!;
        var wallMaterial = new PhysicMaterial("wall");
        wall.SharedMaterial = wallMaterial;
        var ball = PhysicsFixture.Ball("ball", Vector3.Zero);
        var ballMaterial = new PhysicMaterial("ball") { Bounciness = 1f };
        ball.GetComponent<SphereCollider>()!.SharedMaterial = ballMaterial;

        // Average of 1 and 0: half the speed back, which only the per-contact filter gives.
        ball.velocity = new Vector3(8, 0, 0);
        rt.Steps(60);
        Assert.False(rt.Physics.BodiesCarryMaterials);
        Assert.Equal(-4f, ball.velocity.X, 1);

        // The larger of the two: Jitter2's own rule, carried by the bodies.
        wallMaterial.BounceCombine = PhysicMaterialCombine.Maximum;
        ball.position = Vector3.Zero;
        ball.velocity = new Vector3(8, 0, 0);
        rt.Steps(60);
        Assert.True(rt.Physics.BodiesCarryMaterials);
        Assert.Equal(-8f, ball.velocity.X, 1);

        wallMaterial.BounceCombine = PhysicMaterialCombine.Minimum;
        ball.position = Vector3.Zero;
        ball.velocity = new Vector3(8, 0, 0);
        rt.Steps(60);
        Assert.False(rt.Physics.BodiesCarryMaterials);
        Assert.True(MathF.Abs(ball.velocity.X) < 0.1f, $"no bounce expected, got {ball.velocity.X}");
    }

    [Fact]
    public void InterpolatedBody_WokenFromSleep_MovesSmoothlyFromWhereItSlept()
    {
        using var rt = new Runtime();
        var rb = PhysicsFixture.Ball("ball", Vector3.Zero);
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Sleep();
        rt.Frames(30);
        Assert.True(rb.IsSleeping());
        Assert.Equal(Vector3.Zero, rb.Transform.Position);

        rb.velocity = new Vector3(3, 0, 0);
        var moves = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            var x = rb.Transform.Position.X;
            rt.Frames(1);
            moves.Add(rb.Transform.Position.X - x);
            Assert.True(rb.Transform.Position.X <= rb.position.X + 1e-4f);
        }

        // Once the first step has run, every frame of 1/60 s moves it a little; without interpolation from the
        // sleeping pose some frames would show no move and others a whole step of 1/50 s (0.06).
        var first = moves.FindIndex(m => m > 0f);
        Assert.InRange(first, 0, 2);
        Assert.All(moves.Skip(first), m => Assert.InRange(m, 0.001f, 0.0501f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MovingChildBody_KeepsToItsOwnMotion_WhateverOrderTheyWokeIn(bool childWokeFirst)
    {
        using var rt = new Runtime();
        var parent = PhysicsFixture.Ball("parent", Vector3.Zero);
        var child = new Entity("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 3, 0);
        child.AddComponent<SphereCollider>().radius = 0.25f;
        var childBody = child.AddComponent<Rigidbody>();
        childBody.UseGravity = false;
        if (childWokeFirst)
        {
            parent.Sleep();
            rt.Steps(5);
            childBody.WakeUp();
            rt.Steps(1);
        }
        parent.velocity = new Vector3(2, 0, 0);
        childBody.velocity = new Vector3(0, 1, 0);

        rt.Steps(20);

        // The parent's pose is written before the child's (the order they joined in), so a child body that moves
        // itself keeps to its own motion; written the other way round, the parent's move would carry it along.
        Assert.Equal(0.8f, parent.Transform.Position.X, 2);
        Assert.Equal(0f, child.Transform.Position.X, 4);
        Assert.Equal(3.4f, child.Transform.Position.Y, 3);
    }
}
