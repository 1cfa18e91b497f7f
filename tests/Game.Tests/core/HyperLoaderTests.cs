/*
 * Checks how HyperLoader picks a level entry, reads and writes its catalogue, and swaps level
 * scenes. The lookup and catalogue tests hand a list to a bare loader through NewLoader; the
 * loading tests use BootWithLevels, which registers scenes and loads the boot scene, and then run
 * frames until the loader's coroutine is done. Two numberings run side by side: the play position
 * that LoadLevel and the lookup take, from 0, and ix, the build index of a registered scene. The
 * TestWorld field has to exist first, since the entities, scenes and data folder belong to its
 * runtime.
 */
using Engine;
using Kernel;

namespace Game.Tests.Core;

public sealed class HyperLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees scenes or files
    /// left by another.
    /// </summary>
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The cycling entries are the last ones: Catalogue(20, 15) marks L5 to L19, and L0 to L4 are
    /// played once only.
    /// </summary>
    private static List<SceneWrapper> Catalogue(int count, int cycling) =>
        Enumerable.Range(0, count).Select(i => new SceneWrapper { scene = $"L{i}", ix = i, order = i, cycle = i >= count - cycling }).ToList();

    private static HyperLoader NewLoader(List<SceneWrapper> levels)
    {
        var loader = new Entity("Loader").AddComponent<HyperLoader>();
        loader.Levels = levels;
        return loader;
    }

    /// <summary>Boot scene (index 0, holding the loader) and <paramref name="levels"/> level scenes after it.</summary>
    private HyperLoader BootWithLevels(int levels, string bootPath = "Scenes/Boot")
    {
        HyperLoader? loader = null;
        var scenes = world.Runtime.Scenes;
        // Registration order sets the build index. The boot scene must come first to be index 0,
        // which leaves index i for Level i in the loop below.
        scenes.Register(new SceneDefinition(bootPath, _ =>
        {
            loader = new Entity("Loader").AddComponent<HyperLoader>();
        }));
        for (var i = 1; i <= levels; i++)
        {
            scenes.Register(new SceneDefinition($"Levels/Level{i:00}", s => _ = new Entity("Level " + s.Name)));
        }
        // The loader is created by the boot scene's builder, so the variable stays null until this
        // load has run.
        scenes.LoadScene(0);
        // Play positions start at 0 but level build indexes start at 1, so LoadLevel(1) takes the
        // entry with order 1 and ix 2, which is Level02.
        loader!.Levels = Enumerable.Range(1, levels).Select(i => new SceneWrapper { scene = $"Level{i:00}", ix = i, order = i - 1, cycle = true }).ToList();
        return loader;
    }

    /// <summary>
    /// With 20 entries of which the last 15 cycle, positions 0 to 19 map to themselves and later
    /// ones to 5 + (levelIx - 20) % 15: 34 gives 19 and 35 wraps to 5. A negative position gives
    /// the first entry. int.MaxValue must not overflow and lands on entry 7, as (int.MaxValue - 5)
    /// % 15 is 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(19, 19)]
    [InlineData(20, 5)]
    [InlineData(34, 19)]
    [InlineData(35, 5)]
    [InlineData(-3, 0)]
    [InlineData(int.MaxValue, 5 + ((int.MaxValue - 5) % 15))]
    public void Lookup_RunsOnceThenCyclesThroughTheCyclingEntries(int levelIx, int expectedEntry)
    {
        var loader = NewLoader(Catalogue(20, 15));
        Assert.Equal($"L{expectedEntry}", loader.findSceneByLevelIx(levelIx)!.scene);
    }

    [Fact]
    public void Lookup_EdgeCases()
    {
        // When the whole catalogue cycles there is no part that is played once, so position 4 of 4
        // entries starts again at L0.
        var all = NewLoader(Catalogue(4, 4));
        Assert.Equal("L0", all.findSceneByLevelIx(4)!.scene);

        // Sorted by order; equal orders keep catalogue order.
        var tied = NewLoader(
        [
            new SceneWrapper { scene = "b", order = 1 },
            new SceneWrapper { scene = "a", order = 0 },
            new SceneWrapper { scene = "c", order = 1 },
        ]);
        Assert.Equal(["a", "b", "c"], Enumerable.Range(0, 3).Select(i => tied.findSceneByLevelIx(i)!.scene));

        // Past the end with no cycling entry, or with no entries, there is nothing to pick and the
        // answer is null, not an exception.
        Assert.Null(NewLoader(Catalogue(3, 0)).findSceneByLevelIx(3));
        Assert.Null(NewLoader([]).findSceneByLevelIx(0));
    }

    /// <summary>
    /// The cycling worlds, sorted and without repeats, are 1, 2, 4; world 0 does not cycle. So 2
    /// leads to 4 and 4 wraps to 1. World 3 is not in the loop and goes to its start, 1, not to the
    /// next higher world.
    /// </summary>
    [Theory]
    [InlineData(2, 4)]
    [InlineData(4, 1)]
    [InlineData(3, 1)]
    [InlineData(1, 2)]
    public void NextWorld_LoopsOverTheCyclingWorlds(int current, int expected)
    {
        var loader = NewLoader(
        [
            new SceneWrapper { world = 0 },
            new SceneWrapper { world = 4, cycle = true },
            new SceneWrapper { world = 2, cycle = true },
            new SceneWrapper { world = 1, cycle = true },
            new SceneWrapper { world = 2, cycle = true },
        ]);
        Assert.Equal(expected, loader.findNextWorldIx(current));
        // Without any cycling entry the given world comes back unchanged.
        Assert.Equal(7, NewLoader(Catalogue(2, 0)).findNextWorldIx(7));
    }

    /// <summary>
    /// The shipped catalogue: once through its 30 levels, then round the later worlds (1 to 5) for good, world by
    /// world in play order; the first world, with its tutorial, is not played again.
    /// </summary>
    [Theory]
    [InlineData(0, "Level01")]
    [InlineData(29, "Level30")]
    [InlineData(30, "Level06")]
    [InlineData(44, "Level20")]
    [InlineData(54, "Level30")]
    [InlineData(55, "Level06")]
    [InlineData(30 + (25 * 40) + 24, "Level30")]
    public void TheShippedCatalogue_CyclesThroughTheLaterWorldsAfterItsLastLevel(int levelIx, string expected)
    {
        // Reads the real levels.json copied beside the test binaries, so an edit of the shipped
        // levels that changes the play order shows up here.
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "levels.json"));
        var loader = NewLoader([.. JsonHelper.FromJson<SceneWrapper>(text)]);

        Assert.Equal(expected, loader.findSceneByLevelIx(levelIx)!.scene);
        // Positions 30 to 54 are one full round of the 25 cycling levels. Distinct yields worlds
        // in the order they are first met, so the check covers their order too, and 25 different
        // scenes mean that none repeats within a round.
        var cycle = Enumerable.Range(30, 25).Select(i => loader.findSceneByLevelIx(i)!).ToList();
        Assert.Equal([1, 2, 3, 4, 5], cycle.Select(e => e.world).Distinct());
        Assert.Equal(25, cycle.Select(e => e.scene).Distinct().Count());
        Assert.Equal(1, loader.findNextWorldIx(5));
        Assert.Equal(4, loader.findNextWorldIx(3));
    }

    [Fact]
    public void Catalogue_SavesPrettyJsonUnderDataFolderAndLoadRenumbersOrder()
    {
        var loader = NewLoader([new SceneWrapper { scene = "Level01", world = 2, cycle = true, ix = 1, order = 7 }]);
        loader.saveLevelList();
        var path = Path.Combine(world.Runtime.App.DataPath, "Resources", "levels.json");
        // The path the loader uses is resolved to a full one before comparing; the data folder is
        // the one of this test's runtime.
        Assert.Equal(path, Path.GetFullPath(HyperLoader.LevelListPath));
        Assert.Equal(
            "{\n    \"Items\": [\n        {\n            \"scene\": \"Level01\",\n            \"world\": 2,\n            \"cycle\": true,\n"
            + "            \"bonus\": false,\n            \"boss\": false,\n            \"tutorial\": false,\n            \"ix\": 1,\n"
            + "            \"order\": 7\n        }\n    ]\n}",
            File.ReadAllText(path).ReplaceLineEndings("\n"));

        // The orders 9, 3, -1 are out of sequence on purpose: loading keeps the entries as they
        // stand in the file and overwrites order with the position, 0, 1, 2. The ix values are
        // left alone.
        File.WriteAllText(path, "{\"Items\":[{\"scene\":\"x\",\"order\":9,\"ix\":3},{\"scene\":\"y\",\"order\":3,\"ix\":2},{\"scene\":\"z\",\"order\":-1,\"ix\":1}]}");
        loader.loadLevelList();
        Assert.Equal([("x", 0), ("y", 1), ("z", 2)], loader.Levels.Select(e => (e.scene, e.order)));
        Assert.Equal(2, loader.Levels[1].ix);
    }

    /// <summary>
    /// In turn: a number where text belongs, a null entry, text that is no JSON, and an ix too
    /// large for an int. Each must be refused as a whole, with an error naming the file.
    /// </summary>
    [Theory]
    [InlineData("{\"Items\":[{\"scene\":1}]}")]
    [InlineData("{\"Items\":[null]}")]
    [InlineData("not json")]
    [InlineData("{\"Items\":[{\"ix\":99999999999}]}")]
    public void Catalogue_UnreadableFileIsRefusedAndTheCatalogueKept(string text)
    {
        var loader = NewLoader(Catalogue(2, 1));
        var path = HyperLoader.LevelListPath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        var log = TestWorld.CaptureLog(loader.loadLevelList);
        Assert.Equal(2, loader.Levels.Count);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Text.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public void Catalogue_MissingFileChangesNothing()
    {
        var loader = NewLoader(Catalogue(2, 1));
        loader.loadLevelList();
        Assert.Equal(2, loader.Levels.Count);
    }

    [Fact]
    public void LoadLevelCo_CallsBackAfterFourEndsOfFrameFollowingActivation()
    {
        var loader = BootWithLevels(3);
        var scenes = world.Runtime.Scenes;
        var activatedAt = -1;
        var clearedAt = -1;
        var calledAt = -1;
        var calls = 0;
        // Records the frame in which the new scene becomes active; the later counts are measured
        // from it, so the test does not depend on how long the load itself takes.
        scenes.ActiveSceneChanged += (_, s) => activatedAt = Runtime.Current.Clock.FrameCount;
        world.Runtime.Frame(1f / 60);
        loader.LoadLevel(1, () =>
        {
            calls++;
            calledAt = Runtime.Current.Clock.FrameCount;
        });
        // InProcess is set within the LoadLevel call, before another frame has run.
        Assert.True(loader.InProcess);
        for (var i = 0; i < 12; i++)
        {
            world.Runtime.Frame(1f / 60);
            // Keeps only the first frame after which InProcess is seen cleared. Twelve frames
            // leave room for a second callback, which the count of calls would reveal.
            if (!loader.InProcess && clearedAt < 0)
            {
                clearedAt = Runtime.Current.Clock.FrameCount;
            }
        }
        Assert.Equal(1, calls);
        Assert.Equal("Levels/Level02", scenes.ActiveScene.Path);
        Assert.Same(scenes.ActiveScene, loader.loadedLevelScene);
        Assert.Equal("Level02", loader.CurrentLevel!.scene);
        Assert.Equal(1, loader.loadedLevel);
        // Activation frame A: ends of frame A, A+1, A+2 clear InProcess; the end of A+3 calls back.
        Assert.Equal(activatedAt + 2, clearedAt);
        Assert.Equal(activatedAt + 3, calledAt);
    }

    [Fact]
    public void Loads_UnloadThePreviousLevelAndNeverABootScene()
    {
        var loader = BootWithLevels(3, "Menus/MyBootScene");
        var scenes = world.Runtime.Scenes;
        // Both scenes that must stay have Boot in the middle of their names, and this one is not
        // at build index 0, so being the first scene is not what spares it.
        var extra = scenes.CreateScene("Other/KeepBootStuff");
        loader.LoadLevel(0, null);
        world.Runtime.Frames(8);
        var first = scenes.ActiveScene;
        var firstEntity = first.RootEntities[0];
        Assert.Equal("Levels/Level01", first.Path);

        loader.LoadLevel(2, null);
        world.Runtime.Frames(8);

        Assert.False(firstEntity.IsAlive);
        Assert.Equal(
            ["Menus/MyBootScene", "Other/KeepBootStuff", "Levels/Level03"],
            scenes.LoadedScenes.Select(s => s.Path));
        Assert.True(extra.IsLoaded);
        Assert.True(loader.IsAlive);
    }

    [Fact]
    public void DevLevel_OverridesEveryLoadWhenSet()
    {
        var loader = BootWithLevels(3);
        // DevLevel is a build index, not a play position: 3 loads Level03, the entry at Levels[2].
        // loadedLevel still holds the position that was asked for, 0.
        loader.LoadDevLevel = true;
        loader.DevLevel = 3;
        loader.LoadLevel(0, null);
        world.Runtime.Frames(8);
        Assert.Equal("Levels/Level03", world.Runtime.Scenes.ActiveScene.Path);
        Assert.Same(loader.Levels[2], loader.CurrentLevel);
        Assert.Equal(0, loader.loadedLevel);

        // An unknown build index falls back to the catalogue entry, with a warning.
        loader.DevLevel = 42;
        var log = TestWorld.CaptureLog(() =>
        {
            loader.LoadLevel(1, null);
            world.Runtime.Frames(8);
        });
        Assert.Equal("Levels/Level02", world.Runtime.Scenes.ActiveScene.Path);
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Text.Contains("42", StringComparison.Ordinal));
    }

    [Fact]
    public void LevelWithoutEntry_EndsWithAnErrorAndNoCallback()
    {
        var loader = BootWithLevels(2);
        // With two entries and none cycling, position 5 has no entry. The load must still clear
        // InProcess, or the loader would stay marked as busy.
        loader.Levels.ForEach(e => e.cycle = false);
        var called = false;
        var log = TestWorld.CaptureLog(() =>
        {
            loader.LoadLevel(5, () => called = true);
            world.Runtime.Frames(8);
        });
        Assert.False(called);
        Assert.False(loader.InProcess);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Text.Contains("level 5", StringComparison.Ordinal));

        // Here the entry exists, but its ix 77 matches no registered scene, as the build indexes
        // run from 0 to 2. The error names the build index.
        loader.Levels[0].ix = 77;
        log = TestWorld.CaptureLog(() =>
        {
            loader.LoadLevel(0, () => called = true);
            world.Runtime.Frames(8);
        });
        Assert.False(called);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Text.Contains("77", StringComparison.Ordinal));
    }

    [Fact]
    public void DirectAndBonusLoads_SetCurrentLevelByBuildIndex()
    {
        var loader = BootWithLevels(3);
        loader.Levels[1].bonus = true;
        loader.Levels[1].world = 4;
        // A level of the same world that is no bonus comes first, and is not the one loaded.
        loader.Levels[0].world = 4;
        loader.StartCoroutine(loader.LoadBonusLevel(4));
        world.Runtime.Frames(8);
        Assert.Equal("Levels/Level02", world.Runtime.Scenes.ActiveScene.Path);
        Assert.Same(loader.Levels[1], loader.CurrentLevel);
        // A bonus load leaves the build index of the scene in loadedLevel, 2 for Levels[1],
        // whereas LoadLevel leaves the play position.
        Assert.Equal(2, loader.loadedLevel);
        Assert.False(loader.InProcess);

        loader.Restart();
        world.Runtime.Frames(8);
        Assert.Same(loader.Levels[2], loader.CurrentLevel);
    }
}
