/*
 * Tests effects that change from frame to frame: trails, particle bursts and queued instanced
 * meshes. Frames are stepped by hand, so the counts after a given number of steps are exact.
 * Bursts must also be repeatable, leave the runtime's random sequence alone and not carry over
 * into instantiated copies.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class EffectsTests
{
    [Fact]
    public void Trail_RecordsMovedPositions_DropsOldOnes_AndClears()
    {
        var rt = new Runtime();
        var e = new Entity("Ball");
        var trail = e.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;

        // Points are recorded at i = 0, 2, 4, 6 and 8, that is at z = 0, 0.1, 0.2, 0.3 and 0.4.
        // Ten frames take about 0.17 s, well under Time, so none has expired yet.
        for (var i = 0; i < 10; i++)
        {
            e.Transform.Position = new Vector3(0, 0, i * 0.05f);
            rt.Frame(1f / 60f);
        }
        // Steps of 0.05 record every other frame.
        Assert.Equal(5, trail.PositionCount);
        Assert.Equal(Vector3.Zero, trail.GetPosition(0));

        // These frames outlast Time, and an entity at rest adds no new points, so the trail drains
        // completely.
        rt.Frames(40);
        Assert.Equal(0, trail.PositionCount);

        e.Transform.Position = new Vector3(5, 0, 0);
        rt.Frame(1f / 60f);
        Assert.Equal(1, trail.PositionCount);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);

        trail.Emitting = false;
        e.Transform.Position = new Vector3(9, 0, 0);
        rt.Frame(1f / 60f);
        Assert.Equal(0, trail.PositionCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPosition(0));
    }

    [Fact]
    public void Particles_BurstFallAndDie_WithoutTouchingTheGlobalRandom()
    {
        var rt = new Runtime();
        rt.Random.InitState(7);
        // A twin with the same seed supplies the value that rt.Random must still return at the
        // end. Had the burst drawn from it, the sequence would have moved on.
        var expected = new Runtime();
        expected.Random.InitState(7);
        var next = expected.Random.Value;
        // Constructing the twin made it current, so rt has to be made current again before
        // entities are created.
        rt.MakeCurrent();

        var e = new Entity("Fx");
        e.Transform.Position = new Vector3(0, 5, 0);
        var ps = e.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.count = 30;
        ps.Lifetime = 1f;
        ps.Gravity = 1f;
        // Without a starting speed, gravity alone moves the particles, so all must have dropped
        // below the starting height of 5.
        ps.speed = 0f;
        ps.DestroyWhenDone = true;
        ps.Play();
        Assert.Equal(30, ps.ParticleCount);

        rt.Frames(30);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.position.Y < 5f));
        // Seventy frames in all outlast the Lifetime of 1 s, and the end of the burst also
        // destroys the entity.
        rt.Frames(40);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(e.IsAlive);
        Assert.Equal(next, rt.Random.Value);
    }

    [Fact]
    public async Task The_same_scene_bursts_the_same_whatever_was_hashed_before_and_on_whichever_thread()
    {
        static Vector3[] Burst()
        {
            _ = new Runtime();
            var ps = new Entity("Fx").AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.count = 12;
            ps.Play();
            return ps.Particles.ToArray().Select(p => p.velocity).ToArray();
        }

        var first = Burst();
        // Object hash codes come from a per-thread sequence that every hashed object moves on.
        for (var i = 0; i < 100; i++)
        {
            _ = new object().GetHashCode();
        }
        // The seed of a burst therefore cannot depend on hash codes; Task.Run repeats the check on
        // a pool thread.
        Assert.Equal(first, Burst());
        Assert.Equal(first, await Task.Run(Burst));
    }

    [Fact]
    public void Copies_OfAPlayingBurstAndATrail_StartEmptyAndPlayTheirOwnBurst()
    {
        var rt = new Runtime();
        var template = new Entity("Fx");
        var ps = template.AddComponent<ParticleSystem>();
        ps.count = 12;
        var trail = template.AddComponent<TrailRenderer>();
        // PlayOnAwake keeps its default here, and the burst comes with the first frame, so count
        // can still be set after AddComponent.
        rt.Frame(1f / 60f);
        template.Transform.Position = new Vector3(0, 0, 3);
        rt.Frame(1f / 60f);
        Assert.Equal(12, ps.ParticleCount);
        Assert.Equal(2, trail.PositionCount);

        // The copy takes over settings such as count, but not live particles or trail points. Its
        // own burst and first point come with the next frame.
        var copy = EngineObject.Instantiate(template);
        var copyPs = copy.GetComponent<ParticleSystem>()!;
        var copyTrail = copy.GetComponent<TrailRenderer>()!;
        Assert.Equal(0, copyPs.ParticleCount);
        Assert.Equal(0, copyTrail.PositionCount);
        rt.Frame(1f / 60f);
        Assert.Equal(12, copyPs.ParticleCount);
        Assert.Equal(1, copyTrail.PositionCount);
    }

    [Fact]
    public void Particles_EmitBeyondTheCapacityStopsAtTheMaximum()
    {
        var rt = new Runtime();
        var ps = new Entity("Fx").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        // The surplus of 500 is dropped without an exception.
        ps.Emit(ParticleSystem.MaxParticles + 500);
        Assert.Equal(ParticleSystem.MaxParticles, ps.ParticleCount);
        _ = rt;
    }

    [Fact]
    public void DrawMeshInstanced_CopiesMatrices_LastsOneFrame_AndRefusesTooMany()
    {
        var rt = new Runtime();
        var m = new Material("Inst");
        var matrices = new Matrix4x4[1100];
        matrices[0] = Matrix4x4.CreateTranslation(1, 2, 3);
        Graphics.DrawMeshInstanced(PrimitiveMesh.Cube, m, matrices, 10);
        // Changing the array after the call must not reach the queue, which still has to hold the
        // translation (1, 2, 3).
        matrices[0] = Matrix4x4.Identity;

        var q = RenderWorld.Of(rt).Instanced;
        Assert.Equal(1, q.CountFor(rt.Clock.FrameCount));
        Assert.Equal(10, q[0].Count);
        Assert.Equal(new Vector3(1, 2, 3), q[0].Matrices[0].Translation);

        // The array holds 1100 matrices, so 1024 is refused for exceeding the instance limit, not
        // the array length. The next call tests the array length.
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.DrawMeshInstanced(PrimitiveMesh.Cube, m, matrices, 1024));
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.DrawMeshInstanced(PrimitiveMesh.Cube, m, new Matrix4x4[3], 4));
        Graphics.DrawMeshInstanced(PrimitiveMesh.Cube, m, matrices, Graphics.MaxInstances);
        // The two refused calls leave no entry, so only the first and the last valid call count.
        Assert.Equal(2, q.CountFor(rt.Clock.FrameCount));

        rt.Frame(1f / 60f);
        Assert.Equal(0, q.CountFor(rt.Clock.FrameCount));
    }
}
