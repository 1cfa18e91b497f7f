using System.Numerics;
using Engine;
using Engine.Physics;

namespace Gameplay;

/// <summary>A decorative pickup that arcs to the runner, once, when the runner runs through it.</summary>
public sealed class Collectible : Component
{
    public const string PlayerTag = "Player";

    /// <summary>Flight time, seconds.</summary>
    public float duration = 1f;

    /// <summary>Peak world height of the arc.</summary>
    public float jumpHeight = 10f;

    public Entity? onCollectFx;

    public bool _activated;
    public float _startTime;
    public Transform? _target;

    // The arc ends inside the runner's colliders: an entry during or after the flight must not restart it, or
    // the pickup chases the runner for ever and never lands.
    private bool flown;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!flown && other.Entity.CompareTag(PlayerTag))
        {
            Activate(other.Transform);
        }
    }

    public void Activate(Transform target)
    {
        flown = true;
        _activated = true;
        _target = target;
        LevelEvents.Of(Entity.Runtime).RaisePickupTaken(this);
        _startTime = Clock.Time;
        var power = GetComponent<PowerUp>();
        if (power is not null)
        {
            power.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (!_activated || _target is null)
        {
            return;
        }
        var t = (Clock.Time - _startTime) / duration;
        var target = _target.Position;
        var goal = new Vector3(target.X, jumpHeight * MathF.Sin(MathF.PI * t), target.Z);
        var p = Transform.Position;
        Transform.Position = p + ((goal - p) * Math.Clamp(t, 0f, 1f));
        if (t >= 1f)
        {
            if (onCollectFx is not null)
            {
                EngineObject.Instantiate(onCollectFx, _target);
            }
            EngineObject.Destroy(Entity);
            _activated = false;
        }
    }
}
