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
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int LockRelease = 8;

    private readonly SafeFileHandle handle;

    private DataFolderLock(string folder, SafeFileHandle handle)
    {
        Folder = folder;
        this.handle = handle;
    }

    public string Folder { get; }

    /// <summary>Takes the folder's lock or throws <see cref="DataFolderInUseException"/>; IO errors reach the caller.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        SafeFile.CreateFolder(folder);
        var path = Path.Combine(folder, FileName);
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
            var other = ReadPid(handle);
            handle.Dispose();
            throw new DataFolderInUseException(folder, other);
        }
        var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        RandomAccess.SetLength(handle, 0);
        RandomAccess.Write(handle, pid, 0);
        return new DataFolderLock(folder, handle);
    }

    public void Dispose()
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
