/*
 * Checks the scenery prototypes: instanced grass, the tile track builder, the breakable wall and
 * the wall of sleeping pieces. The grass tests compare instance matrices and queued draws with
 * values recomputed from the same seed, so they depend on the exact order of random draws. The
 * track tests call Build directly, in and out of play mode. The fracture tests share BreakRig,
 * which builds a wall with hidden pieces and throws tagged balls at it through real physics steps.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Prototypes;

namespace Game.Tests.Prototypes;

public sealed class SceneryTests
{
    /// <summary>
    /// The position and the rotation and scale ranges set here are repeated as literals in the test
    /// that recomputes the matrices, so change both together.
    /// </summary>
    private static GrassRenderer Grass(Vector2 size, float density = 10f, int seed = 1)
    {
        var e = new Entity("Grass");
        e.Transform.Position = new Vector3(3, 0, -2);
        var g = e.AddComponent<GrassRenderer>();
        g.Material = new Material("Grass");
        g.Size = size;
        g.Density = density;
        g.Seed = seed;
        g.RotationMin = new Vector3(-5, 0, -5);
        g.RotationMax = new Vector3(5, 360, 5);
        g.ScaleMin = new Vector3(0.1f, 0.5f, 0.1f);
        g.ScaleMax = new Vector3(0.2f, 1.5f, 0.2f);
        return g;
    }

    /// <summary>
    /// Filters by prefix so that unrelated warnings do not disturb the comparison, and builds the
    /// list before the capture is disposed.
    /// </summary>
    private static List<string> CaptureGrassWarnings(Action run)
    {
        using var log = new LogCapture();
        run();
        return log.Warnings.Where(w => w.StartsWith("Grass number", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// The count asked for is width * depth * density. For 10 x 11 at density 10 that is 1100,
    /// above the cap of 1023, and the advised density is 1023 / 110 rounded down to 9. For 1 x 1024
    /// the same sum rounds down to 0. An area of 0.09 at density 10 asks for 0.9, which gives no
    /// instance, and neither does a zero or negative size.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 10f, 1000, null)]
    [InlineData(10f, 11f, 10f, 1023, "Grass number 1100 exceeded. Max 1023. Recommended density = 9")]
    [InlineData(1f, 1023f, 1f, 1023, null)]
    [InlineData(1f, 1024f, 1f, 1023, "Grass number 1024 exceeded. Max 1023. Recommended density = 0")]
    [InlineData(0f, 10f, 10f, 0, null)]
    [InlineData(10f, 0f, 10f, 0, null)]
    [InlineData(10f, 10f, 0f, 0, null)]
    [InlineData(-10f, 10f, 10f, 0, null)]
    [InlineData(0.3f, 0.3f, 10f, 0, null)]
    public void Grass_CountsAreCappedAt1023_WithTheWarning(float sx, float sy, float density, int count, string? warning)
    {
        var rt = new Runtime();
        var grass = Grass(new Vector2(sx, sy), density);
        var warnings = CaptureGrassWarnings(() => rt.Frames(1));

        Assert.Equal(count, grass.matrices.Count);
        Assert.Equal(warning is null ? [] : [warning], warnings);
        var draws = RenderWorld.Current.Instanced;
        // Without instances no draw is queued at all, as opposed to a draw with a count of zero.
        Assert.Equal(count == 0 ? 0 : 1, draws.CountFor(rt.Clock.FrameCount));
        if (count > 0)
        {
            Assert.Equal(count, draws[0].Count);
            Assert.Equal(PrimitiveMesh.Cube, draws[0].Mesh);
        }
    }

    [Fact]
    public void Grass_DrawsFromTheGlobalGeneratorInTheStatedOrder_AndLeavesItSeeded()
    {
        var rt = new Runtime();
        var grass = Grass(new Vector2(2, 3), density: 2f, seed: 77);
        // Seeds the global generator with something else first, so the match below shows that the
        // grass reseeds it with its own 77.
        rt.Random.InitState(5);
        rt.Frames(1);

        var r = new GlobalRandom(77);
        // 2 * 3 * 2 = 12 instances.
        Assert.Equal(12, grass.matrices.Count);
        foreach (var m in grass.matrices)
        {
            // The order of draws is part of the contract: X offset, Z offset, three scale
            // components, then three angles. Swapping any two changes the instances that follow
            // from a given seed.
            var u = r.Range(-0.5f, 0.5f);
            var w = r.Range(-0.5f, 0.5f);
            var s = new Vector3(r.Range(0.1f, 0.2f), r.Range(0.5f, 1.5f), r.Range(0.1f, 0.2f));
            var e = new Vector3(r.Range(-5f, 5f), r.Range(0f, 360f), r.Range(-5f, 5f));
            // With row vectors the leftmost factor applies first: scale, rotate, then move. The
            // offsets are fractions of the size around the entity at (3, 0, -2), so X runs from 2
            // to 4.
            var expected = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(e))
                * Matrix4x4.CreateTranslation(new Vector3(3 + (2 * u), 0, -2 + (3 * w)));
            Assert.Equal(expected, m);
        }
        // Later draws of the game continue from the grass seed.
        Assert.Equal(r.NextUInt(), rt.Random.NextUInt());
    }

    [Fact]
    public void Grass_SameSeedGivesTheSameInstances_FixedInWorldSpace()
    {
        var rt = new Runtime();
        var a = Grass(new Vector2(6, 4), seed: 9);
        rt.Frames(1);
        // Created a frame later than the first, so equal matrices show that the seed decides them
        // and not the generator's state at that time.
        var b = Grass(new Vector2(6, 4), seed: 9);
        var c = Grass(new Vector2(6, 4), seed: 10);
        rt.Frames(1);
        Assert.Equal(a.matrices, b.matrices);
        Assert.NotEqual(a.matrices, c.matrices);

        var before = a.matrices.ToArray();
        // The matrices are built once in world space; moving the entity afterwards must not shift
        // them.
        a.Transform.Position += new Vector3(50, 0, 0);
        rt.Frames(1);
        Assert.Equal(before, a.matrices);
        Assert.Equal(3, RenderWorld.Current.Instanced.CountFor(rt.Clock.FrameCount));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TrackBuilder_LeavesExactlyTheTilesAsked_WhateverChildrenItHad(bool playing)
    {
        var rt = new Runtime();
        var holder = new Entity("Templates");
        // The inactive holder keeps the template itself out of the scene.
        holder.SetActive(false);
        var tile = new Entity("Tile", holder.Transform);
        tile.AddComponent<MeshRenderer>();
        var track = new Entity("Track").AddComponent<TrackBuilder>();
        _ = new Entity("Old 1", track.Transform);
        _ = new Entity("Old 2", track.Transform);
        track.TrackTileTemplate = tile;
        track.offset = new Vector3(0, 0, 5);
        track.rotation = new Vector3(0, 90, 0);
        track.count = 3;

        rt.IsPlaying = playing;
        track.Build();
        // The second call must replace the first call's tiles and not add to them, just as the
        // first replaces the two old children.
        track.Build();
        if (playing)
        {
            // In play mode the replaced children go away with the next frame, so one has to pass
            // before counting. Outside play mode they are gone when Build returns.
            rt.Frames(1);
        }

        var zs = track.Transform.Children.Select(c => c.LocalPosition.Z).ToArray();
        // Tile i sits at i * offset, so the first is at the track's own origin. The rotation does
        // not add up: every tile has the same 90 degrees.
        Assert.Equal([0f, 5f, 10f], zs);
        Assert.All(track.Transform.Children, c =>
        {
            Assert.Equal("Tile(Clone)", c.Name);
            Assert.True(c.Entity.ActiveSelf);
            Assert.Equal(90f, c.LocalEulerAngles.Y, 3);
        });

        track.count = 1;
        track.offset = new Vector3(2, 0, 0);
        // Outside play mode the removal is immediate, so the count can follow without a frame.
        rt.IsPlaying = false;
        track.Build();
        Assert.Single(track.Transform.Children);
    }

    /// <summary>
    /// Builds a wall whose front face lies at Z -0.25, with a view child and four fragments hidden
    /// behind it. The fragments have no gravity, so any speed they gain comes from the break.
    /// </summary>
    private sealed class BreakRig
    {
        public BreakRig(Runtime rt)
        {
            Runtime = rt;
            var wall = new Entity("Wall");
            wall.AddComponent<BoxCollider>().size = new Vector3(4, 2, 0.5f);
            Fracture = wall.AddComponent<Fracture>();
            View = new Entity("View", wall.Transform);
            View.AddComponent<MeshRenderer>();
            Pieces = new Entity("Pieces", wall.Transform);
            Pieces.Transform.LocalPosition = new Vector3(0, 0, 3);
            for (var i = 0; i < 4; i++)
            {
                var piece = new Entity($"Piece {i}", Pieces.Transform);
                piece.Transform.LocalPosition = new Vector3(-1.5f + i, 0, 0);
                piece.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.4f);
                piece.AddComponent<BoxCollider>();
                piece.AddComponent<Rigidbody>().UseGravity = false;
            }
            // Deactivated after the pieces are complete, so they stay out of the simulation until
            // the wall breaks.
            Pieces.SetActive(false);
            Fracture.view = View.Transform;
            Fracture.fractures = Pieces.Transform;
            Fracture.force = 20f;
            Fracture.radius = 8f;
        }

        public Runtime Runtime { get; }

        public Fracture Fracture { get; }

        public Entity View { get; }

        public Entity Pieces { get; }

        public IEnumerable<Rigidbody> Bodies => Pieces.Transform.Children.Select(c => c.Entity.GetComponent<Rigidbody>()!);

        /// <summary>Throws a ball at the wall, lets it hit, then removes it.</summary>
        public void Throw(string tag)
        {
            var ball = new Entity("Ball") { Tag = tag };
            ball.Transform.Position = new Vector3(0.3f, 0, -3);
            ball.AddComponent<SphereCollider>().radius = 0.5f;
            var rb = ball.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.velocity = new Vector3(0, 0, 15);
            // The ball's front starts at Z -2.5 and has 2.25 units to go at 15 per second, so it
            // hits after about 0.15 s. The frames last one physics step each.
            for (var i = 0; i < 30; i++)
            {
                Runtime.Frame(Runtime.Clock.FixedDeltaTime);
            }
            EngineObject.Destroy(ball);
            // One more step lets the removal take effect before the test looks at the result or
            // throws again.
            Runtime.Frame(Runtime.Clock.FixedDeltaTime);
        }
    }

    [Fact]
    public void Fracture_APlayerHit_SwapsTheViewForTheFragments_AndBlastsThemAway()
    {
        var rig = new BreakRig(new Runtime());
        rig.Throw("Player");

        Assert.True(rig.Fracture.IsBroken);
        Assert.False(rig.View.ActiveSelf);
        Assert.True(rig.Pieces.ActiveSelf);
        foreach (var body in rig.Bodies)
        {
            // The point of impact: the ball flies at X 0.3 and meets the front face at Z -0.25.
            // Fragments must move away from there, not merely along the throw.
            var away = body.Transform.Position - new Vector3(0.3f, 0, -0.25f);
            Assert.True(Vector3.Dot(body.velocity, Vector3.Normalize(away)) > 0.5f, $"{body.Entity.Name} {body.velocity}");
        }
    }

    [Fact]
    public void Fracture_IgnoresAHitNotTaggedPlayer_AndASecondHit()
    {
        var rig = new BreakRig(new Runtime());
        rig.Throw("Untagged");
        Assert.False(rig.Fracture.IsBroken);
        Assert.True(rig.View.ActiveSelf);
        Assert.False(rig.Pieces.ActiveSelf);

        rig.Throw("Player");
        Assert.True(rig.Fracture.IsBroken);
        // Stops the fragments and shows the view again, so that a second break would be visible as
        // renewed speed or a hidden view.
        foreach (var body in rig.Bodies)
        {
            body.velocity = Vector3.Zero;
        }
        rig.View.SetActive(true);

        rig.Throw("Player");
        Assert.True(rig.View.ActiveSelf);
        Assert.All(rig.Bodies, b => Assert.Equal(Vector3.Zero, b.velocity));
    }

    [Fact]
    public void FractureWall_PutsItsPiecesToSleepOnTheFirstFrame_UntilSomethingHitsThem()
    {
        var rt = new Runtime();
        var wall = new Entity("Loose wall");
        var pieces = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            var piece = new Entity($"Piece {i}", wall.Transform);
            piece.Transform.LocalPosition = new Vector3(i * 1.05f, 5, 0);
            piece.AddComponent<BoxCollider>();
            pieces.Add(piece.AddComponent<Rigidbody>());
        }
        wall.AddComponent<FractureWall>();

        // The pieces hang at height 5 with gravity on and nothing below them, so sleep is what
        // holds them there. The spacing of 1.05 keeps neighbours from touching.
        rt.Frames(30);
        Assert.All(pieces, p => Assert.True(p.IsSleeping()));
        Assert.All(pieces, p => Assert.Equal(5f, p.Transform.Position.Y, 3));

        // A velocity change acts regardless of mass and has to wake the piece, which then covers
        // far more than half a unit in five frames.
        pieces[1].AddForce(new Vector3(0, 0, 50), ForceMode.VelocityChange);
        rt.Frames(5);
        Assert.False(pieces[1].IsSleeping());
        Assert.True(pieces[1].Transform.Position.Z > 0.5f);
    }
}
