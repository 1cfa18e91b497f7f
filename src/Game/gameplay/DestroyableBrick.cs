/*
 * A ball hit announces the break at once, through the brick's own event and the level's, then a
 * coroutine flashes the brick, spawns the optional effect and removes the entity.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Kernel;

namespace Gameplay;

/// <summary>A brick that rests asleep until disturbed and breaks when a ball hits it.</summary>
public sealed class DestroyableBrick : Component, IBallHit
{
    public const string BlinkProperty = "_Color2";

    /// <summary>Seconds between the hit and the brick's removal.</summary>
    public const float BreakDelay = 0.1f;

    /// <summary>
    /// Raised at the hit, while the entity still exists; BrickStack then drops the brick from its
    /// list and wakes the rest.
    /// </summary>
    public event Action<DestroyableBrick>? OnDestroyed;

    public Color blinkColor = Color.White;

    public Entity? fxDestroy;

    protected override void Awake() => GetComponent<Rigidbody>()?.Sleep();

    public void OnBallHit(Ball ball)
    {
        OnDestroyed?.Invoke(this);
        LevelEvents.Of(Entity.Runtime).RaiseBrickBroken(this);
        StartCoroutine(Break());
    }

    private IEnumerator Break()
    {
        var renderer = GetComponent<MeshRenderer>();
        // Tints this renderer's own material instance, so bricks sharing the material keep their
        // colour.
        renderer?.material.SetColor(BlinkProperty, blinkColor);
        if (fxDestroy is not null)
        {
            EngineObject.Instantiate(fxDestroy, Transform.Position, Quaternion.Identity);
        }
        yield return new WaitForSeconds(BreakDelay);
        Entity.Destroy();
    }
}
