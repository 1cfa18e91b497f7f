using Engine.Rendering;

namespace Gameplay;

public sealed partial class Ball
{
    public TrailRenderer? trailRenderer;

    partial void AwakeTrail()
    {
        trailRenderer = GetComponent<TrailRenderer>();
        if (trailRenderer is null)
        {
            return;
        }
        trailRenderer.Emitting = false;
        trailRenderer.Enabled = false;
        // Collapsing the trail onto the ball: a cleared trail starts again from the ball's position.
        trailRenderer.Clear();
    }

    partial void EnableTrail()
    {
        if (trailRenderer is not null)
        {
            trailRenderer.Enabled = true;
            trailRenderer.Emitting = true;
        }
    }
}
