/*
 * Plays shipped levels with a running CharPlayer and follows one Collectible from activation to
 * landing. The level is built from its file, the runner is placed just before the first pickup,
 * and frames run until the pickup is gone or three seconds have passed. The flight must start
 * once, and its effect must end up under the runner.
 */
using Content.Levels;
using Content.Levels.Build;
using Controllers;
using Engine;
using Gameplay;
using Kernel;
using Models;

namespace Game.Tests.Gameplay;

public sealed class CollectibleFlightTests
{
    /// <summary>
    /// Counts the root itself as well as its descendants at any depth.
    /// </summary>
    private static int CountNamed(Transform root, string name)
    {
        var n = root.Entity.Name == name ? 1 : 0;
        foreach (var child in root.Children)
        {
            n += CountNamed(child, name);
        }
        return n;
    }

    /// <summary>In each of these levels the arc ends inside the runner's colliders.</summary>
    [Theory]
    [InlineData("Level05")]
    [InlineData("Level08")]
    [InlineData("Level14")]
    [InlineData("Level15")]
    public void A_pickup_run_through_in_a_shipped_level_flies_once_and_lands_on_the_runner(string levelName)
    {
        var world = new TestWorld(shippedContent: true);
        var runtime = world.Runtime;
        try
        {
            var model = StandInBoot.StartInGame();
            LevelBuilder.Build(LevelFiles.Load(levelName));
            runtime.Frame(1f / 60f);

            var player = EngineObject.FindFirst<CharPlayer>()!;
            var pickup = EngineObject.FindAll<Collectible>().OrderBy(c => c.Transform.Position.Z).First();
            var at = pickup.Transform.Position;
            // Sharing the pickup's X and starting two units short of it makes the straight run
            // pass through the pickup.
            player.Transform.Position = new System.Numerics.Vector3(at.X, 0f, at.Z - 2f);
            player.Move();

            float? started = null;
            var restarts = 0;
            for (var i = 0; i < 60 * 3 && pickup.IsAlive; i++)
            {
                runtime.Frame(1f / 60f);
                if (pickup.IsAlive && pickup._activated)
                {
                    // A start time that differs from the one seen a frame earlier means the flight
                    // began again. The first sighting merely records the time.
                    if (started is { } s && s != pickup._startTime)
                    {
                        restarts++;
                    }
                    started = pickup._startTime;
                }
            }

            Assert.NotNull(started);
            Assert.Equal(0, restarts);
            Assert.False(pickup.IsAlive);
            // A single effect clone under the runner shows that the landing happened once.
            Assert.Equal(1, CountNamed(player.Transform, "CollectFx(Clone)"));
        }
        finally
        {
            world.Dispose();
        }
    }
}
