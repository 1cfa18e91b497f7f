using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>Another process holds the data folder.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, int? otherProcess)
        : base(otherProcess is { } pid
            ? $"The data folder '{folder}' is in use by another Ricochet Run (process {pid.ToString(CultureInfo.InvariantCulture)}); close it or choose another folder with --data-dir."
            : $"The data folder '{folder}' is in use by another Ricochet Run; close it or choose another folder with --data-dir.")
    {
        Folder = folder;
        OtherProcess = otherProcess;
    }

    public DataFolderInUseException()
        : this("", (int?)null)
    {
    }

    public DataFolderInUseException(string message)
        : base(message)
    {
        Folder = "";
    }

    public DataFolderInUseException(string message, Exception innerException)
        : base(message, innerException)
    {
        Folder = "";
    }

    public string Folder { get; }

    /// <summary>The process id written by the holder, when it could be read.</summary>
    public int? OtherProcess { get; }
}

/// <summary>
/// One game per data folder: an exclusive kernel lock (flock) on <see cref="FileName"/> in the folder, held for
/// the whole run. The kernel drops it when the holder dies, however it dies, so a stale lock never blocks the
/// next start; the holder's process id is written into the file only for the message of a refused start.
/// The lock belongs to the file, not to its name: a lock file deleted, renamed or replaced while the game runs
/// would let a second copy lock a new one. So before each whole-file write into the folder
/// (<see cref="ConfirmHeld"/>, called by <see cref="SafeFile"/>) the holder checks that the name still names the
/// file it locked (same device and inode), and takes a new one when the name is free again.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int LockRelease = 8;

    // The locks this process holds; a whole-file write asks the one whose folder it writes into.
    private static readonly Lock HeldGate = new();
    private static DataFolderLock[] held = [];

    private readonly Lock gate = new();
    private readonly string path;
    private SafeFileHandle handle;
    private (long Device, long Inode)? identity;
    private bool lost;

    private DataFolderLock(string folder, SafeFileHandle handle)
    {
        Folder = folder;
        path = System.IO.Path.Combine(folder, FileName);
        this.handle = handle;
        identity = IdentityOf(handle);
    }

    public string Folder { get; }

    /// <summary>What the player is told when another copy has taken the folder (short: the window's notice is one line).</summary>
    public const string LostNotice = "Another copy took the data folder: progress not saved";

    /// <summary>What the player is told when the folder cannot be locked at all.</summary>
    public const string UnlockedNotice = "Data folder not locked: a second copy could overwrite it";

    /// <summary>
    /// Raised (on the writing thread) when the lock file was found gone or replaced and another copy of the game
    /// holds the new one: the message for the player. Raised again only after the folder was taken back.
    /// </summary>
    public event Action<string>? Lost;

    /// <summary>Takes the folder's lock or throws <see cref="DataFolderInUseException"/>; IO errors reach the caller.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        SafeFile.CreateNamedFolder(folder);
        var full = System.IO.Path.GetFullPath(folder);
        var taken = new DataFolderLock(folder, Take(System.IO.Path.Combine(full, FileName), out var other) ?? throw new DataFolderInUseException(folder, other));
        lock (HeldGate)
        {
            held = [.. held, taken];
        }
        return taken;
    }

    /// <summary>
    /// Before a whole-file write to <paramref name="file"/>: when a lock of this process covers its folder,
    /// <see cref="Confirm"/>s it. Throws <see cref="DataFolderInUseException"/> when another copy holds the folder.
    /// </summary>
    public static void ConfirmHeld(string file)
    {
        var locks = Volatile.Read(ref held);
        if (locks.Length == 0)
        {
            return;
        }
        var full = System.IO.Path.GetFullPath(file);
        foreach (var l in locks)
        {
            if (full.StartsWith(l.FolderPrefix, StringComparison.Ordinal))
            {
                l.Confirm();
            }
        }
    }

    /// <summary>
    /// Checks that <see cref="FileName"/> still names the file this lock holds. When it was deleted, renamed or
    /// replaced, a fresh lock file is taken (with a warning); when another copy of the game already holds that,
    /// throws <see cref="DataFolderInUseException"/> and raises <see cref="Lost"/> once.
    /// </summary>
    public void Confirm()
    {
        if (!UsesFlock)
        {
            // Elsewhere the open file is not shared, so it can be neither deleted nor replaced.
            return;
        }
        lock (gate)
        {
            if (handle.IsClosed || (identity is { } mine && Posix.LinkIdentity(path) == mine))
            {
                return;
            }
            var fresh = Take(path, out var other);
            if (fresh is null)
            {
                if (!lost)
                {
                    lost = true;
                    var holder = other is { } pid ? $" (process {pid.ToString(CultureInfo.InvariantCulture)})" : "";
                    Log.Warning($"The lock file '{path}' was removed or replaced while the game ran, and another Ricochet Run{holder} has locked the data folder since; this run's progress is kept in memory, not saved, until it can take the folder back.");
                    Lost?.Invoke(LostNotice);
                }
                throw new DataFolderInUseException(Folder, other);
            }
            Log.Warning($"The lock file '{path}' was removed or replaced while the game ran; the game has locked the data folder again.");
            Release(handle);
            handle = fresh;
            identity = IdentityOf(fresh);
            lost = false;
        }
    }

    public void Dispose()
    {
        lock (HeldGate)
        {
            held = Array.FindAll(held, l => !ReferenceEquals(l, this));
        }
        lock (gate)
        {
            Release(handle);
        }
    }

    private string FolderPrefix => System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(Folder)) + System.IO.Path.DirectorySeparatorChar;

    /// <summary>
    /// Opens and locks the lock file at <paramref name="path"/>, this process's id written into it; null when another
    /// holds it, with the id that one wrote in <paramref name="other"/> (when it can be read).
    /// </summary>
    private static SafeFileHandle? Take(string path, out int? other)
    {
        other = null;
        SafeFileHandle handle;
        try
        {
            handle = SafeFile.OpenReadWrite(path);
        }
        catch (UnsafeFileException e)
        {
            // Something planted in the lock's place is moved away, never written through.
            var aside = SafeFile.MoveAside(path, path + ".refused");
            Log.Warning($"Lock file '{path}' {e.Reason}; {(aside is null ? "it could not be moved aside" : $"moved to '{aside}'")}.");
            handle = SafeFile.OpenReadWrite(path);
        }
        if (!TryLock(handle))
        {
            other = ReadPid(handle);
            handle.Dispose();
            return null;
        }
        var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        RandomAccess.SetLength(handle, 0);
        RandomAccess.Write(handle, pid, 0);
        return handle;
    }

    private static (long Device, long Inode)? IdentityOf(SafeFileHandle handle) =>
        UsesFlock ? Posix.Identity((int)handle.DangerousGetHandle()) : null;

    private static void Release(SafeFileHandle handle)
    {
        if (handle.IsClosed)
        {
            return;
        }
        if (UsesFlock)
        {
            _ = Flock(handle, LockRelease);
        }
        handle.Dispose();
    }

    private static bool UsesFlock => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    private static bool TryLock(SafeFileHandle handle)
    {
        if (UsesFlock)
        {
            return Flock(handle, LockExclusive | LockNonBlocking) == 0;
        }
        // Elsewhere the handle was opened without sharing, which is already exclusive.
        return true;
    }

    private static int? ReadPid(SafeFileHandle handle)
    {
        try
        {
            var buffer = new byte[32];
            var n = RandomAccess.Read(handle, buffer, 0);
            return int.TryParse(Encoding.ASCII.GetString(buffer, 0, n).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && pid > 0
                ? pid
                : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    // flock's lock belongs to the open file, unlike fcntl's per-process record locks, so it keeps two opens apart
    // even within one process.
    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);
}
