using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweening;

namespace Gameplay;

/// <summary>
/// One unit of level money. It hops out when spawned, flies to the runner when the runner comes within
/// <see cref="collectDistance"/> (or when the finish collects it) and reports its arrival (the level controller counts it).
/// </summary>
public sealed class Coin : Component
{
    /// <summary>Range of the upward force given once at spawn.</summary>
    public float maxForce = 300f;

    public float minForce = 150f;

    /// <summary>Units; 0 or less: never collected by distance.</summary>
    public float collectDistance = 4f;

    public bool collected;

    /// <summary>Where the coin came from, for the balance lab's count by source.</summary>
    public CoinSource source;

    public Collider? myCollider;
    public Rigidbody? body;
    public CharPlayer? player;

    // Counted while enabled, so that spills stop at the cap (templates are inactive and never count).
    protected override void OnEnable() => LiveCounts.AddCoin(Entity.Runtime, 1);

    protected override void OnDisable() => LiveCounts.AddCoin(Entity.Runtime, -1);

    protected override void Start()
    {
        player = EngineObject.FindFirst<CharPlayer>();
        body = GetComponent<Rigidbody>();
        myCollider = GetComponent<Collider>();
        Transform.Rotation = Rng.RotationUniform;
        Transform.Position += Vector3.UnitY;
        body?.AddForce(new Vector3(0f, Rng.Range(minForce, maxForce), 0f), ForceMode.Force);
        if (body is not null)
        {
            // A spin about the vertical makes the coin glint while it hops and rests.
            body.AngularVelocity = new Vector3(0f, Rng.Range(6f, 10f), 0f);
        }
    }

    protected override void Update()
    {
        if (collected || collectDistance <= 0f || player is null)
        {
            return;
        }
        if (Vector3.DistanceSquared(Transform.Position, player.Transform.Position) < collectDistance * collectDistance)
        {
            Collect(0f);
        }
    }

    /// <summary>Begins the flight to the runner after <paramref name="delay"/> seconds; a second call does nothing.</summary>
    public void Collect(float delay)
    {
        if (collected)
        {
            return;
        }
        collected = true;
        LevelEvents.Of(Entity.Runtime).RaiseCoinCollected(this);
        player ??= EngineObject.FindFirst<CharPlayer>();
        Transform.LocalRotateTo(Vector3.Zero, 0.2f).SetDelay(delay).SetEase(Ease.InOutSine).OnStart(Detach);
        Transform.PunchScale(new Vector3(2f), 0.2f, 10, 1f).SetDelay(delay);
        Transform.LocalMoveTo(new Vector3(0f, 2f, 0f), 0.2f).SetDelay(delay).SetEase(Ease.InOutSine).OnComplete(Arrive);
    }

    private void Detach()
    {
        if (myCollider is not null)
        {
            myCollider.Enabled = false;
        }
        if (body is not null)
        {
            body.IsKinematic = true;
        }
        if (player is not null)
        {
            Transform.SetParent(player.Transform, true);
        }
    }

    private void Arrive()
    {
        LevelEvents.Of(Entity.Runtime).RaiseCoinArrived(this);
        EngineObject.Destroy(Entity);
    }
}
