using Engine;
using Engine.Physics;

namespace Prototypes;

/// <summary>
/// A breakable object: the first contact from an entity tagged "Player" hides the intact <see cref="view"/>,
/// shows the <see cref="fractures"/> and blasts every fragment away from the contact point with a strength
/// proportional to the hit's impulse.
/// </summary>
public sealed class Fracture : Component
{
    public const string PlayerTag = "Player";

    /// <summary>Parent whose direct children are the fragments, each with a rigid body; inactive until the break.</summary>
    public Transform? fractures;

    /// <summary>The intact model, hidden at the break.</summary>
    public Transform? view;

    /// <summary>Explosion strength per unit of contact impulse.</summary>
    public float force;

    public float radius;

    internal bool _activated;

    public bool IsBroken => _activated;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_activated || !collision.Entity.CompareTag(PlayerTag))
        {
            return;
        }
        _activated = true;
        fractures?.Entity.SetActive(true);
        view?.Entity.SetActive(false);
        if (fractures is null)
        {
            return;
        }
        var centre = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        var strength = force * collision.Impulse.Length();
        foreach (var child in fractures.Children)
        {
            child.Entity.GetComponent<Rigidbody>()?.AddExplosionForce(strength, centre, radius);
        }
    }
}
