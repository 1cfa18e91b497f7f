using System.Runtime;
using Engine;

namespace App;

/// <summary>
/// The runtime's start profile (multi-core JIT). A run records which methods it had to JIT-compile (the framework's
/// collections over the game's structs and the physics library's always-optimised methods, which no precompiled
/// image can hold), and the next start compiles them on another core before they are first called, most of them
/// while the window opens. The file lives in the data folder, whose lock keeps it to one writer; the runtime
/// reads it at once and writes it as the process ends.
/// </summary>
internal static class JitProfile
{
    /// <summary>A start's profile is some tens of kilobytes.</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    public static string FileName(bool headless) => headless ? "start-headless.jitprofile" : "start-window.jitprofile";

    /// <summary>Starts recording (and plays back a previous run's profile) in <paramref name="folder"/>. False when it stays off.</summary>
    public static bool Start(string folder, bool headless)
    {
        if (Prepare(folder, headless, Console.Error) is not { } name)
        {
            return false;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(name);
        return true;
    }

    /// <summary>
    /// The profile's file name once its place is safe for the runtime, which follows links and waits on pipes:
    /// anything but a plain file there is moved aside (with a warning; the log is not open this early), and a
    /// file too large to be a profile is removed. Null, with a warning, when the place cannot be made safe.
    /// </summary>
    internal static string? Prepare(string folder, bool headless, TextWriter warnings)
    {
        var name = FileName(headless);
        var path = Path.Combine(folder, name);
        try
        {
            var kind = SafeFile.Inspect(path);
            if (kind == FileKind.Regular && new FileInfo(path).Length > MaxBytes)
            {
                SafeFile.RemoveEntry(path);
            }
            else if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                var aside = SafeFile.MoveAside(path, path + ".refused");
                warnings.WriteLine(aside is null
                    ? $"warning: '{path}' {SafeFile.Describe(kind)} and cannot be moved aside; starting without the start profile."
                    : $"warning: '{path}' {SafeFile.Describe(kind)}; moved to '{aside}'.");
                return aside is null ? null : name;
            }
            return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.WriteLine($"warning: the start profile '{path}' cannot be used ({e.Message}); starting without it.");
            return null;
        }
    }
}
