using System.Globalization;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>What stands at a path, looked at without following a link.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    NamedPipe,
    Device,
    Socket,
    Other,
}

/// <summary>
/// A data-folder file that is not a plain file (a link, a pipe, a device, a directory) or is larger than its
/// reader allows. It is refused before any byte is read or written through it.
/// </summary>
public sealed class UnsafeFileException : IOException
{
    public UnsafeFileException(string path, string reason)
        : base($"'{path}' {reason}")
    {
        FilePath = path;
        Reason = reason;
    }

    public UnsafeFileException()
    {
        FilePath = "";
        Reason = "";
    }

    public UnsafeFileException(string message)
        : base(message)
    {
        FilePath = "";
        Reason = message;
    }

    public UnsafeFileException(string message, Exception innerException)
        : base(message, innerException)
    {
        FilePath = "";
        Reason = message;
    }

    public string FilePath { get; }

    /// <summary>Why, e.g. "is a symbolic link".</summary>
    public string Reason { get; }
}

/// <summary>
/// The one way the game opens files in its data folder. A symbolic link, a named pipe, a device or a directory
/// where a file is expected is refused, never followed and never waited on: on Unix every open carries
/// O_NOFOLLOW and O_NONBLOCK and the opened handle's type is checked before use (a check of the path before
/// opening could be raced, and only the open tells a pipe from a file without blocking). Whole-file writes go to
/// a fresh temporary file that then replaces the target, so a process that dies mid-write leaves the old file.
/// </summary>
public static class SafeFile
{
    private static readonly bool Unix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    [ThreadStatic]
    private static bool skipDiskFlush;

    /// <summary>
    /// True (the default) makes <see cref="WriteReplace"/> wait for the disk before the rename. A thread whose data
    /// folder is thrown away afterwards (the balance lab's runs) turns it off: each flush is a disk round trip,
    /// and runs side by side queue behind each other on the file system's journal. Per thread, so a run never
    /// changes another's.
    /// </summary>
    public static bool FlushToDisk
    {
        get => !skipDiskFlush;
        set => skipDiskFlush = !value;
    }

