using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Content;

/// <summary>
/// Moves the engine demo along: boxes and balls fall onto the ground and stack, balls leave trails and burst
/// on hard landings, a drop every second keeps it going (the oldest drop is reused beyond a dozen), and a
/// ring of instanced cubes is redrawn every frame.
/// </summary>
internal sealed class EngineDemoDriver : Component
{
    private const int RingCount = 240;
    /// <summary>
    /// Pool size. With a launch every 0.8 s, a body is picked up again after about 12 × 0.8 = 9.6 s
    /// of game time.
    /// </summary>
    private const int MaxDrops = 12;

    /// <summary>
    /// Start takes entries 0 to 3 for the tower and 4 to 6 for the balls by fixed index, so at
    /// least seven colours are needed. MakeDrops wraps round with a remainder and works with any
    /// non-zero count.
    /// </summary>
    private static readonly Color[] Palette =
    [
        new(0.98f, 0.6f, 0.25f), new(0.45f, 0.8f, 0.4f), new(0.95f, 0.85f, 0.3f), new(0.55f, 0.5f, 0.95f),
        new(1f, 0.45f, 0.2f), new(0.35f, 0.9f, 0.95f), new(0.95f, 0.4f, 0.85f),
    ];

    /// <summary>
    /// Refilled in place by DrawRing, so drawing needs no new array each frame.
    /// </summary>
    private readonly Matrix4x4[] ring = new Matrix4x4[RingCount];
    private readonly List<ParticleSystem> bursts = new();
    private readonly List<Rigidbody> drops = new();
    private Material ringMaterial = null!;
    private PhysicMaterial bouncy = null!;
    private float nextDrop = 1f;
    private int dropCount;

