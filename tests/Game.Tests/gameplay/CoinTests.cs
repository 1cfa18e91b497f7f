/*
 * Checks coins from spawning to payout: a hit on a SpawnCoinsOnHit target creates a batch of
 * clones, and a collected coin flies to the runner, adds its money and is destroyed. Templates sit
 * under an inactive holder, and the copies made from them are what the tests observe. LevelFixture
 * supplies the runner, the ball and the model whose LevelMoney shows the payout.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Gameplay;
using Models;

namespace Game.Tests.Gameplay;

public class CoinTests
{
    private static Coin CoinTemplate(Entity holder)
    {
        var e = new Entity("Coin", holder.Transform) { Layer = GameLayers.Coin };
        e.AddComponent<Rigidbody>();
        e.AddComponent<BoxCollider>();
        return e.AddComponent<Coin>();
    }

    private static SpawnCoinsOnHit Spawner(Coin template, int money, float collect)
    {
        var target = new Entity("Target");
        // With a scale of 2 around (2, 1, 30) the box reaches one unit each way, which gives the
        // 1..3, 0..2 and 29..31 ranges asserted for the coins.
        target.Transform.Position = new Vector3(2f, 1f, 30f);
        target.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        target.AddComponent<BoxCollider>();
        var spawn = target.AddComponent<SpawnCoinsOnHit>();
        spawn.coinTemplate = template;
        spawn.moneyCount = money;
        spawn.coinCollectDistance = collect;
        return spawn;
    }

    [Fact]
    public void Every_hit_spawns_a_full_batch_inside_the_collider_bounds_with_the_spawner_collect_distance()
    {
        using var f = new LevelFixture();
        var holder = new Entity("Templates");
        holder.SetActive(false);
        var spawn = Spawner(CoinTemplate(holder), 3, 7f);
        f.Activate();
        var spawned = new List<Coin>();
        spawn.onSpawn += spawned.Add;

        // Two hits with a money count of 3 must give 6 coins, since the batch is not used up by
        // the first hit.
        spawn.OnBallHit(f.Ball);
        spawn.OnBallHit(f.Ball);

        Assert.Equal(6, spawned.Count);
        Assert.All(spawned, c =>
        {
            Assert.Equal(7f, c.collectDistance);
            var p = c.Transform.Position;
            Assert.InRange(p.X, 1f, 3f);
            Assert.InRange(p.Y, 0f, 2f);
            Assert.InRange(p.Z, 29f, 31f);
        });
    }

    [Fact]
    public void Collect_called_twice_adds_money_once_and_the_coin_flies_to_the_runner()
    {
        using var f = new LevelFixture();
        var holder = new Entity("Templates");
        holder.SetActive(false);
        var coin = EngineObject.Instantiate(CoinTemplate(holder), new Vector3(3f, 0f, 5f), Quaternion.Identity);
        // A collect distance of zero stops the coin from being picked up by the runner's nearness,
        // so the explicit Collect calls alone start the flight.
        coin.collectDistance = 0f;
        f.Activate();
        f.Runtime.Frames(30);
        Assert.False(coin.collected);

        coin.Collect(0.5f);
        // The second call has no delay. Had it replaced the first, the coin would be on its way
        // before the 0.5 s wait is over, and the check after 20 frames (0.33 s) would find money.
        coin.Collect(0f);
        f.Runtime.Frames(20);
        Assert.Null(coin.Transform.Parent);
        Assert.Equal(0, f.Model.LevelMoney);
        f.Runtime.Frames(30);

        Assert.False(coin.IsAlive);
        Assert.Equal(1, f.Model.LevelMoney);
    }

    [Fact]
    public void A_runner_within_the_collect_distance_collects_a_coin_and_a_zero_distance_coin_waits()
    {
        using var f = new LevelFixture();
        var holder = new Entity("Templates");
        holder.SetActive(false);
        var template = CoinTemplate(holder);
        // This coin lies about 1.41 units from the runner, inside its distance of 4. The waiting
        // one is nearer, at about 0.71, yet must stay because its distance is zero.
        var near = EngineObject.Instantiate(template, new Vector3(1f, 0f, 1f), Quaternion.Identity);
        near.collectDistance = 4f;
        var waiting = EngineObject.Instantiate(template, new Vector3(0.5f, 0f, 0.5f), Quaternion.Identity);
        waiting.collectDistance = 0f;
        f.Activate();
        f.Runtime.Frames(40);

        Assert.False(near.IsAlive);
        Assert.True(waiting.IsAlive);
        Assert.False(waiting.collected);
        Assert.Equal(1, f.Model.LevelMoney);
    }
}
