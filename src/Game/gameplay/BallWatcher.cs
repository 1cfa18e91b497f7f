using System.Numerics;
using Engine;

namespace Gameplay;

/// <summary>
/// Keeps the runner's head on the level's first ball while it is in play and ahead, and straight ahead otherwise,
/// through <see cref="IKControl"/>'s look-at. Without it the look-at point stays where the runner started.
/// </summary>
public sealed class BallWatcher : Component
{
    /// <summary>How far ahead of the runner a ball may be and still be watched, world units.</summary>
    public float range = 30f;

    private IKControl? ik;
    private LevelController? level;

    protected override void Awake() => LevelEvents.Of(Entity.Runtime).Launched += OnLaunched;

    protected override void OnDestroy() => LevelEvents.Of(Entity.Runtime).Launched -= OnLaunched;

    protected override void Start() => ik = GetComponent<IKControl>();

    private void OnLaunched(LevelController launched) => level = launched;

    protected override void Update()
    {
        if (ik is null)
        {
            return;
        }
        var ball = level?.startBall;
        var p = Transform.Position;
        if (ball is not null && ball.IsAlive && ball.isActivated)
        {
            var b = ball.Transform.Position;
            var dz = b.Z - p.Z;
            if (dz > 1f && dz < range)
            {
                ik.HeadLookAt(b);
                return;
            }
        }
        ik.HeadLookForward();
    }
}
