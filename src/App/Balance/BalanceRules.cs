using System.Text.Json;
using Engine;

namespace App.Balance;

/// <summary>The rules one level is held to: a band its win rate must fall in and a floor for its ball-in-play share.</summary>
internal sealed record LevelRule(double WinRateMin, double WinRateMax, double BallInPlayMin);

/// <summary>
/// The balance rules of the level catalogue, read from "Resources/balance.json" beside "levels.json": defaults for
/// every level and overrides by level name. The file is optional (no file = nothing flagged); it is a file of its
/// own so the catalogue's entries and every tool that reads or writes them stay as they are.
/// <code>
/// { "default": { "winRate": [0.6, 1.0], "ballInPlayMin": 0.75 },
///   "levels": { "Level05": { "winRate": [0.4, 1.0] } } }
/// </code>
/// </summary>
internal sealed class BalanceRules
{
    public static readonly LevelRule None = new(0, 1, 0);

    private readonly Dictionary<string, LevelRule> byLevel = new(StringComparer.Ordinal);

    public LevelRule Default { get; private set; } = None;

    public LevelRule For(string level) => byLevel.TryGetValue(level, out var r) ? r : Default;

    public static string PathIn(string contentPath) => Path.Combine(contentPath, "Resources", "balance.json");

    /// <summary>The largest rules file read; a real one is a few kilobytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Reads the rules; a file that is not valid throws <see cref="FormatException"/> naming the problem. A link is
    /// followed to a plain file; a directory, a pipe, a device or a file over <see cref="MaxFileBytes"/> at the
    /// path throws <see cref="UnsafeFileException"/> naming it (never waited on, nothing of it read): that is a
    /// mistake to be told, not a reason to measure against no rules at all.
    /// </summary>
    public static BalanceRules Load(string contentPath)
    {
        var rules = new BalanceRules();
        var path = PathIn(contentPath);
        if (Read(path) is not { } bytes)
        {
            return rules;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.TryGetProperty("default", out var d))
            {
                rules.Default = Read(d, None, "default");
            }
            if (root.TryGetProperty("levels", out var levels))
            {
                foreach (var level in levels.EnumerateObject())
                {
                    rules.byLevel[level.Name] = Read(level.Value, rules.Default, level.Name);
                }
            }
        }
        catch (JsonException e)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
        return rules;
    }

    /// <summary>The file's bytes, or null when nothing is at the path.</summary>
    private static byte[]? Read(string path)
    {
        var target = path;
        if (SafeFile.Inspect(path) == FileKind.SymbolicLink)
        {
            FileSystemInfo? final;
            try
            {
                final = File.ResolveLinkTarget(path, returnFinalTarget: true);
            }
            catch (IOException e)
            {
                throw new UnsafeFileException(path, $"is a link that cannot be followed ({e.Message})");
            }
            target = final?.FullName ?? path;
            if (SafeFile.Inspect(target) == FileKind.Missing)
            {
                throw new UnsafeFileException(path, $"is a link to '{target}', which does not exist");
            }
        }
        var kind = SafeFile.Inspect(target);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new UnsafeFileException(path, target == path ? SafeFile.Describe(kind) : $"is a link to '{target}', which {SafeFile.Describe(kind)}");
        }
        return SafeFile.ReadAll(target, MaxFileBytes);
    }

    private static LevelRule Read(JsonElement e, LevelRule basis, string where)
    {
        var rule = basis;
        if (e.TryGetProperty("winRate", out var band))
        {
            if (band.GetArrayLength() != 2)
            {
                throw new FormatException($"{where}: winRate needs [min, max].");
            }
            rule = rule with { WinRateMin = Share(band[0], where), WinRateMax = Share(band[1], where) };
            if (rule.WinRateMin > rule.WinRateMax)
            {
                throw new FormatException($"{where}: winRate's min is above its max.");
            }
        }
        if (e.TryGetProperty("ballInPlayMin", out var floor))
        {
            rule = rule with { BallInPlayMin = Share(floor, where) };
        }
        return rule;
    }

    private static double Share(JsonElement e, string where)
    {
        var v = e.GetDouble();
        return v is >= 0 and <= 1 ? v : throw new FormatException($"{where}: {v} is not a share between 0 and 1.");
    }
}
