#pragma warning disable CA1050 // The runtime finds a startup hook by this exact name, in no namespace.

/// <summary>
/// Loaded into a child game process with DOTNET_STARTUP_HOOKS by the crash tests: when <see cref="CrashDrill.Variable"/>
/// names the game's log file, a thread of its own throws once the log shows the start menu.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable(App.Tests.CrashDrill.Variable) is not { Length: > 0 } log)
        {
            return;
        }
        new Thread(() =>
        {
            while (!App.Tests.CrashDrill.Shows(log, "Loading -> StartMenu"))
            {
                Thread.Sleep(20);
            }
            throw new InvalidOperationException(App.Tests.CrashDrill.Message);
        })
        { IsBackground = true, Name = "crash drill" }.Start();
    }
}
#pragma warning restore CA1050

namespace App.Tests
{
    internal static class CrashDrill
    {
        public const string Variable = "RICOCHET_RUN_TEST_CRASH_LOG";
        public const string Message = "thrown on purpose by the crash drill";

        public static bool Shows(string file, string text)
        {
            try
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal);
            }
            catch (IOException)
            {
                return false;
            }
        }
    }
}