    /// <summary>Game speed (the panel's slider).</summary>
    public float Speed
    {
        get => Clock.TimeScale;
        // The lower bound stays above zero so that game time, and with it the drops and the ring,
        // cannot be stopped from here.
        set => Clock.TimeScale = Math.Clamp(value, 0.1f, 3f);
    }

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
        bouncy = new PhysicMaterial("Bouncy") { Bounciness = 0.85f, DynamicFriction = 0.3f, StaticFriction = 0.3f };
        for (var i = 0; i < 4; i++)
        {
            // A loose tower dropped from above, so it falls and settles into a stack.
            Box(new Vector3(-0.15f * (i % 2), 1.2f + i * 1.3f, 7f), new Vector3(1.6f, 0.8f, 0.8f), Palette[i], MathEx.Euler(0, i * 9f, 0));
        }
        Ball(new Vector3(-1.6f, 9f, 3.5f), Palette[4]);
        Ball(new Vector3(1.4f, 12f, 5f), Palette[5]);
        Ball(new Vector3(0.1f, 15f, 1.2f), Palette[6]);
        MakeDrops();
        EngineDemo.Box(null, "Pillar", PrimitiveMesh.Cylinder, new Vector3(3.2f, 0.75f, 7.5f), new Vector3(0.8f, 0.75f, 0.8f), EngineDemo.Solid("Pillar", new Color(0.85f, 0.85f, 0.9f)));
        EngineDemo.Box(null, "Capsule", PrimitiveMesh.Capsule, new Vector3(-2.2f, 1f, 10f), new Vector3(0.9f, 0.5f, 0.9f), EngineDemo.Solid("Capsule", new Color(0.3f, 0.75f, 0.65f)));
    }

    private Rigidbody Box(Vector3 at, Vector3 scale, Color color, Quaternion rotation)
    {
        var e = EngineDemo.Box(null, "Box", PrimitiveMesh.Cube, at, scale, EngineDemo.Solid("Box", color));
        e.Transform.Rotation = rotation;
        e.AddComponent<BoxCollider>();
        var body = e.AddComponent<Rigidbody>();
        body.Mass = 1f;
        return body;
    }

    private Rigidbody Ball(Vector3 at, Color color)
    {
        var e = EngineDemo.Box(null, "Ball", PrimitiveMesh.Sphere, at, new Vector3(0.8f), EngineDemo.Solid("Ball", color));
        e.GetComponent<MeshRenderer>()!.material.SetFloat("_Glossiness", 0.7f);
        var collider = e.AddComponent<SphereCollider>();
        collider.SharedMaterial = bouncy;
        var body = e.AddComponent<Rigidbody>();
        body.Mass = 0.5f;
        var trail = e.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = 0.45f;
        trail.color = color.WithAlpha(0.8f);
        var fx = new Entity("Burst", e.Transform);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.count = 26;
        ps.speed = 5f;
        ps.size = 0.3f;
        ps.color = Color.Lerp(color, Color.White, 0.4f);
        // Room for several bursts at once (landings in quick succession, the panel's button), made now rather
        // than while the demo runs.
        ps.Reserve(256);
        e.AddComponent<BurstOnImpact>().burst = ps;
        bursts.Add(ps);
        return body;
    }

    protected override void Update()
    {
        if (Clock.Time >= nextDrop)
        {
            // Counted from now, not from the missed due time, so a long frame yields one drop
            // instead of several in a row.
            nextDrop = Clock.Time + 0.8f;
            Drop();
        }
        DrawRing(Clock.Time);
    }

    /// <summary>The drops are made up front (parked, inactive) so the running demo allocates nothing.</summary>
    private void MakeDrops()
    {
        for (var i = 0; i < MaxDrops; i++)
        {
            var color = Palette[i % Palette.Length];
            // Every third body is a ball: indexes 2, 5, 8 and 11, which gives four balls and eight
            // boxes.
            var body = i % 3 == 2 ? Ball(Vector3.Zero, color) : Box(Vector3.Zero, new Vector3(0.7f), color, Quaternion.Identity);
            body.Entity.SetActive(false);
            drops.Add(body);
        }
    }

    private void Drop()
    {
        // Round robin: launches 1 to 12 use indexes 0 to 11, and launch 13 takes index 0 again,
        // the body that was launched longest ago.
        var body = drops[dropCount++ % MaxDrops];
        var at = new Vector3(Rng.Range(-2.5f, 2.5f), 7f, Rng.Range(2.5f, 8f));
        var rotation = MathEx.Euler(Rng.Range(0f, 90f), Rng.Range(0f, 90f), 0);
        body.Transform.Position = at;
        body.Transform.Rotation = rotation;
        if (!body.Entity.ActiveSelf)
        {
            body.Entity.SetActive(true);
        }
        // A reused body still has the motion of its last fall, so its pose and both velocities are
        // reset along with the transform.
        body.position = at;
        body.rotation = rotation;
        body.velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        // Cleared after the move; otherwise the trail could draw a streak from the old resting
        // place to the new start. Boxes have no trail, hence the null check.
        body.GetComponent<TrailRenderer>()?.Clear();
    }

    private void DrawRing(float t)
    {
        for (var i = 0; i < RingCount; i++)
        {
            // 240 cubes stand 1.5° apart, and the time term turns the ring once in about 25 s (Tau
            // / 0.25).
            var a = i * MathF.Tau / RingCount + t * 0.25f;
            // A circle of radius 5.6 round z = 4, with six waves along it; the height swings
            // between 0.03 and 0.27.
            var pos = new Vector3(MathF.Cos(a) * 5.6f, 0.15f + 0.12f * MathF.Sin(a * 6 + t * 3), 4f + MathF.Sin(a) * 5.6f);
            // System.Numerics multiplies left to right: scale, then turn, then move. Another order
            // would scale or swing the position as well.
            ring[i] = Matrix4x4.CreateScale(0.18f) * Matrix4x4.CreateFromYawPitchRoll(a, 0, 0) * Matrix4x4.CreateTranslation(pos);
        }
        Graphics.DrawMeshInstanced(PrimitiveMesh.Cube, ringMaterial, ring, RingCount);
    }
}
