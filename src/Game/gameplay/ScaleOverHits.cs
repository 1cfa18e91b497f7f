using System.Numerics;
using Engine;

namespace Gameplay;

/// <summary>Grows (or shrinks) the target a step per hit until it reaches <see cref="targetScale"/> after <see cref="hits"/> hits.</summary>
public sealed class ScaleOverHits : Component, IBallHit
{
    public Vector3 targetScale = Vector3.One;
    public Vector3 initScale;

    /// <summary>At least 1.</summary>
    public int hits = 1;

    public int totalHit;

    protected override void Start() => initScale = Transform.LocalScale;

    public void OnBallHit(Ball ball)
    {
        totalHit++;
        var t = Math.Clamp(totalHit / (float)Math.Max(1, hits), 0f, 1f);
        Transform.LocalScale = initScale + ((targetScale - initScale) * t);
    }
}
