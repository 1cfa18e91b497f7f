using Engine;

namespace Content.Editor;

/// <summary>
/// Groups of objects kept for placing again: one JSON file each in "Prefabs" beside the content folder's
/// "Levels", in the level file's format (an "objects" list about the group's middle, as the clipboard holds them).
/// </summary>
public static class PrefabShelf
{
    public static string FolderIn(string contentFolder) => Path.Combine(contentFolder, "Prefabs");

    /// <summary>The prefabs' names (file names without ".json"), sorted.</summary>
    public static List<string> Names(string contentFolder)
    {
        var names = new List<string>();
        var folder = FolderIn(contentFolder);
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.GetFiles(folder, "*.json"))
            {
                names.Add(Path.GetFileNameWithoutExtension(file));
            }
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public static string PathOf(string contentFolder, string name) => Path.Combine(FolderIn(contentFolder), name + ".json");

    /// <summary>Saves the selection of <paramref name="document"/> as the next free "prefab-NN"; its name.</summary>
    public static string Save(string contentFolder, LevelDocument document)
    {
        var n = 1;
        while (File.Exists(PathOf(contentFolder, $"prefab-{n:00}")))
        {
            n++;
        }
        var name = $"prefab-{n:00}";
        SafeFile.CreateNamedFolder(FolderIn(contentFolder));
        SafeFile.WriteNamedFile(PathOf(contentFolder, name), System.Text.Encoding.UTF8.GetBytes(document.GroupText(document.Selection, name)));
        return name;
    }

    /// <summary>The text of a prefab, or null (with the reason) when it cannot be read.</summary>
    public static string? Read(string contentFolder, string name, out string? error)
    {
        error = null;
        var path = PathOf(contentFolder, name);
        try
        {
            var bytes = SafeFile.ReadNamed(path, Levels.LevelLimits.MaxFileBytes);
            if (bytes is null)
            {
                error = $"{name}.json: the prefab file is missing.";
                return null;
            }
            return System.Text.Encoding.UTF8.GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{name}.json: {e.Message}";
            return null;
        }
    }
}
