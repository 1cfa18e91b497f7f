using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Content;

/// <summary>
/// Moves the engine demo along: bouncing balls with trails, a burst of particles at each landing, a stack
/// of boxes, and a ring of instanced cubes redrawn every frame.
/// </summary>
internal sealed class EngineDemoDriver : Component
{
    private const int RingCount = 240;

    private readonly Matrix4x4[] ring = new Matrix4x4[RingCount];
    private readonly List<Transform> balls = new();
    private readonly List<ParticleSystem> bursts = new();
    private readonly List<float> phases = new();
    private Material ringMaterial = null!;
    private float clock;

    /// <summary>How fast the balls bounce (the panel's slider).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Every ball bursts at once (the panel's button).</summary>
    public void BurstAll()
    {
        for (var i = 0; i < bursts.Count; i++)
        {
            bursts[i].Emit(40);
        }
    }

    protected override void Start()
    {
        ringMaterial = new Material("Ring") { color = new Color(1f, 0.78f, 0.25f) };
        ringMaterial.SetFloat("_Glossiness", 0.6f);
        BuildStack();
        Ball(new Vector3(-1.6f, 0, 3.5f), new Color(1f, 0.45f, 0.2f), 0f);
        Ball(new Vector3(1.4f, 0, 5f), new Color(0.35f, 0.9f, 0.95f), 0.45f);
        Ball(new Vector3(0.1f, 0, 1.2f), new Color(0.95f, 0.4f, 0.85f), 0.8f);
    }

    private void BuildStack()
    {
        var colors = new[] { new Color(0.98f, 0.6f, 0.25f), new Color(0.45f, 0.8f, 0.4f), new Color(0.95f, 0.85f, 0.3f), new Color(0.55f, 0.5f, 0.95f) };
        for (var i = 0; i < 4; i++)
        {
            var m = EngineDemo.Solid("Brick" + i, colors[i]);
            var box = EngineDemo.Box(null, "Box" + i, PrimitiveMesh.Cube, new Vector3(-0.15f * (i % 2), 0.4f + i * 0.8f, 7f), new Vector3(1.6f, 0.8f, 0.8f), m);
            box.Transform.Rotation = MathEx.Euler(0, i * 9f, 0);
        }
        EngineDemo.Box(null, "Pillar", PrimitiveMesh.Cylinder, new Vector3(3.2f, 0.75f, 7.5f), new Vector3(0.8f, 0.75f, 0.8f), EngineDemo.Solid("Pillar", new Color(0.85f, 0.85f, 0.9f)));
        EngineDemo.Box(null, "Capsule", PrimitiveMesh.Capsule, new Vector3(-2.2f, 1f, 10f), new Vector3(0.9f, 0.5f, 0.9f), EngineDemo.Solid("Capsule", new Color(0.3f, 0.75f, 0.65f)));
    }

    private void Ball(Vector3 at, Color color, float phase)
    {
        var ball = EngineDemo.Box(null, "Ball", PrimitiveMesh.Sphere, at, new Vector3(0.8f), EngineDemo.Solid("Ball", color));
        ball.GetComponent<MeshRenderer>()!.material.SetFloat("_Glossiness", 0.7f);
        var trail = ball.AddComponent<TrailRenderer>();
        trail.time = 0.6f;
        trail.startWidth = 0.45f;
        trail.color = color.WithAlpha(0.8f);
        var fx = new Entity("Burst", ball.Transform);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.count = 26;
        ps.speed = 5f;
        ps.size = 0.3f;
        ps.color = Color.Lerp(color, Color.white, 0.4f);
        balls.Add(ball.Transform);
        bursts.Add(ps);
        phases.Add(phase);
    }

    protected override void Update()
    {
        var dt = Time.deltaTime * Speed;
        clock += dt;
        var t = clock;
        for (var i = 0; i < balls.Count; i++)
        {
            // A bounce every 1.1 s: a parabola up to 3.2 units, drifting sideways on a slow sine.
            var local = (t / 1.1f + phases[i]) % 1f;
            var prev = ((t - dt) / 1.1f + phases[i]) % 1f;
            var height = 4f * 3.2f * local * (1f - local);
            var p = balls[i].Position;
            balls[i].Position = new Vector3(p.X + MathF.Cos(t * 1.3f + i) * 2.2f * dt, 0.4f + height, p.Z);
            if (local < prev)
            {
                bursts[i].Play();
            }
        }
        DrawRing(Time.time);
    }

    private void DrawRing(float t)
    {
        for (var i = 0; i < RingCount; i++)
        {
            var a = i * MathF.Tau / RingCount + t * 0.25f;
            var pos = new Vector3(MathF.Cos(a) * 5.6f, 0.15f + 0.12f * MathF.Sin(a * 6 + t * 3), 4f + MathF.Sin(a) * 5.6f);
            ring[i] = Matrix4x4.CreateScale(0.18f) * Matrix4x4.CreateFromYawPitchRoll(a, 0, 0) * Matrix4x4.CreateTranslation(pos);
        }
        Graphics.DrawMeshInstanced(PrimitiveMesh.Cube, ringMaterial, ring, RingCount);
    }
}
