namespace Content.Levels;

/// <summary>The shipped level files: their names in play order and where they are read from.</summary>
public static class LevelFiles
{
    /// <summary>File names without extension, in build order (build index 1 onwards).</summary>
    public static readonly string[] Names =
    [
        "Level01", "Level02", "Level03", "Level04", "Level05",
        "Level06", "Level07", "Level08", "Level09", "Level10",
        "Level11", "Level12", "Level13", "Level14", "Level15",
        "Level16", "Level17", "Level18", "Level19", "Level20",
        "Level21", "Level22", "Level23", "Level24", "Level25",
        "Level26", "Level27", "Level28", "Level29", "Level30",
    ];

    /// <summary>The folder of the level files: "Levels" under the application's data folder.</summary>
    public static string Folder => Path.Combine(Engine.Application.DataPath, "Levels");

    public static string PathOf(string name) => Path.Combine(Folder, name + ".json");

    /// <summary>The file of level <paramref name="name"/> in the content folder <paramref name="contentFolder"/>.</summary>
    public static string PathIn(string contentFolder, string name) => Path.Combine(contentFolder, "Levels", name + ".json");

    /// <summary>Reads and checks one shipped level; a missing or bad file throws <see cref="LevelFormatException"/>.</summary>
    public static LevelData Load(string name)
    {
        var path = PathOf(name);
        if (!File.Exists(path))
        {
            throw new LevelFormatException($"{name}.json: the level file is missing (looked in {Folder}).");
        }
        return LevelReader.ReadFile(path);
    }
}
