/*
 * Checks that HyperLoader refuses catalogue entries that do not point to a level scene. Boot
 * registers three scenes, with the boot scene at index 0 and levels at 1 and 2, and returns the
 * loader created while index 0 loads. The tests then feed it entries through the level list file
 * or by setting Levels, and read the outcome from the log, the loaded scenes and NothingToPlay.
 */
using Engine;
using Kernel;

namespace Game.Tests.Core;

public sealed class CatalogueChecksTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A boot scene holding the loader (build index 0) and two level scenes after it.</summary>
    private HyperLoader Boot()
    {
        // Filled by the scene's builder, which runs during LoadScene(0), so it is set by the time
        // of the return.
        HyperLoader? loader = null;
        var scenes = world.Runtime.Scenes;
        scenes.Register(new SceneDefinition("Scenes/Boot", _ => loader = new Entity("Loader").AddComponent<HyperLoader>()));
        scenes.Register(new SceneDefinition("Levels/Level01", s => _ = new Entity("Level 1")));
        scenes.Register(new SceneDefinition("Levels/Level02", s => _ = new Entity("Level 2")));
        scenes.LoadScene(0);
        return loader!;
    }

    [Fact]
    public void A_catalogue_entry_naming_the_boot_scene_is_refused_and_the_others_kept()
    {
        var loader = Boot();
        var path = HyperLoader.LevelListPath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, """{ "Items": [ { "scene": "Boot", "ix": 0 }, { "scene": "Level01", "ix": 1 }, { "scene": "Level02", "ix": 2 } ] }""");
        var log = TestWorld.CaptureLog(loader.loadLevelList);
        // The entry with ix 0 is dropped and the other two keep their order, so level 0 now
        // resolves to Level01.
        Assert.Equal([1, 2], loader.Levels.Select(e => e.ix));
        var error = Assert.Single(log, e => e.Level == LogLevel.Error).Text;
        Assert.Contains("Items[0] (Boot (world 0, ix 0, order 0)) names build index 0, the boot scene", error, StringComparison.Ordinal);
        Assert.Equal("Level01", loader.findSceneByLevelIx(0)!.scene);
    }

    /// <summary>
    /// The build list has indexes 0 to 2: 0 exists but is the boot scene, and 7 lies past the end.
    /// </summary>
    [Theory]
    [InlineData(0, "build index 0 is the boot scene, not a level")]
    [InlineData(7, "build index 7 is not in the build list of 3 scenes")]
    public void An_entry_that_names_no_level_scene_never_loads(int ix, string reason)
    {
        var loader = Boot();
        loader.Levels = [new SceneWrapper { scene = "Bad", ix = ix }];
        var called = false;
        var log = TestWorld.CaptureLog(() =>
        {
            // Tries both ways in, by list position and by build index. Each must log the reason
            // once, which makes the two errors counted below, and the callback must not run.
            loader.LoadLevel(0, () => called = true);
            world.Runtime.Frames(8);
            loader.StartCoroutine(loader.LoadLevelByIx(ix));
            world.Runtime.Frames(8);
        });
        Assert.False(called);
        Assert.Equal(["Scenes/Boot"], world.Runtime.Scenes.LoadedScenes.Select(s => s.Path));
        Assert.Equal(2, log.Count(e => e.Level == LogLevel.Error && e.Text.Contains(reason, StringComparison.Ordinal)));
        Assert.Contains("none of the 1 entries", loader.NothingToPlay(), StringComparison.Ordinal);
    }

    [Fact]
    public void Nothing_to_play_is_told_only_when_no_entry_names_a_level()
    {
        var loader = Boot();
        Assert.Contains("has no entry", loader.NothingToPlay(), StringComparison.Ordinal);
        // One entry with a real level index is enough for null, even beside one that names the
        // boot scene.
        loader.Levels = [new SceneWrapper { ix = 0 }, new SceneWrapper { ix = 2 }];
        Assert.Null(loader.NothingToPlay());
    }
}
