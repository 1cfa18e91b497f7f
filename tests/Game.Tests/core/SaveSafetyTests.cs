/*
 * Checks that saves and loads cope with links and pipes planted at their paths, numbers at the
 * ends of their range, unknown keys and writes that fail. The planting tests put the obstacle in
 * place, load or save on a guard thread through OffThread, then check the log, the link's target
 * and the kind of file left behind. SaveManager and ObjectSerializer are tested together because
 * both work on game.save in the world's data folder.
 */
using Engine;
using Engine.Tests.IO;
using Kernel;
using Models;

namespace Game.Tests.Core;

public sealed class SaveSafetyTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private string Outside => Path.Combine(world.Root, "outside");

    /// <summary>On a guard thread (a pipe must never block), with this test's runtime.</summary>
    private T OffThread<T>(Func<T> action) => Planted.NeverBlocks(() =>
    {
        // The guard thread needs this test's runtime made current before the action, or the models
        // would not work against this world.
        world.Runtime.MakeCurrent();
        return action();
    });

    [UnixTheory]
    [MemberData(nameof(Planted.All), MemberType = typeof(Planted))]
    public void SaveMe_NeverWritesThroughWhatIsPlantedAtTheTemporaryName(Plant kind)
    {
        var model = new GameModel { Level = 3 };
        // Planted before the save, at the save path plus ".tmp", where the writer puts its text
        // before moving it into place.
        var planted = Planted.At(kind, model.GetSavePath() + ".tmp", Outside);
        OffThread(() => TestWorld.CaptureLog(model.SaveMe));
        planted.AssertTargetUntouched();
        // Leaving the target alone is not enough: the save must also succeed despite the obstacle.
        Assert.Equal("{\"Level\":3}", File.ReadAllText(model.GetSavePath()));
    }

    public static TheoryData<string, Plant> PlantedInPlaceOfAFile
    {
        get
        {
            var data = new TheoryData<string, Plant>();
            // These names choose an arm of the switch in the test below. A new name without its
            // own arm would fall through to the settings case. Three files times three plants
            // gives nine cases.
            foreach (var file in new[] { "game model", "shop selection", "settings" })
            {
                foreach (var kind in new[] { Plant.LinkToFile, Plant.NamedPipe, Plant.LinkToDevZero })
                {
                    data.Add(file, kind);
                }
            }
            return data;
        }
    }

    [UnixTheory]
    [MemberData(nameof(PlantedInPlaceOfAFile))]
    public void EveryFileOfTheDataFolder_IsReadAndWrittenWithoutFollowingOrWaiting(string file, Plant kind)
    {
        var inventory = new InventoryModel { Name = "Inventory" };
        // Only prepares the path and the two actions; nothing runs until the obstacle has been
        // planted. The cast on the first arm gives the lambdas and method groups a delegate type
        // to convert to.
        var (path, load, save) = file switch
        {
            "game model" => (world.PathOf("GameModel.save"), (Action)(() => new GameModel().LoadMe()), (Action)(() => new GameModel { Level = 1 }.SaveMe())),
            "shop selection" => (inventory.GetSelectionPath(), inventory.RestoreSelection, inventory.SaveSelection),
            _ => (PlayerSettings.PathIn(world.DataDir), () => PlayerSettings.Load(world.DataDir), () => new PlayerSettings().Save(world.DataDir)),
        };
        var planted = Planted.At(kind, path, Outside);
        // Loading comes first, while the obstacle is still in place; the save afterwards has to
        // leave a regular file at the path.
        var log = OffThread(() => TestWorld.CaptureLog(load));
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Text.Contains(path, StringComparison.Ordinal));
        OffThread(() => TestWorld.CaptureLog(save));
        planted.AssertTargetUntouched();
        Assert.Equal(FileKind.Regular, SafeFile.Inspect(path));
    }

    /// <summary>
    /// The numbers are the expected Level, Money and LevelMoney. In the win row 1,000,000 coins
    /// times 1,000,000 is far above 2147483647, so Money stops there while Level goes from 0 to 1.
    /// In the spending row Money ends at 0, not at the bottom of the int range.
    /// </summary>
    public static TheoryData<string, Action<GameModel>, int, int, int> Overflows => new()
    {
        { "level at the top", m => { m.Level = int.MaxValue; m.IncreaseLevel(); }, int.MaxValue, 0, 0 },
        { "money at the top", m => { m.Money = int.MaxValue - 1; m.AddMoney(5); }, 0, int.MaxValue, 0 },
        { "level coins at the top", m => { m.LevelMoney = int.MaxValue; m.AddLevelMoney(1); }, 0, 0, int.MaxValue },
        { "transfer at the top", m => { m.Money = int.MaxValue; m.LevelMoney = 9; m.TransferLevelMoney(); }, 0, int.MaxValue, 0 },
        { "win with a huge multiplier", m => { m.Money = 1; m.SetState(GameState.Game); m.LevelMoney = 1_000_000; m.FinishLevel(true, 1_000_000); }, 1, int.MaxValue, 1_000_000 },
        { "spending at the bottom", m => { m.Money = int.MinValue; m.RemoveMoney(int.MaxValue); }, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Overflows))]
    public void NumbersStopAtTheTopOfTheirRangeInsteadOfWrapping(string what, Action<GameModel> act, int level, int money, int levelMoney)
    {
        var model = new GameModel();
        act(model);
        // The row's name is passed as the failure message, so a failing case can be recognised.
        Assert.True((level, money, levelMoney) == (model.Level, model.Money, model.LevelMoney), what);
        // The sum is made as a long: at int.MaxValue the text must be 2147483648, which int
        // arithmetic would wrap to a negative number.
        Assert.Equal(((long)model.Level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), model.DisplayLevel);
        // No SaveMe call is made here, so a fresh model sees just what the actions stored
        // themselves. LevelMoney is not compared because it is not saved.
        var loaded = new GameModel();
        loaded.LoadMe();
        Assert.Equal((model.Level, model.Money), (loaded.Level, loaded.Money));
    }

    [Fact]
    public void UnknownKeys_AreNamedInAWarning_AndTheFileIsKeptAsideBeforeItIsOverwritten()
    {
        var path = world.PathOf("GameModel.save");
        // "mOney" shows that keys match by exact case: Money must come out as 5, not 1.
        var original = "{\"BestScore\":4,\"Levle\":9,\"Money\":5,\"mOney\":1}"u8.ToArray();
        File.WriteAllBytes(path, original);
        var model = new GameModel();
        var log = TestWorld.CaptureLog(model.LoadMe);
        Assert.Equal((4, 0, 5), (model.BestScore, model.Level, model.Money));
        var warning = Assert.Single(log, e => e.Level == LogLevel.Warning);
        Assert.Contains("Levle, mOney", warning.Text, StringComparison.Ordinal);
        Assert.Contains(path, warning.Text, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(path + ".unknown-keys"));

        // Saving drops the unknown keys from the main file (5 + 1 gives 6), so the copy set aside
        // is then the sole place that still holds them.
        model.AddMoney(1);
        Assert.Equal("{\"BestScore\":4,\"Money\":6}", File.ReadAllText(path));
        Assert.Equal(original, File.ReadAllBytes(path + ".unknown-keys"));
    }

    [Fact]
    public void KnownKeysOfKindsTheReaderDoesNotRestore_AreNotUnknown()
    {
        // Both keys name members of the model, so they must not be reported as misspelt even
        // though the reader does not restore them.
        File.WriteAllText(world.PathOf("Inventory.save"), "{\"SelectedItems\":{\"0\":{\"IsPurchased\":true}},\"Id\":\"x\"}");
        var model = new Models.InventoryModel { Name = "Inventory" };
        var log = TestWorld.CaptureLog(model.LoadMe);
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Warning);
        Assert.False(File.Exists(world.PathOf("Inventory.save.unknown-keys")));
    }

    [UnixFact]
    public void BinarySave_OfALinkToDevZeroOrTrailingBytes_GivesAFreshRecordWithAWarning()
    {
        var manager = SaveManager.Instance;
        manager.SaveGame(new SaveData { coins = 3 });
        var good = File.ReadAllBytes(manager.GetSavePath());
        // The record itself is intact and three bytes follow it. The reader must refuse the whole
        // file, giving 0 coins rather than 3.
        File.WriteAllBytes(manager.GetSavePath(), [.. good, 0, 1, 2]);
        var log = TestWorld.CaptureLog(() => Assert.Equal(0, manager.LoadGame<SaveData>().coins));
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Text.Contains(manager.GetSavePath(), StringComparison.Ordinal));

        // A symbolic link cannot be created where a file already exists.
        File.Delete(manager.GetSavePath());
        File.CreateSymbolicLink(manager.GetSavePath(), "/dev/zero");
        SaveData? loaded = null;
        // Reading /dev/zero never reaches an end, so the load runs on the guard thread.
        log = OffThread(() => TestWorld.CaptureLog(() => loaded = manager.LoadGame<SaveData>()));
        Assert.Equal(0, loaded!.coins);
        // A set start date shows that the caller got an initialised new record, not a blank one.
        Assert.NotNull(loaded.startDate);
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Text.Contains("symbolic link", StringComparison.Ordinal));
        Assert.Equal(0, OffThread(() => ObjectSerializer.Load<SaveData>("game"))!.level);

        // Saving replaces the link itself.
        manager.SaveGame(new SaveData { coins = 4 });
        Assert.Equal(FileKind.Regular, SafeFile.Inspect(manager.GetSavePath()));
        Assert.Equal(4, manager.LoadGame<SaveData>().coins);
    }

    [Theory]
    [InlineData(FileOperation.Write)]
    [InlineData(FileOperation.Replace)]
    public void BinarySave_ThatFailsMidWay_LeavesThePreviousRecord(FileOperation step)
    {
        var manager = SaveManager.Instance;
        manager.SaveGame(new SaveData { coins = 8 });
        // The hook returns an exception for the chosen step and null for the others, which lets
        // them proceed. The using block removes it before the record is read back.
        using (FileFaults.Inject((op, p) => op == step ? FileFaults.DiskFull(p) : null))
        {
            Assert.ThrowsAny<IOException>(() => manager.SaveGame(new SaveData { coins = 9 }));
            Assert.ThrowsAny<IOException>(() => ObjectSerializer.Save("game", new SaveData { coins = 9 }));
        }
        Assert.Equal(8, manager.LoadGame<SaveData>().coins);
        // A single name in the folder shows that the failed attempts left no temporary file.
        Assert.Equal(["game.save"], Directory.GetFiles(world.DataDir).Select(Path.GetFileName));
    }
}
