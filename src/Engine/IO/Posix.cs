using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>What a failed system call's error number means to the safe-file layer.</summary>
internal enum PosixError
{
    Other,
    NotFound,
    Denied,
    Exists,
    IsDirectory,
    // The open met a link while told not to follow one.
    Link,
    // A pipe without a reader, or a device without its driver, refused a non-blocking open.
    NoReader,
}

/// <summary>
/// The few Unix calls the safe-file layer needs that the framework has no public form of: open with O_NOFOLLOW
/// and O_NONBLOCK, lstat and fstat, rename. The open flags' values differ between systems (and between Linux's
/// processors); the file kinds are read through the runtime's own native shim, whose status record is the same
/// on every system, instead of each C library's struct stat.
/// </summary>
internal static unsafe partial class Posix
{
    private const string LibC = "libc";
    private const string RuntimeShim = "libSystem.Native";

    // Open flags: Linux (x64 and Arm differ only in O_NOFOLLOW), macOS, FreeBSD.
    private static readonly bool Apple = OperatingSystem.IsMacOS();
    private static readonly bool Bsd = OperatingSystem.IsFreeBSD();
    private static readonly int NoFollow = Apple || Bsd ? 0x100
        : RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
    private static readonly int NonBlock = Apple || Bsd ? 0x4 : 0x800;
    private static readonly int CloseOnExec = Apple ? 0x1000000 : Bsd ? 0x100000 : 0x80000;
    private static readonly int Create = Apple || Bsd ? 0x200 : 0x40;
    private static readonly int Exclusive = Apple || Bsd ? 0x800 : 0x80;
    private static readonly int LoopErrno = Apple || Bsd ? 62 : 40;

    /// <summary>The type bits of a mode (S_IFMT), the same on every Unix.</summary>
    internal const int TypeMask = 0xF000;
    internal const int Fifo = 0x1000;
    internal const int CharDevice = 0x2000;
    internal const int Directory = 0x4000;
    internal const int BlockDevice = 0x6000;
    internal const int Regular = 0x8000;
    internal const int SymbolicLink = 0xA000;
    internal const int Socket = 0xC000;

    /// <summary>
    /// Opens <paramref name="path"/> without following a last link (unless <paramref name="follow"/>) and without waiting on a pipe; the new file gets
    /// rw-r--r--. A descriptor, or -1 with <see cref="LastError"/> set.
    /// </summary>
    public static int Open(string path, bool write, bool read, bool create, bool exclusive, bool follow = false)
    {
        var flags = (write ? (read ? 2 : 1) : 0) | (follow ? 0 : NoFollow) | NonBlock | CloseOnExec;
        if (create)
        {
            flags |= Create;
        }
        if (exclusive)
        {
            flags |= Exclusive;
        }
        const int mode = 0x1A4; // 0644
        var fd = OpenNative(path, flags, mode);
        if (fd >= 0 && create && Apple && RuntimeInformation.ProcessArchitecture == Architecture.Arm64)
        {
            // open's mode is a variadic argument, which Apple's Arm convention passes on the stack, where a
            // declared argument does not go: set the mode of a new file with a plain call instead.
            _ = Fchmod(fd, mode);
        }
        return fd;
    }

    /// <summary>The type bits of what <paramref name="path"/> names, not following a link; null when nothing is there.</summary>
    public static int? LinkMode(string path)
    {
        var status = default(Status);
        return ShimLStat(path, &status) == 0 ? status.Mode & TypeMask : null;
    }

    /// <summary>The type bits of an open descriptor's file, or null with <see cref="LastError"/> set.</summary>
    public static int? Mode(int fd)
    {
        var status = default(Status);
        return ShimFStat(fd, &status) == 0 ? status.Mode & TypeMask : null;
    }

    /// <summary>The device and inode number of an open descriptor's file: which file it is, whatever its name now.</summary>
    public static (long Device, long Inode)? Identity(int fd)
    {
        var status = default(Status);
        return ShimFStat(fd, &status) == 0 ? (status.Device, status.Inode) : null;
    }

    /// <summary>The device and inode number of the entry <paramref name="path"/> names (a link's own); null when nothing is there.</summary>
    public static (long Device, long Inode)? LinkIdentity(string path)
    {
        var status = default(Status);
        return ShimLStat(path, &status) == 0 ? (status.Device, status.Inode) : null;
    }

    /// <summary>Renames an entry (a link is moved, never followed); false with <see cref="LastError"/> set.</summary>
    public static bool Rename(string from, string to) => RenameNative(from, to) == 0;

    /// <summary>Makes a folder with the given permission bits; false with <see cref="LastError"/> set (never follows a link at the name).</summary>
    public static bool MakeDirectory(string path, int mode) => MakeDirectoryNative(path, mode) == 0;

    /// <summary>The error number of the last failed call on this thread.</summary>
    public static int LastError => Marshal.GetLastPInvokeError();

    /// <summary>What an error number means here.</summary>
    public static PosixError Classify(int errno) => errno switch
    {
        2 => PosixError.NotFound,
        1 or 13 => PosixError.Denied,
        17 => PosixError.Exists,
        21 => PosixError.IsDirectory,
        6 => PosixError.NoReader,
        // FreeBSD tells a refused link with EMLINK.
        31 when Bsd => PosixError.Link,
        _ when errno == LoopErrno => PosixError.Link,
        _ => PosixError.Other,
    };

    /// <summary>The system's words for an error number.</summary>
    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    // The runtime shim's status record (FileStatus of its pal_io.h): flags, mode, owner, size, four times with
    // their nanoseconds, device, the device a device node stands for, inode; the rest is room for later fields.
    [StructLayout(LayoutKind.Sequential)]
    private struct Status
    {
        public int Flags;
        public int Mode;
        public uint Uid;
        public uint Gid;
        public long Size;
        public fixed long Times[8];
        public long Device;
        public long DeviceNode;
        public long Inode;
        public fixed long Rest[32];
    }

    [LibraryImport(LibC, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags, int mode);

    [LibraryImport(LibC, EntryPoint = "fchmod", SetLastError = true)]
    private static partial int Fchmod(int fd, int mode);

    [LibraryImport(LibC, EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int RenameNative(string from, string to);

    [LibraryImport(LibC, EntryPoint = "mkdir", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeDirectoryNative(string path, int mode);

    [LibraryImport(RuntimeShim, EntryPoint = "SystemNative_LStat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int ShimLStat(string path, Status* status);

    [LibraryImport(RuntimeShim, EntryPoint = "SystemNative_FStat", SetLastError = true)]
    private static partial int ShimFStat(nint fd, Status* status);
}
