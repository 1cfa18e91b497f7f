using System.Collections;
using Engine;
using Engine.Physics;

namespace Gameplay;

/// <summary>
/// Ends the level in victory when the runner enters: removes the balls, makes the runner dance, sends every coin
/// of the zone's own targets to the runner and reports the win <see cref="WinDelay"/> seconds later. Triggers once.
/// </summary>
public sealed class FinishZone : Component
{
    /// <summary>Seconds between the runner's entry and the reported win.</summary>
    public const float WinDelay = 1.2f;

    public bool triggered;

    public List<Coin> coins = new();

    protected override void Awake()
    {
        foreach (var spawner in GetComponentsInChildren<SpawnCoinsOnHit>())
        {
            spawner.onSpawn += OnSpawnCoin;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var spawner in GetComponentsInChildren<SpawnCoinsOnHit>(true))
        {
            spawner.onSpawn -= OnSpawnCoin;
        }
    }

    public void OnSpawnCoin(Coin coin)
    {
        coin.source = CoinSource.Finish;
        coins.Add(coin);
    }

    protected override void OnTriggerEnter(Collider other) => Enter(other.Entity);

    /// <summary>Something entered the trigger volume; only the runner (or one of its children) counts.</summary>
    public void Enter(Entity entity)
    {
        if (triggered)
        {
            return;
        }
        var player = entity.GetComponentInParent<CharPlayer>();
        if (player is null)
        {
            return;
        }
        triggered = true;
        StartCoroutine(Process(player));
    }

    public IEnumerator Process(CharPlayer player)
    {
        foreach (var ball in EngineObject.FindAll<Ball>())
        {
            EngineObject.Destroy(ball.Entity);
        }
        player.Finish();
        for (var i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            var delay = Rng.Range(0f, 1f);
            if (coin.IsAlive && !coin.collected)
            {
                coin.Collect(delay);
            }
        }
        yield return new WaitForSeconds(WinDelay);
        LevelEvents.Of(Entity.Runtime).RaiseFinishReached(this);
    }
}
