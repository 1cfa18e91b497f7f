using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Gameplay;

public sealed partial class BallMovement
{
    public Rigidbody? body;

    // The last pose a physics step left finite, put back when a step does not.
    private Vector3 finitePosition;
    private Quaternion finiteRotation = Quaternion.Identity;

    partial void AwakeBody() => body = GetComponent<Rigidbody>();

    partial void EnableBody()
    {
        finitePosition = Transform.Position;
        finiteRotation = Transform.Rotation;
        StartCoroutine(KeepPoseFinite());
    }

    partial void ApplyVelocity(Vector3 value)
    {
        if (body is not null)
        {
            body.velocity = value;
        }
    }

    /// <summary>
    /// The physics library can turn a resting or squeezed contact of a body whose rotation is locked into a NaN pose
    /// (a ball held against a pad, or pressed between the runner's paddle and a wall). Such a pose never recovers and
    /// reaches the camera, the bot and every reader of the ball's position, so each step's result is checked before
    /// the frame goes on and the last finite pose is put back.
    /// </summary>
    private IEnumerator KeepPoseFinite()
    {
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            RepairPose();
        }
    }

    /// <summary>Records a finite pose, or puts the last finite one back; returns false when a repair was needed.</summary>
    public bool RepairPose()
    {
        if (body is null)
        {
            return true;
        }
        var position = body.position;
        var rotation = body.rotation;
        if (BounceMath.IsFinite(position) && float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) && BounceMath.IsFinite(body.velocity))
        {
            finitePosition = position;
            finiteRotation = rotation;
            return true;
        }
        body.position = finitePosition;
        body.rotation = finiteRotation;
        body.velocity = velocity;
        body.AngularVelocity = Vector3.Zero;
        return false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!BeginContact(collision.Entity))
        {
            return;
        }
        var sum = Vector3.Zero;
        for (var i = 0; i < collision.ContactCount; i++)
        {
            var normal = collision.GetContact(i).normal;
            AddContactPoint(normal);
            sum += BounceMath.IsFinite(normal) ? normal : Vector3.Zero;
        }
        Touch(collision.Collider, sum);
    }

    protected override void OnCollisionExit(Collision collision) => Untouch(collision.Collider);

    // The reflecting surfaces the ball touches now, with the normal each had when the contact began; a few at most.
    private readonly (Collider? Collider, Vector3 Normal)[] touched = new (Collider?, Vector3)[4];

    private void Touch(Collider collider, Vector3 normal)
    {
        Untouch(collider);
        for (var i = 0; i < touched.Length; i++)
        {
            if (touched[i].Collider is null)
            {
                touched[i] = (collider, normal);
                return;
            }
        }
    }

    private void Untouch(Collider collider)
    {
        for (var i = 0; i < touched.Length; i++)
        {
            if (touched[i].Collider == collider)
            {
                touched[i] = default;
            }
        }
    }

    private partial Vector3 TouchedNormal()
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < touched.Length; i++)
        {
            // A surface destroyed or switched off while touched may never report the end of the contact.
            if (touched[i].Collider is { } c && (!c.IsAlive || !c.Entity.ActiveInHierarchy))
            {
                touched[i] = default;
            }
            sum += touched[i].Normal;
        }
        return sum;
    }
}
