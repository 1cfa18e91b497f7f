using System.Numerics;
using Engine.Physics;

namespace Gameplay;

public sealed partial class BallMovement
{
    public Rigidbody? body;

    partial void AwakeBody() => body = GetComponent<Rigidbody>();

    partial void ApplyVelocity(Vector3 value)
    {
        if (body is not null)
        {
            body.velocity = value;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!BeginContact(collision.entity))
        {
            return;
        }
        for (var i = 0; i < collision.contactCount; i++)
        {
            AddContactPoint(collision.GetContact(i).normal);
        }
    }
}
