/*
 * Checks how levels are added to the catalogue, a JSON array kept in Resources/levels.json, by
 * working on a copy in a temporary folder. The test adds two levels through LevelCatalogue.Add,
 * reads the file back to check grouping, order and flags, then points a Runtime at the same folder
 * and registers the scenes from it. The copy must sit under Resources in that folder, because the
 * last step finds it through DataPath.
 */
using Content.Editor;
using Engine;
using Kernel;

namespace Game.Tests.Editor;

public class LevelCatalogueTests
{
    [Fact]
    public void A_level_added_to_the_catalogue_joins_its_world_before_the_bonus_and_the_build_list_after_the_shipped_levels()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        var file = Path.Combine(dir, "Resources", "levels.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "levels.json"), file);
        var shipped = JsonHelper.FromJson<SceneWrapper>(File.ReadAllText(file));

        // Two new levels after the shipped ones: one into world 1, one as a bonus level of the last world.
        var first = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Level{shipped.Length + 1:00}");
        var second = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Level{shipped.Length + 2:00}");
        var lastWorld = shipped.Max(e => e.world);
        // With N shipped levels, the new ones get ix N+1 and N+2. The third call names a level
        // already listed, so it must return N+1 again, not N+3.
        Assert.Equal(shipped.Length + 1, LevelCatalogue.Add(file, first, world: 1, bonus: false).ix);
        Assert.Equal(shipped.Length + 2, LevelCatalogue.Add(file, second, world: lastWorld, bonus: true).ix);
        Assert.Equal(shipped.Length + 1, LevelCatalogue.Add(file, first, world: 0, bonus: false).ix); // added again: moved, same index

        var entries = JsonHelper.FromJson<SceneWrapper>(File.ReadAllText(file));
        var world0 = entries.Where(e => e.world == 0).Select(e => e.scene).ToList();
        // The third Add moved this level to world 0, where the bonus level stays last, so the
        // newcomer is second from the end.
        Assert.Equal(first, world0[^2]);
        Assert.True(entries.Single(e => e.scene == world0[^1]).bonus);
        Assert.Equal(second, entries[^1].scene);
        Assert.Equal(shipped.Length + 2, entries.Length);
        // order follows the position in the file from 0, so a move renumbers it, while ix stays
        // with its level.
        Assert.Equal(Enumerable.Range(0, entries.Length), entries.Select(e => e.order));
        Assert.All(entries, e => Assert.Equal(e.world > 0, e.cycle));

        var runtime = new Runtime();
        runtime.App.DataPath = dir;
        Content.SceneCatalog.RegisterAll(runtime);
        Assert.All(entries, e => Assert.Equal(e.ix, runtime.Scenes.FindDefinition("Levels/" + e.scene)?.BuildIndex));
        Assert.NotNull(runtime.Scenes.FindDefinition(Content.SceneCatalog.BootPath));
    }
}
