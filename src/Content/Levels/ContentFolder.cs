namespace Content.Levels;

/// <summary>
/// Which content folder (levels, the catalogue, the balance rules) a run reads and writes: the one named with
/// <c>--content</c>; else, for a build inside a checkout, the checkout's own source content, so that what the
/// editor saves is what the game, the lab and a replay play next, with no build in between; else the content
/// published next to the executable.
/// </summary>
public static class ContentFolder
{
    /// <summary>The source content of a checkout, relative to the checkout's root.</summary>
    public static readonly string SourceData = Path.Combine("src", "Content", "Data");

    /// <summary>The file that tells a checkout's root from any folder that happens to hold a "src/Content/Data".</summary>
    public const string CheckoutMarker = "RicochetRun.slnx";

    /// <summary>The content folder for a run, absolute: <paramref name="given"/>, else the checkout's, else the build's.</summary>
    public static string Resolve(string? given, string? executableFolder = null)
    {
        if (given is not null)
        {
            return Path.GetFullPath(given);
        }
        var exe = executableFolder ?? AppContext.BaseDirectory;
        return FindCheckout(exe) ?? Path.GetFullPath(Path.Combine(exe, "Content"));
    }

    /// <summary>The source content of the checkout that holds <paramref name="from"/>, or null when it is in none.</summary>
    public static string? FindCheckout(string from)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(from)); dir is not null; dir = dir.Parent)
        {
            var data = Path.Combine(dir.FullName, SourceData);
            if (File.Exists(Path.Combine(dir.FullName, CheckoutMarker)) && Directory.Exists(Path.Combine(data, "Levels")))
            {
                return data;
            }
        }
        return null;
    }

    /// <summary>The first line of every tool: "content: /abs/path (checkout)".</summary>
    public static string Describe(string? given, string? executableFolder = null)
    {
        var path = Resolve(given, executableFolder);
        var kind = given is not null ? "--content" : FindCheckout(executableFolder ?? AppContext.BaseDirectory) is not null ? "the checkout's source" : "the build's own";
        return $"content: {path} ({kind})";
    }

    /// <summary>Why <paramref name="folder"/> cannot serve as a content folder, or null when it can.</summary>
    public static string? Problem(string folder) =>
        Directory.Exists(folder) ? null : File.Exists(folder) ? $"--content takes a folder; '{folder}' is a file." : $"--content: the folder '{folder}' does not exist.";
}
