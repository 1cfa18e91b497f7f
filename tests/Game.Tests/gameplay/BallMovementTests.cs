/*
 * Exercises BallMovement and BounceMath with contacts fed in by hand, so each case controls
 * exactly which normals arrive between two steps. MakeBall builds the ball and records its bounce
 * events; Touch plays the part of the physics callbacks by calling BeginContact and then
 * AddContactPoint. Step then turns what was gathered into a new desiredDirection and returns the
 * velocity, which is that direction times maxSpeed. Order matters: contacts count for the next
 * Step, and a bounce in one step affects how contacts in the following step are treated.
 */
using System.Numerics;
using Engine;
using Gameplay;

namespace Game.Tests.Gameplay;

public class BallMovementTests
{
    /// <summary>
    /// Only this layer is in the bounceMask that MakeBall sets; IgnoredLayer stands for everything
    /// outside it.
    /// </summary>
    private const int WallLayer = 8;
    private const int IgnoredLayer = 9;

    /// <summary>
    /// Returns the same direction wherever the ball is. The default +x differs from the +z travel
    /// used with it, so an override that should not happen shows up as a turn.
    /// </summary>
    private sealed class FixedPad : Component, IOverrideBounceNormal
    {
        public Vector3 Direction = new(1f, 0f, 0f);

        public Vector3 GetBounceNormal(Vector3 ballPosition) => Direction;
    }

    /// <summary>
    /// Sets desiredDirection directly, so Step can be called at once. The speed of 10 is the factor
    /// in the expected velocities, and the list receives the vector each OnBounce passes.
    /// </summary>
    private static (BallMovement Movement, List<Vector3> Bounces) MakeBall(Vector3 direction)
    {
        _ = new Runtime();
        var entity = new Entity("Ball");
        var movement = entity.AddComponent<BallMovement>();
        movement.bounceMask = 1 << WallLayer;
        movement.maxSpeed = 10f;
        movement.desiredDirection = direction;
        var bounces = new List<Vector3>();
        movement.OnBounce += bounces.Add;
        return (movement, bounces);
    }

    private static Entity Wall(int layer = WallLayer) => new("Wall") { Layer = layer };

