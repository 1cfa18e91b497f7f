using System.Numerics;
using BenchmarkDotNet.Attributes;
using Content.Levels;
using Content.Levels.Build;
using Engine;
using Gameplay;

namespace Benchmarks;

/// <summary>
/// One headless frame (update and physics) of a stress level: eight multiplier gates in a row that turn the
/// first ball into 256, twenty brick stacks and 300 loose coins out of the runner's reach. The level is built,
/// launched and run until every clone exists and the frame has settled; each operation is one 1/60 s frame.
/// </summary>
[MemoryDiagnoser]
public class GameplayBenchmarks
{
    private Runtime runtime = null!;

    public static LevelData StressLevel()
    {
        var level = new LevelData { Name = "Stress", Length = 160f, Width = 14f };
        // The runner stands still, so the finish never removes the balls however long the measurement runs.
        level.Runner.Speed = 0f;
        level.Ball.LostBehind = false;
        level.Camera.LoseDistance = -100f;
        for (var i = 0; i < 8; i++)
        {
            level.Objects.Add(new GateObject { Label = "gate", Position = new Vector2(i % 2 == 0 ? 1f : -1f, 8f + (i * 3f)), Width = 10f });
        }
        for (var i = 0; i < 20; i++)
        {
            var bricks = new BricksObject { Label = "bricks", Position = new Vector2(-5f + ((i % 5) * 2.5f), 60f + ((i / 5) * 12f)), Count = 5 };
            bricks.Colors.Add(Color.FromHtml("#ff7a59"));
            bricks.Colors.Add(Color.FromHtml("#ffd166"));
            level.Objects.Add(bricks);
        }
        level.Objects.Add(new CoinsObject { Label = "coins", Position = new Vector2(0f, 120f), Count = 300, Columns = 15, Spacing = 1f, CollectDistance = 0f });
        level.Objects.Add(new FinishObject { Label = "finish", Position = new Vector2(0f, 150f) });
        return level;
    }

    /// <summary>Builds and launches the stress level in a fresh runtime and runs it until the ball count has settled.</summary>
    public static Runtime Prepare(out int balls)
    {
        var input = new ScriptedInput();
        var runtime = new Runtime(input);
        runtime.Scenes.SetActiveScene(runtime.Scenes.CreateScene("Stress"));
        LevelBuilder.Build(StressLevel());
        runtime.Frames(2);
        input.Press();
        // A ball coming back through the gates would be cloned again by the gates it has not passed; once the
        // first pass has made its 256 balls the gates stop cloning, so the count holds for the measurement.
        for (var i = 0; i < 600 && runtime.Scenes.FindAll<Ball>().Count < 256; i++)
        {
            runtime.Frame(1f / 60f);
        }
        foreach (var gate in runtime.Scenes.FindAll<BallMultiplier>())
        {
            gate.ballTemplate = null;
        }
        runtime.Frames(600);
        balls = runtime.Scenes.FindAll<Ball>().Count;
        return runtime;
    }

    [GlobalSetup]
    public void Setup()
    {
        runtime = Prepare(out var balls);
        Console.WriteLine($"// stress level settled with {balls} balls");
    }

    [Benchmark(Description = "Frame, 256 balls, 20 brick stacks, 300 coins")]
    public void Frame() => runtime.Frame(1f / 60f);
}
