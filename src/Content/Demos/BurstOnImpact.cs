using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Content;

/// <summary>Plays a particle burst when its body lands hard enough.</summary>
internal sealed class BurstOnImpact : Component
{
    public ParticleSystem? burst;

    /// <summary>Relative speed in units per second below which a touch makes no burst.</summary>
    public float minimumSpeed = 2.5f;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (burst is not null && collision.RelativeVelocity.LengthSquared() >= minimumSpeed * minimumSpeed)
        {
            burst.Play();
        }
    }
}