    private static void Touch(BallMovement movement, Entity hit, params Vector3[] normals)
    {
        // Normals are added only when BeginContact accepts the entity, so a refused contact
        // contributes nothing, whatever normals the test passes.
        if (movement.BeginContact(hit))
        {
            foreach (var n in normals)
            {
                movement.AddContactPoint(n);
            }
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The two wall normals add up to the diagonal (-1, 0, -1), and one reflection about it swaps
    /// and negates the parts: (0.6, 0.8) becomes (-0.8, -0.6). Reflecting once per wall would give
    /// (-0.6, -0.8) instead, and two bounce events.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.8f)]
    [InlineData(1f, 0f)]
    [InlineData(0.28f, 0.96f)]
    public void Corner_contacts_in_one_interval_reflect_once_about_the_diagonal(float a, float b)
    {
        var (movement, bounces) = MakeBall(new Vector3(a, 0f, b));
        Touch(movement, Wall(), new Vector3(-1f, 0f, 0f));
        Touch(movement, Wall(), new Vector3(0f, 0f, -1f));

        var velocity = movement.Step();

        AssertNear(new Vector3(-b, 0f, -a), movement.desiredDirection);
        AssertNear(new Vector3(-b, 0f, -a) * 10f, velocity);
        Assert.Single(bounces);
    }

    [Fact]
    public void A_contact_in_the_step_right_after_a_bounce_does_not_reflect_but_one_after_a_free_step_does()
    {
        var (movement, bounces) = MakeBall(Vector3.UnitX);
        Touch(movement, Wall(), -Vector3.UnitX);
        movement.Step();
        AssertNear(-Vector3.UnitX, movement.desiredDirection);

        // The ball now moves along -x and this normal faces it, so an accepted contact would turn
        // it back to +x. It comes in the step straight after a bounce and must be ignored.
        Touch(movement, Wall(), Vector3.UnitX);
        movement.Step();
        AssertNear(-Vector3.UnitX, movement.desiredDirection);
        Assert.Single(bounces);

        // A step with no contacts ends the pause after the bounce, so the same contact reflects
        // the ball this time.
        movement.Step();
        Touch(movement, Wall(), Vector3.UnitX);
        movement.Step();
        AssertNear(Vector3.UnitX, movement.desiredDirection);
        Assert.Equal(2, bounces.Count);
    }

    [Fact]
    public void A_pad_imposes_its_direction_without_reflection_or_bounce_event()
    {
        var (movement, bounces) = MakeBall(Vector3.UnitZ);
        var pad = new Entity("Pad") { Layer = WallLayer };
        pad.AddComponent<FixedPad>().Direction = Vector3.Normalize(new Vector3(1f, 0f, 1f));

        Touch(movement, pad, -Vector3.UnitZ);
        // The override is flagged on contact, before Step runs, and the normal passed with it is
        // not counted as a wall contact.
        Assert.True(movement.overrideDirection);
        Assert.Equal(0, movement.steepContactCount);
        var velocity = movement.Step();

        AssertNear(Vector3.Normalize(new Vector3(1f, 0f, 1f)), movement.desiredDirection);
        AssertNear(Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 10f, velocity);
        Assert.Empty(bounces);
        // Step uses the override up; if it stayed set, the pad would go on steering the ball after
        // contact ended.
        Assert.False(movement.overrideDirection);
    }

    /// <summary>
    /// A pad touched together with a wall (normal −z: the wall is ahead) keeps its direction unless that points
    /// into the wall, which would pin the ball there; then it is reflected about the wall.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(1f, -1f, 1f, -1f)]
    [InlineData(0f, 1f, 0f, -1f)]
    [InlineData(1f, 1f, 1f, -1f)]
    public void A_pad_touched_together_with_a_wall_keeps_its_direction_unless_it_points_into_the_wall(float x, float z, float expectedX, float expectedZ)
    {
        var (movement, bounces) = MakeBall(Vector3.UnitZ);
        var pad = new Entity("Pad") { Layer = WallLayer };
        pad.AddComponent<FixedPad>().Direction = Vector3.Normalize(new Vector3(x, 0f, z));
        // The wall's normal decides which directions survive. (1, 0) runs along the wall and (0,
        // -1) away from it, so both stay; (1, 1) has a part going into the wall, so its z is
        // flipped to give (1, -1).
        Touch(movement, Wall(), -Vector3.UnitZ);
        Touch(movement, pad, -Vector3.UnitZ);

        movement.Step();

        var expected = Vector3.Normalize(new Vector3(expectedX, 0f, expectedZ));
        AssertNear(expected, movement.desiredDirection);
        // Unlike a pad touched alone, a pad together with a wall raises one bounce, and the event
        // carries the final direction.
        AssertNear(expected, Assert.Single(bounces));
    }

    [Fact]
    public void Contacts_off_the_bounce_mask_change_nothing()
    {
        var (movement, bounces) = MakeBall(Vector3.UnitZ);
        var off = Wall(IgnoredLayer);
        // The pad component is there to show that the layer mask also rules out overrides, not
        // only reflections.
        off.AddComponent<FixedPad>();

        Touch(movement, off, -Vector3.UnitZ);

        Assert.Equal(Vector3.Zero, movement.contactNormal);
        Assert.Equal(0, movement.steepContactCount);
        Assert.False(movement.overrideDirection);
        movement.Step();
        Assert.Equal(Vector3.UnitZ, movement.desiredDirection);
        Assert.Empty(bounces);
    }

    [Fact]
    public void Cancelling_normals_keep_the_direction_but_still_raise_the_bounce()
    {
        var (movement, bounces) = MakeBall(Vector3.UnitZ);
        // Opposite normals sum to zero and leave no axis to reflect about, so the direction stays.
        // The contacts still happened, so the bounce event is still raised.
        Touch(movement, Wall(), Vector3.UnitX, -Vector3.UnitX);

        movement.Step();

        AssertNear(Vector3.UnitZ, movement.desiredDirection);
        Assert.Single(bounces);
    }

    [Fact]
    public void A_vertical_reflection_normalises_to_rest()
    {
        // Bounce drops the vertical part after reflecting. UnitY reflects to -UnitY, which leaves
        // nothing on the plane, and the result must be zero and not NaN. The slanted vector below
        // keeps its x part, which is scaled back to length one.
        Assert.Equal(Vector3.Zero, BounceMath.Bounce(Vector3.UnitY, Vector3.UnitY));
        AssertNear(Vector3.UnitX, BounceMath.Bounce(Vector3.Normalize(new Vector3(1f, 1f, 0f)), Vector3.UnitY));
    }

    /// <summary>A bad vector from a caller, a pad or a contact is refused before it can become the body's velocity.</summary>
    [Theory]
    [InlineData("move", float.NaN)]
    [InlineData("move", float.PositiveInfinity)]
    [InlineData("pad", float.NaN)]
    [InlineData("normal", float.NaN)]
    [InlineData("normal", float.NegativeInfinity)]
    public void A_direction_or_normal_that_is_not_finite_leaves_the_ball_on_its_line(string source, float bad)
    {
        var (movement, bounces) = MakeBall(Vector3.UnitZ);
        var vector = new Vector3(bad, 0f, 1f);
        switch (source)
        {
            // Covers both ways a caller can set the direction, the method and the property;
            // neither may replace the +z line.
            case "move":
                movement.Move(vector);
                movement.desiredDirection = vector;
                break;
            case "pad":
                var pad = new Entity("Pad") { Layer = WallLayer };
                pad.AddComponent<FixedPad>().Direction = vector;
                // No normals are passed, so only the pad's own direction can disturb the ball.
                Touch(movement, pad);
                break;
            default:
                Touch(movement, Wall(), vector);
                break;
        }

        // A refused vector must leave the stored direction exactly as it was, so this compares
        // without a tolerance.
        Assert.Equal(Vector3.UnitZ * 10f, movement.Step());
        Assert.Equal(Vector3.UnitZ, movement.desiredDirection);
        Assert.Empty(bounces);
    }

    [Fact]
    public void Stop_halts_the_ball_at_the_next_step()
    {
        var (movement, _) = MakeBall(Vector3.UnitZ);
        Assert.Equal(Vector3.UnitZ * 10f, movement.Step());
        movement.Stop();
        Assert.Equal(Vector3.Zero, movement.Step());
    }

    /// <summary>
    /// Layer n is bit n of the mask: 0b1000 holds layer 3 only. The mask -1 has all 32 bits set,
    /// and layer 31 is the sign bit, so a membership test that asked for a result above zero would
    /// miss it.
    /// </summary>
    [Theory]
    [InlineData(0b1000, 3, true)]
    [InlineData(0b1000, 2, false)]
    [InlineData(-1, 31, true)]
    [InlineData(0, 0, false)]
    public void Layer_mask_membership(int mask, int layer, bool expected) => Assert.Equal(expected, BounceMath.InMask(mask, layer));
}
