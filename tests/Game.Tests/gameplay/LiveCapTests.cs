using Autoplay;
using Content.Levels;
using Content.Levels.Build;
using Controllers;
using Engine;
using Gameplay;
using Kernel;
using Models;

namespace Game.Tests.Gameplay;

/// <summary>Levels read from text and played headless by the bot, with the live balls and coins watched every frame.</summary>
public class LiveCapTests
{
    /// <summary>
    /// Holds plain numbers and strings only, so it can still be read after Play has disposed the
    /// world it came from.
    /// </summary>
    private sealed class Played
    {
        /// <summary>
        /// Highest count seen at the end of a frame; a rise and fall within one frame goes unseen.
        /// </summary>
        public int PeakBalls;
        public int PeakCoins;
        public List<string> Errors { get; } = new();
    }

    /// <summary>
    /// Text the reader refuses throws out of this method and fails the calling test, so the JSON
    /// must be a valid level.
    /// </summary>
    private static Played Play(string json, int frames, Action<Runtime>? afterBuild = null)
    {
        using var world = new TestWorld(shippedContent: true);
        var runtime = world.Runtime;
        var played = new Played();
        // Capture starts before the boot, so errors logged while booting or building count as well
        // as those from the frames.
        using var log = new LogCapture();
        var model = StandInBoot.StartInGame();
        AutoplayBot.Attach(runtime, 1).endPause = int.MaxValue;
        LevelBuilder.Build(LevelReader.Read(json, "Caps.json"));
        afterBuild?.Invoke(runtime);
        for (var i = 0; i < frames; i++)
        {
            // A fixed step of 1/60 second makes the frame count a time: 60 * 8 frames are eight
            // seconds of play.
            runtime.Frame(1f / 60f);
            played.PeakBalls = Math.Max(played.PeakBalls, LiveCounts.Balls(runtime));
            played.PeakCoins = Math.Max(played.PeakCoins, LiveCounts.Coins(runtime));
            // Checked inside the loop so that a breach fails on the frame where it happens.
            Assert.InRange(LiveCounts.Balls(runtime), 0, LiveCounts.MaxBalls);
            Assert.InRange(LiveCounts.Coins(runtime), 0, LiveCounts.MaxCoins);
        }
        // The counters agree with the scene.
        Assert.Equal(runtime.Scenes.FindAll<Ball>().Count, LiveCounts.Balls(runtime));
        Assert.Equal(runtime.Scenes.FindAll<Coin>().Count, LiveCounts.Coins(runtime));
        // The stand-in boot has no level loader; the game controller's complaint about it is expected.
        played.Errors.AddRange(log.Of(LogLevel.Error).Where(m => !m.Contains("no level loader", StringComparison.Ordinal)));
        return played;
    }

    /// <summary>
    /// As the finish is added last, the objects text must end with a comma. Objects have to fit
    /// before the finish at 190 in a corridor 200 long.
    /// </summary>
    private static string Level(string objects, string extra = "") =>
        $$"""{ "name": "Caps", "length": 200, {{extra}} "ball": { "lostBehind": true }, "objects": [ {{objects}} { "type": "finish", "z": 190 } ] }""";

    [Fact]
    public void Ten_gates_in_a_row_build_and_run_with_the_live_balls_held_at_the_cap()
    {
        // Gates stand 3 apart from z 8 to z 35, near enough to be passed within the eight seconds.
        var gates = string.Concat(Enumerable.Range(0, 10).Select(i => $$"""{ "type": "gate", "position": [0, {{8 + (3 * i)}}], "width": 12 },"""));
        var played = Play(Level(gates), 60 * 8);
        // Unchecked, ten gates make 1024 balls; the cap is reached, never passed.
        Assert.Equal(LiveCounts.MaxBalls, played.PeakBalls);
        Assert.Empty(played.Errors);
    }

    [Fact]
    public void Coins_spilled_past_the_cap_are_not_made()
    {
        // The block puts 300 coins in the scene at once and the target supplies the spills. It is
        // the only target, so the spawner found below belongs to it.
        const string Objects = """
            { "type": "coins", "position": [0, 60], "count": 300, "columns": 20, "collectDistance": 0 },
            { "type": "target", "position": [0, 150], "coins": 50, "collectDistance": 0 },
            """;
        var played = Play(Level(Objects), 30, runtime =>
        {
            var spawner = runtime.Scenes.FindFirst<SpawnCoinsOnHit>()!;
            var spawned = 0;
            // Counts coins made, not calls to SpawnCoins, so it stops rising once the cap is
            // reached.
            spawner.onSpawn += _ => spawned++;
            // Spills are called directly, without waiting for a ball to hit. The 2000 coins asked
            // for must exceed the room left, so the sum below holds only while MaxCoins lies
            // between 300 and 2300.
            for (var hit = 0; hit < 40; hit++)
            {
                spawner.SpawnCoins();
            }
            // 300 in the block, then spills up to the cap: 40 hits of 50 would have made 2000.
            Assert.Equal(LiveCounts.MaxCoins - 300, spawned);
        });
        Assert.Equal(LiveCounts.MaxCoins, played.PeakCoins);
        Assert.Empty(played.Errors);
    }

