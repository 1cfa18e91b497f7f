using BenchmarkDotNet.Attributes;
using Content;
using Controllers;
using Engine;
using Models;
using TestSupport;

namespace Benchmarks;

/// <summary>
/// One runtime from nothing to the start menu, headless, in a process that has booted before: the scene
/// catalogue, the boot scene with every screen and the shop's pictures (made, and painted when first drawn), and
/// the frames until the game model is in StartMenu. This is what each test that boots the game pays, and the allocation column shows the garbage the
/// boot leaves behind.
/// </summary>
[MemoryDiagnoser]
public class BootBenchmarks
{
    private TestFolder folder = null!;
    private string data = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = new TestFolder();
        data = folder.Path;
        if (Boot() != (int)GameState.StartMenu)
        {
            throw new InvalidOperationException("The boot did not reach the start menu; is the Content folder beside the benchmark?");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => folder.Dispose();

    [Benchmark(Description = "Boot a runtime to the start menu")]
    public int Boot()
    {
        var runtime = new Runtime();
        runtime.App.DataPath = Path.Combine(AppContext.BaseDirectory, "Content");
        runtime.App.PersistentDataPath = data;
        SceneCatalog.RegisterAll(runtime);
        runtime.Scenes.LoadScene(0);
        var model = EngineObject.FindFirst<GameController>()!.GameModel;
        for (var i = 0; i < 30 && model.State != GameState.StartMenu; i++)
        {
            runtime.Frame(1f / 60f);
        }
        return (int)model.State;
    }
}
