using System.Runtime.InteropServices;

namespace App;

/// <summary>
/// On Windows the game is a windowed program, which gets no console: started from a terminal, it attaches to
/// that terminal's console so that --help, --version and errors still reach it. Output already redirected to a
/// file or a pipe keeps going there.
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11;

    /// <summary>Attaches to the parent's console when there is one and nothing was redirected; elsewhere does nothing.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows() || GetStdHandle(StdOutput) != 0)
        {
            return;
        }
        _ = AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", EntryPoint = "AttachConsole")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll", EntryPoint = "GetStdHandle")]
    private static partial nint GetStdHandle(int handle);
}
