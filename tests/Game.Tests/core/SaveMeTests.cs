/*
 * Checks how a model is written to its save file and read back, which files a load refuses, and
 * which names cannot be saved under. xUnit makes a new instance for each test, so each has its own
 * TestWorld, which Dispose ends. A test lets the model save or puts bytes at world.PathOf itself,
 * then calls LoadMe and compares the members, the file and the captured log. The expected values
 * follow from the order of a load: the model is reset, and the keys found in the file are laid
 * over it.
 */
using System.Text;
using Engine;
using Kernel;
using Models;

namespace Game.Tests.Core;

public sealed class SaveMeTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed class Wide : HyperModel
    {
        public long Big;
        public double Ratio;
        public string? Label = "reset";
        public byte Small;
        public Dictionary<string, int> Table = new();

        public override void Reset()
        {
            Big = 0;
            Ratio = 0;
            Label = "reset";
            Small = 0;
            // Leaves one entry whose key is not in the test's file, so the keys seen after a load
            // tell whether the table came from here or from the JSON.
            Table = new() { ["kept"] = 1 };
        }
    }

    [Fact]
    public void SaveMe_WritesExactUtf8WithoutBomAndLeavesNoTemporaryFile()
    {
        var model = new GameModel { Level = 3, Money = 120 };
        model.SaveMe();
        var path = world.PathOf("GameModel.save");
        Assert.Equal(path, model.GetSavePath());
        Assert.Equal("{\"Level\":3,\"Money\":120}"u8.ToArray(), File.ReadAllBytes(path));
        Assert.Equal(["GameModel.save"], Directory.GetFiles(world.DataDir).Select(Path.GetFileName));

        // Members at zero are left out, so this save is the bare object. It is also shorter than
        // the first one, so old bytes left behind the new text would show.
        model.Level = 0;
        model.Money = 0;
        model.SaveMe();
        Assert.Equal("{}", File.ReadAllText(path));
    }

    [Fact]
    public void LoadMe_RestoresSavedMembersAfterReset()
    {
        var model = new GameModel { BestScore = 45, Level = 12, Money = -5 };
        model.SaveMe();
        var loaded = new GameModel { Score = 9, LevelMoney = 4, State = GameState.Game };
        loaded.LoadMe();
        Assert.Equal((45, 12, -5, 0, 0, 1, GameState.Unknown), (loaded.BestScore, loaded.Level, loaded.Money, loaded.Score, loaded.LevelMoney, loaded.LevelMul, loaded.State));
    }

    [Fact]
    public void LoadMe_OfEmptyObjectLeavesResetValuesAndBestScoreInMemory()
    {
        File.WriteAllText(world.PathOf("GameModel.save"), "{}");
        var model = new GameModel { BestScore = 30, Level = 4, Money = 8 };
        model.LoadMe();
        // Reset clears Level and Money but not BestScore, and with no key in the file nothing else
        // touches the 30.
        Assert.Equal((30, 0, 0), (model.BestScore, model.Level, model.Money));
    }

    [Fact]
    public void LoadMe_IgnoresUnknownKeysAndFillsEveryReadableKind()
    {
        File.WriteAllText(world.PathOf("Wide.save"),
            "{\"Nope\":[1,{\"x\":2}],\"Big\":9000000000,\"Ratio\":0.25,\"Label\":\"tab\\there\",\"Small\":200,\"Table\":{\"a\":1}}");
        var model = new Wide();
        model.LoadMe();
        // 9000000000 is past int's largest value, 2147483647, so it must be read as a long, and
        // 200 is past a signed byte. The nested value of the unknown key has to be skipped whole,
        // or the keys after it would be misread.
        Assert.Equal((9_000_000_000L, 0.25, "tab\there", (byte)200), (model.Big, model.Ratio, model.Label, model.Small));
        // Dictionaries are written but never restored.
        Assert.Equal(["kept"], model.Table.Keys);
    }

    [Fact]
    public void LoadMe_WithoutFileIsSilentAndResets()
    {
        var model = new GameModel { Level = 5 };
        var log = TestWorld.CaptureLog(model.LoadMe);
        Assert.Equal(0, model.Level);
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Warning);
        Assert.False(File.Exists(world.PathOf("GameModel.save.corrupt")));
    }

    /// <summary>
    /// Pairs the bytes of a save file with text the warning must contain. They are bytes because
    /// some rows are not valid UTF-8. Many rows put a good Money before the bad part: the test
    /// expects 0 and not 5, so nothing from a half-read file may stick.
    /// </summary>
    public static TheoryData<byte[], string> CorruptFiles => new()
    {
        { "not json"u8.ToArray(), "" },
        { "{\"Level\":"u8.ToArray(), "" },
        { [0x7B, 0x22, 0x4C, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D], "UTF-8" },
        // Broken bytes in a value that no member reads, so only the check of the whole text sees them.
        { [.. "{\"Money\":5,\"Note\":\""u8, 0xC3, 0x28, .. "\"}"u8], "UTF-8" },
        { [.. "{\"Money\":5,\"Note\":[\""u8, 0xED, 0xA0, 0x80, .. "\"]}"u8], "UTF-8" },
        { [.. "{\"Money\":5,\"Note\":\""u8, 0xC0, 0xAF, .. "\"}"u8], "UTF-8" },
        { "{\"Level\":3,\"Money\":5,\"Level\":4}"u8.ToArray(), "\"Level\" is there twice" },
        { "{\"Money\":5,\"Note\":{\"a\":1,\"\\u0061\":2}}"u8.ToArray(), "\"a\" is there twice" },
        // A key escaping half a surrogate pair is no text at all, at the top and in a value no member reads.
        { "{\"\\ud800\":1,\"Money\":5}"u8.ToArray(), "not valid text" },
        { "{\"Money\":5,\"Note\":{\"\\udc00x\":1}}"u8.ToArray(), "not valid text" },
        { "{\"Money\":5,\"Level\":99999999999}"u8.ToArray(), "Level" },
        { "{\"Money\":5,\"Level\":1.5}"u8.ToArray(), "Level" },
        { "{\"Level\":\"3\"}"u8.ToArray(), "Level" },
        { "[1,2]"u8.ToArray(), "" },
        { Array.Empty<byte>(), "" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void LoadMe_OfUnreadableFileWarnsMovesItAsideAndKeepsResetValues(byte[] content, string field)
    {
        var path = world.PathOf("GameModel.save");
        // An older moved-aside file is already there, so the move has to replace it; a File.Move
        // without overwrite would throw here.
        File.WriteAllText(path + ".corrupt", "older");
        File.WriteAllBytes(path, content);
        var model = new GameModel { Level = 7, Money = 3, BestScore = 2 };

        var log = TestWorld.CaptureLog(model.LoadMe);

        Assert.Equal((0, 0, 2), (model.Level, model.Money, model.BestScore));
        Assert.False(File.Exists(path));
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));
        var warning = Assert.Single(log, e => e.Level == LogLevel.Warning);
        Assert.Contains(path, warning.Text, StringComparison.Ordinal);
        Assert.Contains(field, warning.Text, StringComparison.Ordinal);

        // The next save starts a fresh, readable file.
        model.AddMoney(4);
        // AddMoney writes the file by itself, as nothing else saves here. Money counts from the
        // reset value, 0 + 4, and BestScore comes from memory.
        Assert.Equal("{\"BestScore\":2,\"Money\":4}", File.ReadAllText(path));
    }

    [Fact]
    public void LoadMe_OfZeroSavedValueKeepsTheInMemoryBestScore()
    {
        var model = new GameModel { BestScore = 0, Level = 2 };
        model.SaveMe();
        Assert.Equal("{\"Level\":2}", File.ReadAllText(model.GetSavePath()));
        model.BestScore = 15;
        // The file has no BestScore key, because 0 is not written, so the load has nothing to put
        // over the 15.
        model.LoadMe();
        Assert.Equal((15, 2), (model.BestScore, model.Level));
    }

    [Fact]
    public void LoadMe_AcceptsAByteOrderMark()
    {
        File.WriteAllBytes(world.PathOf("GameModel.save"), [0xEF, 0xBB, 0xBF, .. "{\"Level\":4}"u8]);
        var model = new GameModel();
        model.LoadMe();
        Assert.Equal(4, model.Level);
    }

    [Theory]
    [InlineData("")]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("..")]
    public void UnusableAssetName_IsRefusedNamingTheModel(string name)
    {
        var model = new GameModel { Name = name };
        var e = Assert.Throws<InvalidOperationException>(model.SaveMe);
        Assert.Contains("GameModel", e.Message, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(world.Root, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void DeveloperOperations_SaveLoadResetAndGenerateId()
    {
        var model = new GameModel { Level = 2 };
        var log = TestWorld.CaptureLog(model.SaveToFile);
        Assert.Contains(log, e => e.Text.Contains(model.GetSavePath(), StringComparison.Ordinal));
        model.ResetButton();
        Assert.Equal(0, model.Level);
        // The 2 can only come from the file, so ResetButton changed the object in memory and left
        // the save alone.
        model.LoadFromFile();
        Assert.Equal(2, model.Level);
        model.GenerateIdButton();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", model.Id);
        Assert.DoesNotContain("Id", Encoding.UTF8.GetString(File.ReadAllBytes(model.GetSavePath())), StringComparison.Ordinal);
    }
}
