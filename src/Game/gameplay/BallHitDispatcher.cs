using Engine;

namespace Gameplay;

/// <summary>
/// Reports every contact of its ball to the <see cref="IBallHit"/> reactions of the touched object and its ancestors,
/// then to the runtime's <see cref="LevelEvents.BallHit"/> (sounds and haptics listen there).
/// </summary>
public sealed partial class BallHitDispatcher : Component
{
    private readonly List<IBallHit> scratch = new();

    public Ball? ball;

    protected override void Awake() => ball = GetComponent<Ball>();

    /// <summary>Calls the reactions on <paramref name="hit"/> first, then on each ancestor upward; inactive entities are skipped.</summary>
    public void Dispatch(Entity hit)
    {
        // The ball may have been added after the dispatcher, so a missing reference is looked up again.
        ball ??= GetComponent<Ball>();
        if (ball is null)
        {
            return;
        }
        scratch.Clear();
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.Entity.ActiveInHierarchy)
            {
                t.Entity.GetComponents(scratch);
            }
        }
        // Reactions may spawn or destroy objects, so the gathered list is walked by index.
        for (var i = 0; i < scratch.Count; i++)
        {
            scratch[i].OnBallHit(ball);
        }
        scratch.Clear();
        LevelEvents.Of(Entity.Runtime).RaiseBallHit(ball, hit);
    }
}
