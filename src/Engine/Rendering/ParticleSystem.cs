using System.Numerics;

namespace Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float Age;
    public float Lifetime;
    public float size;
}

/// <summary>
/// Bursts of round particles: <see cref="Emit"/> (or <see cref="Play"/>, which emits <see cref="count"/>) sends
/// particles from the entity's position in random directions at <see cref="speed"/>; they fall under
/// <see cref="Gravity"/>, shrink and fade over <see cref="Lifetime"/>. Simulated in Update with a private random
/// sequence, so effects never disturb the game's global random numbers.
/// </summary>
public class ParticleSystem : Component
{
    public const int MaxParticles = 2048;

    /// <summary>Particles per <see cref="Play"/>.</summary>
    public int count = 24;

    /// <summary>Initial speed in units per second (each particle 50–100 % of it).</summary>
    public float speed = 4f;

    /// <summary>Seconds each particle lives (each 60–100 % of it).</summary>
    public float Lifetime = 0.8f;

    /// <summary>Diameter in world units at birth.</summary>
    public float size = 0.25f;

    public Color color = new(1f, 0.85f, 0.3f);

    /// <summary>Multiplier of the standard 9.81 units/s² downward pull.</summary>
    public float Gravity = 1f;

    /// <summary>0 sprays in every direction; 1 only in the upper half (fountains, ground hits).</summary>
    public float UpwardBias = 0.5f;

    /// <summary>Emit a burst on the first frame (so fields set right after AddComponent still count).</summary>
    public bool PlayOnAwake = true;

    /// <summary>Destroy the entity once a burst has played out (effects spawned from templates).</summary>
    public bool DestroyWhenDone;

    /// <summary>Additive colour blending (glows) instead of plain alpha.</summary>
    public bool Additive = true;

    [NotCopied]
    private Particle[]? particles;

    // A copy made from a template starts with no particles and plays its own first burst.
    [NotCopied]
    private int alive;
    [NotCopied]
    private bool played;
    private uint seed = 0x9E3779B9u;

    /// <summary>Live particles, valid until the next Update.</summary>
    public ReadOnlySpan<Particle> Particles => particles is null ? default : particles.AsSpan(0, alive);

    public int ParticleCount => alive;

    public bool IsPlaying => alive > 0;

    /// <summary>Emits a burst of <see cref="count"/>.</summary>
    public void Play() => Emit(count);

    /// <summary>Kills every live particle.</summary>
    public void Clear() => alive = 0;

    /// <summary>
    /// Makes room for <paramref name="capacity"/> live particles now (at most <see cref="MaxParticles"/>), so that
    /// bursts that overlap later add particles without allocating.
    /// </summary>
    public void Reserve(int capacity)
    {
        capacity = Math.Clamp(capacity, 1, MaxParticles);
        if (particles is null || particles.Length < capacity)
        {
            Array.Resize(ref particles, capacity);
        }
    }

    /// <summary>Adds <paramref name="n"/> particles at the entity's position (beyond <see cref="MaxParticles"/> they are dropped).</summary>
    public void Emit(int n)
    {
        particles ??= new Particle[Math.Min(MaxParticles, Math.Max(64, count * 2))];
        var origin = Transform.Position;
        for (var i = 0; i < n; i++)
        {
            if (alive == particles.Length)
            {
                if (particles.Length >= MaxParticles)
                {
                    break;
                }
                Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
            }
            var dir = RandomDirection();
            particles[alive++] = new Particle
            {
                position = origin,
                velocity = dir * speed * (0.5f + 0.5f * Next()),
                Lifetime = Lifetime * (0.6f + 0.4f * Next()),
                size = size,
            };
        }
        played = true;
    }

    protected internal override void OnEnable()
    {
        RenderWorld.Add(RenderWorld.Of(Entity.Runtime).ParticleSystems, this);
        // The entity's creation number, not its hash code: that one depends on the thread that first asked for it
        // and on every object hashed before, so the same scene would burst differently from one build to the next.
        seed ^= (uint)(Entity.Sequence * 2654435761L);
        if (seed == 0)
        {
            // xorshift never leaves zero.
            seed = 0x9E3779B9u;
        }
    }

    protected internal override void Start()
    {
        if (PlayOnAwake && !played)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => RenderWorld.Of(Entity.Runtime).ParticleSystems.Remove(this);

    protected internal override void Update()
    {
        if (particles is null)
        {
            return;
        }
        var dt = Clock.DeltaTime;
        var pull = new Vector3(0, -9.81f * Gravity * dt, 0);
        for (var i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--alive];
                i--;
                continue;
            }
            p.velocity += pull;
            p.position += p.velocity * dt;
        }
        if (played && alive == 0 && DestroyWhenDone)
        {
            Destroy(Entity);
        }
    }

    private Vector3 RandomDirection()
    {
        for (var tries = 0; tries < 8; tries++)
        {
            var v = new Vector3(Next() * 2 - 1, Next() * 2 - 1, Next() * 2 - 1);
            var l = v.LengthSquared();
            if (l is > 1e-4f and <= 1f)
            {
                v /= MathF.Sqrt(l);
                v.Y = MathF.Abs(v.Y) * UpwardBias + v.Y * (1 - UpwardBias);
                return Vector3.Normalize(v);
            }
        }
        return Vector3.UnitY;
    }

    /// <summary>xorshift32 in [0, 1).</summary>
    private float Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed >> 8) * (1f / 16777216f);
    }
}