    /// <summary>The kind of entry at <paramref name="path"/>; a link is reported as a link, not as its target.</summary>
    public static FileKind Inspect(string path)
    {
        if (Unix)
        {
            return Posix.LinkMode(path) is { } mode ? KindOf(mode) : FileKind.Missing;
        }
        var info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path) && info.LinkTarget is null)
        {
            return FileKind.Missing;
        }
        if (info.LinkTarget is not null || info.Attributes.HasFlag(FileAttributes.ReparsePoint))
        {
            return FileKind.SymbolicLink;
        }
        return info.Attributes.HasFlag(FileAttributes.Directory) ? FileKind.Directory
            : info.Attributes.HasFlag(FileAttributes.Device) ? FileKind.Device : FileKind.Regular;
    }

    /// <summary>The words used for a refused kind in messages ("is a named pipe").</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "does not exist",
        FileKind.Regular => "is a file",
        FileKind.Directory => "is a directory",
        FileKind.SymbolicLink => "is a symbolic link",
        FileKind.NamedPipe => "is a named pipe",
        FileKind.Device => "is a device",
        FileKind.Socket => "is a socket",
        _ => "is not a plain file",
    };

    /// <summary>
    /// The whole file; null when nothing is there. Throws <see cref="UnsafeFileException"/> for an entry that is
    /// not a plain file or is over <paramref name="maxBytes"/>, and the usual IO errors otherwise.
    /// </summary>
    public static byte[]? ReadAll(string path, long maxBytes) => Read(path, maxBytes, follow: false);

    /// <summary>
    /// A file a person named (on the command line, outside the data folder): as <see cref="ReadAll"/>, except that a
    /// link is followed; what it leads to must still be a plain file within <paramref name="maxBytes"/>, so a link
    /// to a device or a pipe is refused as that.
    /// </summary>
    public static byte[]? ReadNamed(string path, long maxBytes) => Read(path, maxBytes, follow: true);

    private static byte[]? Read(string path, long maxBytes, bool follow)
    {
        FileFaults.Check(FileOperation.OpenRead, path);
        SafeFileHandle? opened;
        try
        {
            opened = OpenOrMissing(path, write: false, create: false, exclusive: false, read: false, follow);
        }
        catch (FileNotFoundException)
        {
            // Gone between the look and the open (systems without O_NOFOLLOW).
            return null;
        }
        if (opened is not { } handle)
        {
            return null;
        }
        using (handle)
        {
            var length = RandomAccess.GetLength(handle);
            if (length > maxBytes)
            {
                throw new UnsafeFileException(path, string.Create(CultureInfo.InvariantCulture,
                    $"is {length} bytes, over the limit of {maxBytes} for this file"));
            }
            FileFaults.Check(FileOperation.Read, path);
            var bytes = new byte[length];
            var read = 0;
            while (read < bytes.Length)
            {
                var n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
                if (n == 0)
                {
                    return bytes[..read];
                }
                read += n;
            }
            return bytes;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole new content of <paramref name="path"/>, a file of the data
    /// folder: to <c>&lt;path&gt;.tmp</c>, created fresh (whatever stood there is removed or, a directory, moved
    /// aside; never written through), flushed to the disk, then renamed over the target. An entry at the target that
    /// is not a plain file (a link, pipe, device or directory) is neither followed nor replaced: it is moved aside
    /// to <c>&lt;path&gt;.refused</c> with a warning naming it, and refused with <see cref="UnsafeFileException"/>
    /// when it cannot be. Errors reach the caller; the target then keeps its old content.
    /// </summary>
    public static void WriteReplace(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, moveAside: true);

    /// <summary>
    /// <see cref="WriteReplace"/> for a file a person named (a screenshot path, a level file): anything at the
    /// target but a plain file is refused with <see cref="UnsafeFileException"/> naming it, and left as it is.
    /// </summary>
    public static void WriteNamedFile(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, moveAside: false);

    private static void Write(string path, ReadOnlySpan<byte> bytes, bool moveAside)
    {
        var temp = PrepareTemp(path, moveAside);
        FileFaults.Check(FileOperation.Open, temp);
        try
        {
            using (var stream = new FileStream(Open(temp, write: true, create: true, exclusive: true), FileAccess.Write, 0))
            {
                FileFaults.Check(FileOperation.Write, temp);
                stream.Write(bytes);
                stream.Flush(!skipDiskFlush);
            }
            FileFaults.Check(FileOperation.Replace, path);
            // Again just before the rename, which would replace whatever entry stands there (a device included).
            MakeRoomFor(path, moveAside);
            RenameOrThrow(temp, path);
        }
        catch
        {
            TryRemove(temp);
            throw;
        }
    }

    /// <summary>
    /// Starts <see cref="WriteNamedFile"/> as a stream, for a file too long to hold in memory (a recording of the
    /// sound): bytes go to a fresh <c>&lt;path&gt;.tmp</c>, which <see cref="NamedFileWriter.Commit"/> renames
    /// over the target, refusing then as at the start anything there that is not a plain file. Disposed without a
    /// commit, the temporary file is removed and the target keeps its old content.
    /// </summary>
    public static NamedFileWriter BeginNamedFile(string path)
    {
        var temp = PrepareTemp(path, moveAside: false);
        FileFaults.Check(FileOperation.Open, temp);
        return new NamedFileWriter(path, temp, new FileStream(Open(temp, write: true, create: true, exclusive: true), FileAccess.Write, 0));
    }

    /// <summary>A named file being written as a stream; see <see cref="BeginNamedFile"/>.</summary>
    public sealed class NamedFileWriter : IDisposable
    {
        private readonly string temp;
        private FileStream? stream;
        private bool finished;

        internal NamedFileWriter(string path, string temp, FileStream stream)
        {
            Path = path;
            this.temp = temp;
            this.stream = stream;
        }

        /// <summary>The file this becomes.</summary>
        public string Path { get; }

        /// <summary>Bytes written so far.</summary>
        public long Length => stream?.Length ?? 0;

        /// <summary>Appends <paramref name="bytes"/>.</summary>
        public void Write(ReadOnlySpan<byte> bytes)
        {
            var s = stream ?? throw new ObjectDisposedException(Path);
            FileFaults.Check(FileOperation.Write, temp);
            s.Write(bytes);
        }

        /// <summary>Writes <paramref name="bytes"/> over what is at <paramref name="offset"/> (a header filled in at the end), then goes on at the end.</summary>
        public void WriteAt(long offset, ReadOnlySpan<byte> bytes)
        {
            var s = stream ?? throw new ObjectDisposedException(Path);
            FileFaults.Check(FileOperation.Write, temp);
            s.Seek(offset, SeekOrigin.Begin);
            s.Write(bytes);
            s.Seek(0, SeekOrigin.End);
        }

        /// <summary>Flushes the file and renames it over the target.</summary>
        public void Commit()
        {
            var s = stream ?? throw new ObjectDisposedException(Path);
            try
            {
                s.Flush(!skipDiskFlush);
                s.Dispose();
                stream = null;
                FileFaults.Check(FileOperation.Replace, Path);
                MakeRoomFor(Path, moveAside: false);
                RenameOrThrow(temp, Path);
                finished = true;
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        /// <summary>Without a commit: the temporary file is removed.</summary>
        public void Dispose()
        {
            if (stream is not null)
            {
                stream.Dispose();
                stream = null;
            }
            if (!finished)
            {
                TryRemove(temp);
                finished = true;
            }
        }
    }

    /// <summary>Makes room for the whole-file write of <paramref name="path"/> and its temporary file; returns the temporary file's path.</summary>
    private static string PrepareTemp(string path, bool moveAside)
    {
        // A folder this game holds is still its own: the lock file was not taken away by another copy.
        DataFolderLock.ConfirmHeld(path);
        MakeRoomFor(path, moveAside);
        var temp = path + ".tmp";
        if (Inspect(temp) == FileKind.Directory)
        {
            // Not ours to delete: moved out of the way, or the write fails naming it.
            if (MoveAside(temp, temp + ".refused") is null)
            {
                throw new UnsafeFileException(temp, Describe(FileKind.Directory));
            }
            Log.Warning($"'{temp}' {Describe(FileKind.Directory)}; moved to '{temp}.refused' to make room for the temporary file.");
        }
        RemoveEntry(temp);
        return temp;
    }

    /// <summary>
    /// Makes sure <paramref name="path"/>, a folder the game names in a place of its own (replays/, balance/), is a
    /// folder, creating it and its missing parents. An entry in its place that is not a folder (a link to one
    /// included) is refused with <see cref="UnsafeFileException"/> naming it, and so is one in the place of a
    /// parent it would create; parents that already exist are the user's own path, links included.
    /// </summary>
    public static void CreateFolder(string path)
    {
        var full = Path.GetFullPath(path);
        var kind = Inspect(full);
        if (kind == FileKind.Directory)
        {
            return;
        }
        if (kind != FileKind.Missing)
        {
            throw new UnsafeFileException(full, Describe(kind) + " where a folder is expected");
        }
        if (Path.GetDirectoryName(full) is { } parent && !Directory.Exists(parent))
        {
            CreateFolder(parent);
        }
        FileFaults.Check(FileOperation.CreateFolder, full);
        if (!Unix)
        {
            Directory.CreateDirectory(full);
            return;
        }
        // mkdir(2) never follows a link at the new name: one planted meanwhile fails it with EEXIST.
        if (!Posix.MakeDirectory(full, 0x1FF))
        {
            var errno = Posix.LastError;
            if (Posix.Classify(errno) != PosixError.Exists)
            {
                throw OpenError(full, errno);
            }
            if (Inspect(full) is var now && now != FileKind.Directory)
            {
                throw new UnsafeFileException(full, Describe(now) + " where a folder is expected");
            }
        }
    }

    /// <summary>
    /// <see cref="CreateFolder"/> for a folder a person named (the data folder, the folder of a file given on the
    /// command line or opened in the editor): one that exists is theirs, reached through a link or not; a missing
    /// one is created like <see cref="CreateFolder"/>, and a dangling link in its place is refused.
    /// </summary>
    public static void CreateNamedFolder(string path)
    {
        if (!Directory.Exists(path))
        {
            CreateFolder(path);
        }
    }

    /// <summary>
    /// A new, empty folder only this user can enter, under <paramref name="parent"/> (the system's temporary
    /// folder by default), named <paramref name="prefix"/> and a random part. Never an existing one.
    /// </summary>
    public static string CreateTempFolder(string prefix, string? parent = null)
    {
        parent ??= Path.GetTempPath();
        for (var attempt = 0; ; attempt++)
        {
            var path = Path.Combine(Path.GetFullPath(parent), prefix + Path.GetRandomFileName().Replace(".", "", StringComparison.Ordinal));
            FileFaults.Check(FileOperation.CreateFolder, path);
            if (!Unix)
            {
                if (Inspect(path) != FileKind.Missing)
                {
                    continue;
                }
                Directory.CreateDirectory(path);
                return path;
            }
            // rwx------: the folder is this user's alone.
            if (Posix.MakeDirectory(path, 0x1C0))
            {
                return path;
            }
            var errno = Posix.LastError;
            if (Posix.Classify(errno) != PosixError.Exists || attempt >= 16)
            {
                throw OpenError(path, errno);
            }
        }
    }

    /// <summary>
    /// Deletes the folder at <paramref name="path"/> with all it holds; links inside are removed, never followed.
    /// A missing folder is no error; anything else in its place is refused.
    /// </summary>
    public static void DeleteFolder(string path)
    {
        var kind = Inspect(path);
        if (kind == FileKind.Missing)
        {
            return;
        }
        if (kind != FileKind.Directory)
        {
            throw new UnsafeFileException(path, Describe(kind) + " where a folder is expected");
        }
        FileFaults.Check(FileOperation.Move, path);
        Directory.Delete(path, true);
    }

    private static void MakeRoomFor(string path, bool moveAside)
    {
        var kind = Inspect(path);
        if (kind is FileKind.Missing or FileKind.Regular)
        {
            return;
        }
        if (!moveAside || MoveAside(path, path + ".refused") is not { } aside)
        {
            throw new UnsafeFileException(path, Describe(kind));
        }
        Log.Warning($"'{path}' {Describe(kind)}; moved to '{aside}' to write the file in its place.");
    }

    /// <summary>
    /// Throws <see cref="UnsafeFileException"/> naming <paramref name="path"/> unless it is a plain file or missing:
    /// what a write to it would need (a file the user names, checked before any work starts).
    /// </summary>
    public static void RefuseUnlessFileOrMissing(string path)
    {
        var kind = Inspect(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new UnsafeFileException(path, Describe(kind));
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> for writing at its end, creating it when missing. An entry that is not a
    /// plain file is refused with <see cref="UnsafeFileException"/>.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        FileFaults.Check(FileOperation.Open, path);
        var stream = new FileStream(Open(path, write: true, create: true, exclusive: false), FileAccess.Write, 0);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>Opens <paramref name="path"/> for reading and writing, creating it when missing (the lock file).</summary>
    internal static SafeFileHandle OpenReadWrite(string path)
    {
        FileFaults.Check(FileOperation.Open, path);
        return Open(path, write: true, create: true, exclusive: false, read: true);
    }

    /// <summary>Writes to a stream from <see cref="OpenAppend"/> of <paramref name="path"/>, through the fault seam.</summary>
    public static void Write(FileStream stream, string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(stream);
        FileFaults.Check(FileOperation.Write, path);
        stream.Write(bytes);
    }

    /// <summary>
    /// Renames the entry at <paramref name="path"/> (a link is moved as a link, its target untouched) to
    /// <paramref name="aside"/>, or to a name beside it when that cannot be replaced. Returns where it went, or
    /// null when it could not be moved.
    /// </summary>
    public static string? MoveAside(string path, string aside)
    {
        string[] candidates = [aside, aside + "." + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture)];
        foreach (var target in candidates)
        {
            try
            {
                FileFaults.Check(FileOperation.Move, path);
                if (Rename(path, target))
                {
                    return target;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return null;
    }

    /// <summary>Renames a file over another (the log's rotation); the entry moves, a link is never followed.</summary>
    public static void Move(string from, string to)
    {
        FileFaults.Check(FileOperation.Move, from);
        RenameOrThrow(from, to);
    }

    private static void RenameOrThrow(string from, string to)
    {
        if (!Rename(from, to))
        {
            var errno = Posix.LastError;
            throw Posix.Classify(errno) == PosixError.Denied
                ? new UnauthorizedAccessException($"Access to the path '{to}' is denied.")
                : new IOException($"Cannot rename '{from}' to '{to}': {Posix.Describe(errno)}");
        }
    }

    /// <summary>Removes a file, link, pipe or device entry at <paramref name="path"/> (never a link's target).</summary>
    public static void RemoveEntry(string path)
    {
        var kind = Inspect(path);
        if (kind == FileKind.Missing)
        {
            return;
        }
        if (kind == FileKind.Directory)
        {
            throw new UnsafeFileException(path, Describe(kind));
        }
        FileFaults.Check(FileOperation.Move, path);
        File.Delete(path);
    }

    private static void TryRemove(string path)
    {
        try
        {
            RemoveEntry(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static bool Rename(string from, string to)
    {
        if (Unix)
        {
            return Posix.Rename(from, to);
        }
        File.Move(from, to, true);
        return true;
    }

    private static SafeFileHandle Open(string path, bool write, bool create, bool exclusive, bool read = false) =>
        OpenOrMissing(path, write, create, exclusive, read) ?? throw new FileNotFoundException($"Could not find file '{path}'.", path);

    /// <summary>
    /// The opened file, or null when there is none to open (<paramref name="create"/> false): a missing file is the
    /// common case at a first start, told without an exception, whose first throw in a process costs milliseconds.
    /// </summary>
    private static SafeFileHandle? OpenOrMissing(string path, bool write, bool create, bool exclusive, bool read, bool follow = false)
    {
        if (!Unix)
        {
            return OpenPortable(path, write, create, exclusive, read, follow);
        }
        var fd = Posix.Open(path, write, read, create, exclusive, follow);
        if (fd < 0)
        {
            var errno = Posix.LastError;
            return Posix.Classify(errno) == PosixError.NotFound && !create ? null : throw OpenError(path, errno);
        }
        var handle = new SafeFileHandle(fd, true);
        if (Posix.Mode(fd) is not { } mode)
        {
            var errno = Posix.LastError;
            handle.Dispose();
            throw new IOException($"Cannot examine '{path}': {Posix.Describe(errno)}");
        }
        var kind = KindOf(mode);
        if (kind != FileKind.Regular)
        {
            handle.Dispose();
            throw new UnsafeFileException(path, Describe(kind));
        }
        return handle;
    }

    private static Exception OpenError(string path, int errno) => Posix.Classify(errno) switch
    {
        PosixError.NotFound => new FileNotFoundException($"Could not find file '{path}'.", path),
        // O_NOFOLLOW: the last part of the path is a link (a dangling or looping one included).
        PosixError.Link => new UnsafeFileException(path, Describe(FileKind.SymbolicLink)),
        PosixError.IsDirectory => new UnsafeFileException(path, Describe(FileKind.Directory)),
        // A pipe without a reader, or a device without its driver, refuses a non-blocking write open.
        PosixError.NoReader => new UnsafeFileException(path, "is a named pipe or a device"),
        PosixError.Denied => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        PosixError.Exists => new IOException($"'{path}' already exists."),
        _ => new IOException($"Cannot open '{path}': {Posix.Describe(errno)}"),
    };

    private static FileKind KindOf(int mode) => (mode & Posix.TypeMask) switch
    {
        Posix.Regular => FileKind.Regular,
        Posix.Directory => FileKind.Directory,
        Posix.SymbolicLink => FileKind.SymbolicLink,
        Posix.Fifo => FileKind.NamedPipe,
        Posix.CharDevice or Posix.BlockDevice => FileKind.Device,
        Posix.Socket => FileKind.Socket,
        _ => FileKind.Other,
    };

    // Systems without O_NOFOLLOW (Windows): look first, then open (a reparse point is Windows' link).
    private static SafeFileHandle? OpenPortable(string path, bool write, bool create, bool exclusive, bool read, bool follow)
    {
        var kind = Inspect(path);
        if (follow && kind == FileKind.SymbolicLink)
        {
            kind = File.ResolveLinkTarget(path, returnFinalTarget: true) is { } target ? Inspect(target.FullName) : FileKind.Missing;
        }
        if (kind == FileKind.Missing && !create)
        {
            return null;
        }
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new UnsafeFileException(path, Describe(kind));
        }
        var mode = exclusive ? FileMode.CreateNew : create ? FileMode.OpenOrCreate : FileMode.Open;
        var access = write ? (read ? FileAccess.ReadWrite : FileAccess.Write) : FileAccess.Read;
        return File.OpenHandle(path, mode, access, write ? FileShare.Read : FileShare.ReadWrite);
    }
}