    /// <summary>
    /// Pairs a label for the failure message with a whole level. The name length and the number of
    /// resting balls come from LevelLimits, but the other figures are typed in: if a range narrows
    /// the reader refuses the text, and if it widens the level no longer tests the end, so update
    /// them together.
    /// </summary>
    public static TheoryData<string, string> Extremes() => new()
    {
        {
            "every upper end",
            $$"""
            { "name": "{{new string('M', LevelLimits.MaxNameLength)}}", "length": 1000, "width": 40,
              "runner": { "speed": 40, "zoneWidth": 20, "sens": 10000 }, "ball": { "speed": 60, "lostBehind": true },
              "camera": { "distance": 60, "height": 60, "loseDistance": 50 }, "aim": { "angleRange": 89, "frequancy": 20 },
              "objects": [
                {{Repeat("""{ "type": "bricks", "position": [-15, 40], "count": 20, "padding": 10, "margin": 10 }""", 20)}}
                {{Repeat("""{ "type": "coins", "position": [15, 60], "count": 300, "columns": 20, "spacing": 20, "collectDistance": 50 }""", 2)}}
                {{Repeat("""{ "type": "ball", "position": [5, 20] }""", LevelLimits.MaxRestingBalls)}}
                {{Repeat("""{ "type": "gate", "position": [0, 10], "width": 40 }""", 8)}}
                { "type": "wall", "position": [20, 100], "size": [1000, 1000], "height": 20, "rotation": 360, "move": { "offset": [100, 100], "period": 0.1, "phase": 1 } },
                { "type": "pad", "position": [0, 5], "size": [40, 40], "kind": "Zone", "activator": true },
                { "type": "target", "position": [0, 150], "size": [40, 40, 40], "scaleTo": [10, 10, 10], "scaleHits": 1, "coins": 50, "inertia": 10, "blink": "#ffffff", "blinkDuration": 5, "collectDistance": 50 },
                { "type": "stop", "position": [0, 300], "size": [40, 40] },
                { "type": "finish", "z": 1000, "depth": 50, "targets": [ {{string.Join(", ", Enumerable.Repeat("""{ "position": [0, -4], "coins": 50, "size": [40, 40, 40] }""", 20))}} ] }
              ] }
            """
        },
        {
            "every lower end",
            """
            { "name": "m", "length": 30, "width": 4,
              "runner": { "speed": 0.5, "zoneWidth": 0, "sens": 0 }, "ball": { "speed": 1 },
              "camera": { "distance": 1, "height": 1, "loseDistance": -50 }, "aim": { "angleRange": 0, "frequancy": 0 },
              "objects": [
                { "type": "bricks", "position": [-1, 10], "count": 1, "padding": 0, "margin": 0, "colors": ["#ff0000"] },
                { "type": "coins", "position": [1, 12], "count": 1, "spacing": 0.2, "collectDistance": 0 },
                { "type": "gate", "position": [0, 8], "width": 0.5 },
                { "type": "wall", "position": [0, 14], "size": [0.05, 0.05], "height": 0.1, "rotation": -360, "move": { "offset": [-100, -100], "period": 0.1, "phase": 0 } },
                { "type": "pad", "position": [0, 16], "size": [0.05, 0.05] },
                { "type": "target", "position": [0, 18], "size": [0.1, 0.1, 0.1], "scaleTo": [0.05, 0.05, 0.05], "scaleHits": 1, "blinkDuration": 0.01, "inertia": 0 },
                { "type": "stop", "position": [0, 20], "size": [0.1, 0.1] },
                { "type": "finish", "z": -4, "depth": 2 }
              ] }
            """
        },
    };

    /// <summary>
    /// Leaves a comma after each copy, the last included, so another object must follow in the
    /// list.
    /// </summary>
    private static string Repeat(string one, int times) => string.Concat(Enumerable.Repeat(one + ",", times));

    [Theory]
    [MemberData(nameof(Extremes))]
    public void A_level_at_the_ends_of_every_range_builds_and_runs_without_an_error(string what, string json)
    {
        var played = Play(json, 60 * 3);
        // Joins the errors into the message, with the label, so a failure shows which end broke
        // and what was logged.
        Assert.True(played.Errors.Count == 0, what + ": " + string.Join(" | ", played.Errors));
    }
}
