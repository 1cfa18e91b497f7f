using System.Text;
using Content.Levels;
using Engine;
using Kernel;

namespace Content.Editor;

/// <summary>
/// Adds a level to the level catalogue (Resources/levels.json) so it plays in the game: in its world, before the
/// world's bonus level unless it is the bonus itself, with the next build index. Levels the catalogue names beyond
/// the shipped build list are registered as level scenes at start-up in build-index order (see
/// <see cref="ExtraLevels"/>), so the catalogue is also where the build list grows.
/// </summary>
public static class LevelCatalogue
{
    /// <summary>
    /// Adds (or moves) <paramref name="scene"/>; returns the entry as written. <paramref name="place"/> (1 onwards) is
    /// its place among the world's levels; null, or past them, puts it at the world's end (before its bonus level
    /// unless it is the bonus).
    /// </summary>
    public static SceneWrapper Add(string catalogueFile, string scene, int world, bool bonus, int? place = null)
    {
        var entries = File.Exists(catalogueFile) ? new List<SceneWrapper>(JsonHelper.FromJson<SceneWrapper>(File.ReadAllText(catalogueFile))) : new List<SceneWrapper>();
        var old = entries.FindIndex(e => e.scene == scene);
        var ix = old >= 0 ? entries[old].ix : NextIndex(entries);
        if (old >= 0)
        {
            entries.RemoveAt(old);
        }
        var entry = new SceneWrapper { scene = scene, world = world, bonus = bonus, cycle = world > 0, ix = ix };
        // After the world's last level, or before its bonus level when the new one is not the bonus.
        var at = entries.Count;
        var last = entries.FindLastIndex(e => e.world == world);
        if (last >= 0)
        {
            at = !bonus && entries[last].bonus ? last : last + 1;
            if (place is { } p && InWorld(entries, world, p - 1) is var before and >= 0 && before < at)
            {
                at = before;
            }
        }
        else if (entries.FindIndex(e => e.world > world) is var later and >= 0)
        {
            at = later;
        }
        entries.Insert(at, entry);
        for (var i = 0; i < entries.Count; i++)
        {
            entries[i].order = i;
        }
        SafeFile.CreateNamedFolder(Path.GetDirectoryName(Path.GetFullPath(catalogueFile))!);
        SafeFile.WriteNamedFile(catalogueFile, Encoding.UTF8.GetBytes(JsonHelper.ToJson(entries.ToArray(), true) + "\n"));
        return entry;
    }

    /// <summary>The list index of the world's level at <paramref name="n"/> (0 onwards), or -1.</summary>
    private static int InWorld(List<SceneWrapper> entries, int world, int n)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].world == world && n-- == 0)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>How many levels the catalogue holds in <paramref name="world"/> (none when it cannot be read).</summary>
    public static int CountIn(string catalogueFile, int world)
    {
        try
        {
            var n = 0;
            if (File.Exists(catalogueFile))
            {
                foreach (var e in JsonHelper.FromJson<SceneWrapper>(File.ReadAllText(catalogueFile)))
                {
                    n += e is not null && e.world == world ? 1 : 0;
                }
            }
            return n;
        }
        catch (FormatException)
        {
            return 0;
        }
    }

    /// <summary>The catalogue's scenes in play order (the game's level index is the place in it); empty when it cannot be read.</summary>
    public static List<string> InPlayOrder(string catalogueFile)
    {
        var names = new List<string>();
        try
        {
            if (File.Exists(catalogueFile))
            {
                foreach (var e in JsonHelper.FromJson<SceneWrapper>(File.ReadAllText(catalogueFile)).Where(e => e is not null).OrderBy(e => e.order))
                {
                    names.Add(e.scene);
                }
            }
        }
        catch (FormatException)
        {
            names.Clear();
        }
        return names;
    }

    /// <summary>Level scenes the catalogue lists beyond <see cref="LevelFiles.Names"/>, by build index.</summary>
    public static List<string> ExtraLevels(string catalogueFile)
    {
        var extra = new List<string>();
        if (!File.Exists(catalogueFile))
        {
            return extra;
        }
        SceneWrapper[] entries;
        try
        {
            entries = JsonHelper.FromJson<SceneWrapper>(File.ReadAllText(catalogueFile));
        }
        catch (FormatException)
        {
            // The loader reports a bad catalogue when it reads it; the shipped levels still register.
            return extra;
        }
        foreach (var e in entries.Where(e => e is not null && Array.IndexOf(LevelFiles.Names, e.scene) < 0).OrderBy(e => e.ix))
        {
            if (!extra.Contains(e.scene))
            {
                extra.Add(e.scene);
            }
        }
        return extra;
    }

    /// <summary>Build index for a level added after the shipped ones and those already added.</summary>
    private static int NextIndex(List<SceneWrapper> entries)
    {
        var max = LevelFiles.Names.Length;
        foreach (var e in entries)
        {
            max = Math.Max(max, e.ix);
        }
        return max + 1;
    }
}
