using System.Runtime;
using Engine;

namespace App;

/// <summary>
/// The runtime's start profile (multi-core JIT). A run records which methods it had to JIT-compile (the framework's
/// collections over the game's structs and the physics library's always-optimised methods, which no precompiled
/// image can hold), and the next start compiles them on another core before they are first called, most of them
/// while the window opens. The file lives in the data folder, whose lock keeps it to one writer; the runtime
/// reads it at once, and the run has it written at its end, after the saves (see <see cref="Finish"/>). It is a
/// speed-up only: on a disk with little room left the saves come first and there is no profile.
/// </summary>
internal static class JitProfile
{
    /// <summary>A start's profile is some tens of kilobytes.</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    public static string FileName(bool headless) => headless ? "start-headless.jitprofile" : "start-window.jitprofile";

    /// <summary>
    /// Room that must stay free on the data folder's disk for the profile to be recorded and kept: as much as the
    /// log may grow to, so that a profile never takes the place the saves, the log and the recordings need.
    /// </summary>
    public const long SpareBytes = 8L * 1024 * 1024;

    /// <summary>
    /// Starts recording (and plays back a previous run's profile) in <paramref name="folder"/>. False when it stays
    /// off; on a disk without room to spare, a profile left by an earlier run is removed to give the room back.
    /// </summary>
    public static bool Start(string folder, bool headless)
    {
        if (!HasRoomToSpare(folder))
        {
            Remove(folder, headless);
            return false;
        }
        if (Prepare(folder, headless, Console.Error) is not { } name)
        {
            return false;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(name);
        return true;
    }

    /// <summary>
    /// Ends a recording <see cref="Start"/> began, at the end of the run once its saves are written: the runtime
    /// writes the profile now (at once, and not again as the process ends), and it is removed again when it left
    /// less than <see cref="SpareBytes"/> free.
    /// </summary>
    public static void Finish(string folder, bool headless)
    {
        // Stopping the recording writes its profile.
        ProfileOptimization.StartProfile(null);
        if (!HasRoomToSpare(folder))
        {
            Remove(folder, headless);
            Log.Info($"The start profile is not kept: less than {SpareBytes / (1024 * 1024)} MB is free beside the saves in '{folder}'.");
        }
    }

    /// <summary>Whether the disk of <paramref name="folder"/> has <see cref="SpareBytes"/> free; true when it cannot be told.</summary>
    internal static bool HasRoomToSpare(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace >= SpareBytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return true;
        }
    }

    private static void Remove(string folder, bool headless)
    {
        var path = Path.Combine(folder, FileName(headless));
        try
        {
            if (SafeFile.Inspect(path) == FileKind.Regular)
            {
                SafeFile.RemoveEntry(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"The start profile '{path}' could not be removed: {e.Message}");
        }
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
