using System.Text.RegularExpressions;
using Engine.Raylib;

namespace App.Tests;

public sealed partial class UiCharacterTests
{
    // The UI's atlases hold ASCII and a short list of other characters; one outside it is drawn as "?" (the
    // level reader's "x within ±4" was). Every text the game and its content can show is a literal in these
    // folders, so each of their characters must be in the atlas.
    [Fact]
    public void Every_character_of_the_games_texts_is_in_the_font_atlas()
    {
        var atlas = new HashSet<int>(SystemFonts.Codepoints());
        var missing = new List<string>();
        foreach (var folder in new[] { "src/Game", "src/Content" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), folder), "*.cs", SearchOption.AllDirectories))
            {
                var lines = File.ReadAllLines(file);
                for (var n = 0; n < lines.Length; n++)
                {
                    if (lines[n].TrimStart().StartsWith("//", StringComparison.Ordinal))
                    {
                        continue;
                    }
                    foreach (Match literal in StringLiteral().Matches(lines[n]))
                    {
                        foreach (var rune in literal.Value.EnumerateRunes())
                        {
                            if (!atlas.Contains(rune.Value))
                            {
                                missing.Add($"{Path.GetRelativePath(RepositoryRoot(), file)}:{n + 1}: '{rune}'");
                            }
                        }
                    }
                }
            }
        }
        Assert.Empty(missing);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "RicochetRun.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository root (RicochetRun.slnx) is not above the test assembly.");
    }

    // A plain or interpolated string on one line; escapes stay as they are (they are ASCII).
    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex StringLiteral();
}
