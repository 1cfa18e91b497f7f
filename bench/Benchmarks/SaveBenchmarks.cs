using BenchmarkDotNet.Attributes;
using Engine;
using Kernel;
using Models;
using TestSupport;

namespace Benchmarks;

/// <summary>
/// The persistence paths of a win: the game model's save text, a full save (temporary file, then replace) and a
/// load; plus a round trip of the binary save manager's record.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private TestWorld world = null!;
    private GameModel model = null!;
    private SaveManager manager = null!;
    private SaveData record = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new TestWorld();
        model = new GameModel { Level = 37, Money = 12_345, BestScore = 900 };
        manager = SaveManager.Instance;
        record = new SaveData { level = 37, coins = 12_345, guns = ["pistol", "laser", "rocket"] };
        model.SaveMe();
        manager.SaveGame(record);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Description = "Save text of the game model")]
    public string WriteText() => SaveWriter.Write(model);

    [Benchmark(Description = "SaveMe of the game model")]
    public void SaveMe() => model.SaveMe();

    [Benchmark(Description = "LoadMe of the game model")]
    public void LoadMe() => model.LoadMe();

    [Benchmark(Description = "SaveManager save and load")]
    public SaveData ManagerRoundTrip()
    {
        manager.SaveGame(record);
        return manager.LoadGame<SaveData>();
    }
}
