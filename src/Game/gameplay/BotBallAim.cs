using System.Numerics;

namespace Gameplay;

/// <summary>
/// Where the bot's runner should stand to send a returning ball forward again: the x at which the nearest ball
/// coming back meets the paddle, so the bot keeps balls in play the way a player does.
/// </summary>
public static class BotBallAim
{
    /// <summary>How far in front of the runner's origin the paddle meets a ball, world units.</summary>
    public const float PaddleAhead = 1.3f;

    /// <summary>
    /// The x where the first ball that travels towards the runner (and is still in front of the paddle) will
    /// cross the paddle's line, or null when no ball is coming back. Side-wall bounces on the way are ignored:
    /// the answer is asked again every frame and follows the ball.
    /// </summary>
    public static float? InterceptX(List<Ball> balls, Vector3 runner, float runnerSpeed)
    {
        float? best = null;
        var soonest = float.MaxValue;
        foreach (var ball in balls)
        {
            if (!ball.IsAlive || !ball.isActivated || ball.ballMovement is not { } movement)
            {
                continue;
            }
            var dir = ball.direction;
            var b = ball.Transform.Position;
            var gap = b.Z - (runner.Z + PaddleAhead);
            var closing = runnerSpeed - (dir.Z * movement.maxSpeed);
            if (dir.Z >= -0.05f || gap < -0.5f || closing <= 0f)
            {
                continue;
            }
            var t = Math.Max(0f, gap) / closing;
            if (t < soonest)
            {
                soonest = t;
                best = b.X + (dir.X * movement.maxSpeed * t);
            }
        }
        return best;
    }
}
