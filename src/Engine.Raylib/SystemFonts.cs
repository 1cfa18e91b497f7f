using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>Finds a TrueType font installed on the machine (no font files ship with the game).</summary>
public static class SystemFonts
{
    // Linux's usual places, by distribution.
    private static readonly string[] LinuxRegular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
    ];

    private static readonly string[] LinuxBold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    ];

    // File names in Windows' font folder: Segoe UI since Vista, Arial before.
    private static readonly string[] WindowsRegular = ["segoeui.ttf", "arial.ttf", "tahoma.ttf"];
    private static readonly string[] WindowsBold = ["segoeuib.ttf", "arialbd.ttf", "tahomabd.ttf"];

    // macOS: the system's own faces are collections (.ttc), which raylib does not read; these single faces ship
    // with every macOS, in the supplemental folder since 10.15 and in /Library/Fonts before.
    private static readonly string[] MacRegular =
    [
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Verdana.ttf",
        "/Library/Fonts/Arial.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
    ];

    private static readonly string[] MacBold =
    [
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    /// <summary>The font files looked for, in order, on a system (the Windows ones under <paramref name="windowsFonts"/>).</summary>
    internal static string[] Candidates(bool bold, DataFolderSystem system, string windowsFonts) => system switch
    {
        DataFolderSystem.Windows => Array.ConvertAll(bold ? WindowsBold : WindowsRegular, f => Path.Combine(windowsFonts, f)),
        DataFolderSystem.MacOS => bold ? MacBold : MacRegular,
        _ => bold ? LinuxBold : LinuxRegular,
    };

    /// <summary>Code points the game's texts use beyond ASCII 32..126.</summary>
    public const string ExtraCharacters = "—–…•×±★☆€£¥éèêàâçôöüäñ°·«»✓✔←→↑↓";

    /// <summary>ASCII 32..126 plus <see cref="ExtraCharacters"/>, for LoadFontEx.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        foreach (var rune in ExtraCharacters.EnumerateRunes())
        {
            list.Add(rune.Value);
        }
        return list.ToArray();
    }

    // Asked for by the UI, the 3D labels and the advertisement overlay: each face is looked up once a run.
    private static readonly Lazy<string?> Regular = new(() => Search(false));
    private static readonly Lazy<string?> Bold = new(() => Search(true));

    /// <summary>A font file path, or null when none is found (callers then use raylib's built-in font).</summary>
    public static string? Find(bool bold) => (bold ? Bold : Regular).Value;

    /// <summary>
    /// Starts both lookups on the thread pool (each asks fontconfig in a process of its own), so that a window
    /// opened after the game's boot finds them done.
    /// </summary>
    public static void FindSoon() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        _ = Find(false);
        _ = Find(true);
    });

    private static string? Search(bool bold)
    {
        var fromConfig = FontConfig(bold ? "sans-serif:bold" : "sans-serif");
        if (fromConfig is not null && fromConfig.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(fromConfig))
        {
            return fromConfig;
        }
        foreach (var p in Candidates(bold, AppInfo.CurrentSystem, Environment.GetFolderPath(Environment.SpecialFolder.Fonts)))
        {
            if (File.Exists(p))
            {
                return p;
            }
        }
        return null;
    }

    private static string? FontConfig(string pattern)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null)
            {
                return null;
            }
            var text = p.StandardOutput.ReadToEnd().Trim();
            return p.WaitForExit(2000) && p.ExitCode == 0 && text.Length > 0 ? text : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
