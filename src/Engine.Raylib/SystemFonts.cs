using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>Finds a TrueType font installed on the machine (no font files ship with the game).</summary>
public static class SystemFonts
{
    private static readonly string[] RegularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
    ];

    private static readonly string[] BoldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    ];

    /// <summary>Code points the game's texts use beyond ASCII 32..126.</summary>
    public const string ExtraCharacters = "—–…•×★☆€£¥éèêàâçôöüäñ°·«»✓✔←→↑↓";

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
        foreach (var p in bold ? BoldPaths : RegularPaths)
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
