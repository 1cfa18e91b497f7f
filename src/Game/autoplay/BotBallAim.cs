using System.Numerics;
using Engine.Physics;
using Gameplay;

namespace Autoplay;

/// <summary>
/// Where the bot's runner should stand to keep balls in play the way a player does: under the nearest ball
/// coming back, at the x where it will meet the paddle, or under a near ball going away so that its return is
/// short to reach.
/// </summary>
public static class BotBallAim
{
    /// <summary>How far in front of the runner's origin the paddle meets a ball, world units.</summary>
    public const float PaddleAhead = 1.3f;

    /// <summary>A ball going away closer than this to the paddle is followed, world units.</summary>
    public const float ShadowRange = 9f;

    /// <summary>In the last moments before a catch the runner sweeps sideways, so the paddle sends the ball off at an angle, seconds.</summary>
    public const float SweepTime = 0.2f;

    /// <summary>How far past the meeting point the sweep aims, world units (well inside the paddle's half-width).</summary>
    public const float SweepReach = 1f;

    /// <summary>Distance the runner covers after a catch before it can be clear of a hazard, world units.</summary>
    public const float DodgeRun = 1.5f;

    /// <summary>
    /// The point (x, and the runner's z then) where the first ball that travels towards the runner will cross
    /// the paddle's line; else, under a ball going away within <see cref="ShadowRange"/>, its x now; else null.
    /// Side-wall bounces on the way are ignored: the answer is asked again every frame and follows the ball.
    /// </summary>
    public static (float X, float Z)? Target(List<Ball> balls, Vector3 runner, float runnerSpeed)
    {
        (float X, float Z)? best = null;
        var soonest = float.MaxValue;
        (float X, float Z)? shadow = null;
        var nearest = ShadowRange;
        foreach (var ball in balls)
        {
            if (!ball.IsAlive || !ball.isActivated || ball.ballMovement is not { } movement)
            {
                continue;
            }
            var dir = ball.direction;
            var b = ball.Transform.Position;
            var gap = b.Z - (runner.Z + PaddleAhead);
            if (gap < -0.5f)
            {
                continue;
            }
            var closing = runnerSpeed - (dir.Z * movement.maxSpeed);
            if (dir.Z < -0.05f && closing > 0f)
            {
                var t = Math.Max(0f, gap) / closing;
                if (t < soonest)
                {
                    soonest = t;
                    var x = b.X + (dir.X * movement.maxSpeed * t);
                    // A straight return bounces straight back off whatever sent it: a still paddle would start a
                    // ping-pong; moving towards the lane's middle tilts it.
                    if (t < SweepTime)
                    {
                        x += x >= 0f ? -SweepReach : SweepReach;
                    }
                    best = (x, runner.Z + (runnerSpeed * t));
                }
            }
            else if (gap < nearest)
            {
                nearest = gap;
                shadow = (b.X, runner.Z);
            }
        }
        return best ?? shadow;
    }

    /// <summary>
    /// True when moving sideways from <paramref name="fromX"/> to <paramref name="toX"/> and running on to
    /// <paramref name="untilZ"/> meets no live stop zone (widened by <paramref name="margin"/>) from
    /// <paramref name="runnerZ"/> on.
    /// </summary>
    public static bool PathClear(List<StopZone> stops, float fromX, float toX, float runnerZ, float untilZ, float margin)
    {
        var lo = Math.Min(fromX, toX) - margin;
        var hi = Math.Max(fromX, toX) + margin;
        foreach (var stop in stops)
        {
            if (!stop.IsAlive || stop.GetComponent<BoxCollider>() is not { } box)
            {
                continue;
            }
            var b = box.bounds;
            if (b.Max.Z > runnerZ - 1f && b.Min.Z < untilZ + DodgeRun && b.Max.X > lo && b.Min.X < hi)
            {
                return false;
            }
        }
        return true;
    }
}
