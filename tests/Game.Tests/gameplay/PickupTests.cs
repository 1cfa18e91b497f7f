/*
 * Checks how pickups look and how they are collected: their size by camera distance, their
 * bobbing, and the flight to the runner. Time passes only through Runtime.Frame with the fixed
 * step Dt, so durations translate directly into frame counts. The collecting test puts both
 * components on one gem, because activating the Collectible must also switch off the PowerUp that
 * would move it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Gameplay;

namespace Game.Tests.Gameplay;

public class PickupTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The last two rows are the limits, 5 far away and 1.5 close by; 3.25 lies midway between
    /// them.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 3.25f)]
    [InlineData(20f, 5f)]
    [InlineData(0f, 1.5f)]
    public void PowerUp_scales_with_the_camera_distance_within_its_limits(float distance, float expected)
    {
        _ = new Runtime();
        var power = new Entity("Gem").AddComponent<PowerUp>();
        Assert.Equal(expected, power.ScaleForDistance(distance), 4);
    }

    [Fact]
    public void PowerUp_bobs_about_its_start_height()
    {
        var runtime = new Runtime();
        var e = new Entity("Gem");
        e.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var power = e.AddComponent<PowerUp>();
        power.amplitude = 0.5f;
        power.frequency = 4f;
        var min = float.MaxValue;
        var max = float.MinValue;
        // Two seconds are enough to reach both ends of the swing: start height 2 with amplitude
        // 0.5 gives 1.5 and 2.5.
        for (var i = 0; i < 120; i++)
        {
            runtime.Frame(Dt);
            min = MathF.Min(min, e.Transform.LocalPosition.Y);
            max = MathF.Max(max, e.Transform.LocalPosition.Y);
        }
        Assert.InRange(min, 1.5f, 1.55f);
        Assert.InRange(max, 2.45f, 2.5f);
    }

    [Fact]
    public void A_collectible_arcs_to_the_runner_stops_bobbing_and_leaves_its_effect_on_the_runner()
    {
        var runtime = new Runtime();
        var holder = new Entity("Templates");
        // The inactive holder keeps the template itself out of play, so the effect found later has
        // to be a copy.
        holder.SetActive(false);
        var fx = new Entity("Sparkle", holder.Transform);
        var runner = new Entity("Runner") { Tag = Collectible.PlayerTag };
        runner.Transform.Position = new Vector3(2f, 0f, 10f);
        var runnerBox = runner.AddComponent<BoxCollider>();
        var gem = new Entity("Gem");
        gem.Transform.Position = new Vector3(-2f, 1f, 8f);
        var collectible = gem.AddComponent<Collectible>();
        collectible.duration = 0.5f;
        collectible.jumpHeight = 3f;
        collectible.onCollectFx = fx;
        var power = gem.AddComponent<PowerUp>();
        runtime.Frame(Dt);

        collectible.Activate(runnerBox.Transform);
        Assert.False(power.Enabled);
        var peak = 0f;
        // A duration of 0.5 s is 30 frames; the cap of 40 leaves some slack and still ends the
        // loop if the gem never dies.
        for (var i = 0; i < 40 && gem.IsAlive; i++)
        {
            runtime.Frame(Dt);
            peak = MathF.Max(peak, gem.Transform.Position.Y);
        }

        Assert.False(gem.IsAlive);
        Assert.InRange(peak, 1.5f, 3f);
        Assert.Equal("Sparkle(Clone)", Assert.Single(runner.Transform.Children).Entity.Name);
    }
}
