/*
 * Checks how FinishZone ends a level: the runner's entry marks it finished, removes the ball,
 * brings in the zone's uncollected coins and, after a pause, reports the win. Finish builds the
 * zone with one coin-spawning target beneath it, and must be called before the fixture is
 * activated. The tests call Enter directly, so no physics contact is needed, and read the outcome
 * from the fixture's recorded states and model.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Gameplay;
using Models;

namespace Game.Tests.Gameplay;

public class FinishZoneTests
{
    private static (FinishZone Zone, SpawnCoinsOnHit Target) Finish(LevelFixture f)
    {
        var holder = new Entity("Templates");
        holder.SetActive(false);
        var coinEntity = new Entity("Coin", holder.Transform) { Layer = GameLayers.Coin };
        coinEntity.AddComponent<Rigidbody>();
        coinEntity.AddComponent<BoxCollider>();
        var template = coinEntity.AddComponent<Coin>();

        var zone = new Entity("Finish", f.Root.Transform);
        zone.Transform.Position = new Vector3(0f, 0f, 40f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var target = new Entity("Target", zone.Transform);
        target.Transform.LocalPosition = new Vector3(0f, 1f, 4f);
        target.AddComponent<BoxCollider>();
        var spawn = target.AddComponent<SpawnCoinsOnHit>();
        spawn.coinTemplate = template;
        spawn.moneyCount = 3;
        // Zero keeps spawned coins lying where they are until the zone or a test collects them.
        spawn.coinCollectDistance = 0f;
        return (zone.AddComponent<FinishZone>(), spawn);
    }

    [Fact]
    public void The_runner_entering_wins_after_the_pause_once_and_the_zone_coins_fly_in()
    {
        using var f = new LevelFixture();
        var (zone, target) = Finish(f);
        f.Activate();
        target.OnBallHit(f.Ball);
        // The zone learns of coins spawned by a target beneath it as the hit happens, with no
        // frame in between.
        Assert.Equal(3, zone.coins.Count);
        f.Runtime.Frame(LevelFixture.Dt);

        zone.Enter(f.Player.Entity);
        // The second entry must neither report a second win nor pay the coins again.
        zone.Enter(f.Player.Entity);
        Assert.True(f.Player.isFinished);
        // After 60 frames (1 s) the ball is gone but the win is still pending. The 15 further
        // frames take it past the pause.
        f.Runtime.Frames(60);
        Assert.Empty(f.States);
        Assert.False(f.Ball.IsAlive);
        f.Runtime.Frames(15);

        Assert.Equal([GameState.LevelCompleted], f.States);
        Assert.Equal(3, f.Model.LevelMoney);
    }

    [Fact]
    public void A_ball_or_a_child_of_the_runner_counts_only_when_it_belongs_to_the_runner()
    {
        using var f = new LevelFixture();
        var (zone, _) = Finish(f);
        var child = new Entity("Paddle", f.Player.Transform);
        f.Activate();

        // The ball goes first because triggered stays set once the runner's child has entered.
        zone.Enter(f.Ball.Entity);
        Assert.False(zone.triggered);
        zone.Enter(child);
        Assert.True(zone.triggered);
    }

    [Fact]
    public void Coins_already_collected_by_the_runner_are_not_counted_again()
    {
        using var f = new LevelFixture();
        var (zone, target) = Finish(f);
        f.Activate();
        target.OnBallHit(f.Ball);
        // One coin is paid before the finish, so the zone may add just the other two: 1 + 2 = 3,
        // where a recount would give 4.
        zone.coins[0].Collect(0f);
        f.Runtime.Frames(20);
        Assert.Equal(1, f.Model.LevelMoney);

        zone.Enter(f.Player.Entity);
        f.Runtime.Frames(80);
        Assert.Equal(3, f.Model.LevelMoney);
        Assert.Equal([GameState.LevelCompleted], f.States);
    }

    [Fact]
    public void An_untouched_finish_reports_the_win_after_the_pause_with_no_coins()
    {
        using var f = new LevelFixture();
        var (zone, _) = Finish(f);
        f.Activate();
        zone.Enter(f.Player.Entity);
        // 71 frames are about 1.18 s and 73 about 1.22 s, so these two checks pin the pause
        // between those times.
        f.Runtime.Frames(71);
        Assert.Empty(f.States);
        f.Runtime.Frames(2);
        Assert.Equal([GameState.LevelCompleted], f.States);
        Assert.Equal(0, f.Model.LevelMoney);
    }
}
