using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Raylib;

/// <summary>
/// When a window opens, the X input method reads the locale's whole compose table (some 5,700 lines for the
/// UTF-8 locales, about 20 ms of opening the window) so that dead keys and the Compose key can type accented
/// letters. A window that reads no typed text can do without it: <see cref="SkipForThisProcess"/> points the input
/// method at an empty table. A compose file the user named (XCOMPOSEFILE) is kept, and an input method server
/// (XMODIFIERS) composes on its own either way.
/// </summary>
public static class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    /// <summary>
    /// Sets XCOMPOSEFILE to an empty file in the process's native environment, where libX11 reads it, unless it is
    /// set already. The C library's environment is not safe to change beside other threads that read it, so call
    /// this before the program starts threads of its own. Linux only; true when the variable was set here.
    /// </summary>
    public static unsafe bool SkipForThisProcess()
    {
        if (!OperatingSystem.IsLinux() || NativeValue(Variable) is not null || Libc("setenv") is not { } export)
        {
            return false;
        }
        var setenv = (delegate* unmanaged<byte*, byte*, int, int>)export;
        fixed (byte* name = Terminated(Variable))
        fixed (byte* value = Terminated("/dev/null"))
        {
            // Not overwriting: a value set meanwhile stays.
            return setenv(name, value, 0) == 0;
        }
    }

    /// <summary>The variable as native code sees it (the runtime keeps a copy of its own); null when unset.</summary>
    internal static unsafe string? NativeValue(string name)
    {
        if (Libc("getenv") is not { } export)
        {
            return null;
        }
        var getenv = (delegate* unmanaged<byte*, byte*>)export;
        fixed (byte* n = Terminated(name))
        {
            var value = getenv(n);
            return value is null ? null : Marshal.PtrToStringUTF8((nint)value);
        }
    }

    private static nint? Libc(string function) =>
        NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, function, out var export) ? export : null;

    private static byte[] Terminated(string text) => Encoding.UTF8.GetBytes(text + "\0");
}
