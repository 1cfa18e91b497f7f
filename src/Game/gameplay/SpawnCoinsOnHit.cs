using System.Numerics;
using Engine;
using Engine.Physics;

namespace Gameplay;

/// <summary>
/// Spills <see cref="moneyCount"/> coins at random points of its collider's bounds on every hit, fewer when the
/// level would then have more than <see cref="LiveCounts.MaxCoins"/> live coins.
/// </summary>
public sealed class SpawnCoinsOnHit : Component, IBallHit
{
    public event Action<Coin>? onSpawn;

    public Coin? coinTemplate;

    public float coinCollectDistance = 4f;

    /// <summary>Coins per hit, at least 1.</summary>
    public int moneyCount = 1;

    public void OnBallHit(Ball ball) => SpawnCoins();

    public void SpawnCoins()
    {
        var collider = GetComponent<Collider>();
        if (coinTemplate is null || collider is null)
        {
            return;
        }
        // Past the live-coin cap the rest of the batch is not made: a swarm of balls on one target must not
        // bury the level in coins.
        var count = Math.Min(moneyCount, LiveCounts.CoinRoom(Entity.Runtime));
        for (var i = 0; i < count; i++)
        {
            var b = collider.bounds;
            var p = RandomPointInBounds(b.Min, b.Max);
            var coin = EngineObject.Instantiate(coinTemplate, p, Quaternion.Identity);
            coin.collectDistance = coinCollectDistance;
            coin.source = CoinSource.Target;
            onSpawn?.Invoke(coin);
        }
    }

    /// <summary>Uniform in each axis, drawn x, then y, then z; both ends included.</summary>
    public static Vector3 RandomPointInBounds(Vector3 min, Vector3 max)
    {
        var x = Rng.Range(min.X, max.X);
        var y = Rng.Range(min.Y, max.Y);
        var z = Rng.Range(min.Z, max.Z);
        return new Vector3(x, y, z);
    }
}
