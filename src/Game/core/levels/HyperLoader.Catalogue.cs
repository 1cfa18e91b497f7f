using System.Text;
using Engine;

namespace Kernel;

public partial class HyperLoader
{
    /// <summary>The catalogue file: the application data folder followed by "/Resources/levels.json".</summary>
    public static string LevelListPath => Application.DataPath + "/Resources/levels.json";

    /// <summary>
    /// The entry for a zero-based level index: the catalogue sorted by <c>order</c> (stable), once through, then
    /// folded into its last C entries, C being the number of cycling entries. A negative index plays the first
    /// entry; past the end without cycling entries there is none (null).
    /// </summary>
    public SceneWrapper? findSceneByLevelIx(int levelIx)
    {
        var ordered = Levels.Where(e => e is not null).OrderBy(e => e.order).ToList();
        var n = ordered.Count;
        if (n == 0)
        {
            return null;
        }
        if (levelIx < n)
        {
            return ordered[Math.Max(0, levelIx)];
        }
        var c = ordered.Count(e => e.cycle);
        if (c == 0)
        {
            return null;
        }
        return ordered[n - c + ((levelIx - (n - c)) % c)];
    }

    /// <summary>
    /// The cycling world after <paramref name="currentWorldIx"/> (ascending, wrapping; the first when it is not one
    /// of them). Without cycling entries the given world is returned.
    /// </summary>
    public int findNextWorldIx(int currentWorldIx)
    {
        var worlds = Levels.Where(e => e is not null && e.cycle).Select(e => e.world).Distinct().Order().ToList();
        return worlds.Count == 0 ? currentWorldIx : worlds.GetNextInLoop(currentWorldIx);
    }

    /// <summary>Writes the catalogue to <see cref="LevelListPath"/>, replacing the file.</summary>
    public void saveLevelList()
    {
        var path = LevelListPath;
        SafeFile.CreateNamedFolder(Path.GetDirectoryName(path)!);
        SafeFile.WriteNamedFile(path, Encoding.UTF8.GetBytes(JsonHelper.ToJson(Levels.ToArray(), true)));
    }

    /// <summary>
    /// Replaces the catalogue with the file's entries and renumbers their <c>order</c> by file position. Does nothing
    /// without a file; a file that cannot be read is refused with an error and the catalogue kept. An entry naming
    /// build index 0 (the boot scene) is refused with an error; the others are kept.
    /// </summary>
    public void loadLevelList()
    {
        var path = LevelListPath;
        if (!File.Exists(path))
        {
            return;
        }
        SceneWrapper[] entries;
        try
        {
            entries = JsonHelper.FromJson<SceneWrapper>(File.ReadAllText(path));
        }
        catch (FormatException e)
        {
            Log.Error($"Level catalogue '{path}' cannot be read ({e.Message}); keeping {Levels.Count} entries.");
            return;
        }
        for (var i = 0; i < entries.Length; i++)
        {
            if (entries[i] is null)
            {
                Log.Error($"Level catalogue '{path}': Items[{i}] is null; keeping {Levels.Count} entries.");
                return;
            }
            entries[i].order = i;
        }
        var levels = new List<SceneWrapper>(entries.Length);
        foreach (var entry in entries)
        {
            // Loading the boot scene as a level would build a second game beside the first.
            if (entry.ix == 0)
            {
                Log.Error($"Level catalogue '{path}': Items[{entry.order}] ({entry}) names build index 0, the boot scene; the entry is refused.");
                continue;
            }
            levels.Add(entry);
        }
        Levels = levels;
    }
}
