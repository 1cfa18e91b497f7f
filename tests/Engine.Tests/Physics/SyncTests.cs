/*
 * Checks that a ray cast sees a resting wall's new state as soon as its parent moves or scales, or
 * its layer changes, without a physics step in between. The theory builds a wall under a holder
 * entity, lets it settle, applies one edit, casts a ray at once and again after a step, and
 * expects both rays to agree.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The sync looks only at transforms that reported a change: changes that reach a collider indirectly.</summary>
public sealed class SyncTests
{
    public enum Edit
    {
        MoveParent,
        ScaleParent,
        ChangeLayer,
    }

    /// <summary>
    /// The expected distance is the wall's near face along z; -1 means no hit. Moving the holder to
    /// z = 2 puts the wall's centre at 7 and its face at 7 - 0.5 = 6.5.
    /// </summary>
    [Theory]
    [InlineData(Edit.MoveParent, false, 6.5f)]
    [InlineData(Edit.MoveParent, true, 6.5f)]
    [InlineData(Edit.ScaleParent, false, 13.5f)]
    [InlineData(Edit.ChangeLayer, false, -1f)]
    [InlineData(Edit.ChangeLayer, true, -1f)]
    public void ChangeOfARestingCollider_IsSeenByTheNextRay(Edit edit, bool withBody, float expectedDistance)
    {
        var rt = new Runtime();
        var holder = new Entity("holder");
        var wall = PhysicsFixture.Box("wall", new Vector3(0, 0, 5), new Vector3(2, 2, 1), holder.Transform);
        if (withBody)
        {
            wall.AddComponent<Rigidbody>().UseGravity = false;
        }
        rt.Steps(3);
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal(4.5f, hit.Distance, 3);

        switch (edit)
        {
            case Edit.MoveParent:
                holder.Transform.Position = new Vector3(0, 0, 2);
                break;
            case Edit.ScaleParent:
                // The wall's centre goes to z = 15 and it is 3 deep.
                holder.Transform.LocalScale = new Vector3(1, 1, 3);
                break;
            default:
                wall.Layer = 8;
                break;
        }

        // Masking to Default hides the wall once it is on layer 8.
        var hitNow = Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, LayerMask.GetMask("Default"));
        Assert.Equal(expectedDistance >= 0f, hitNow);
        if (hitNow)
        {
            Assert.Equal(expectedDistance, hit.Distance, 3);
        }
        rt.Steps(1);
        Assert.Equal(hitNow, Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.GetMask("Default")));
    }
}
