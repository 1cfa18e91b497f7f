namespace Engine;

/// <summary>Paths and application-level notifications of one run.</summary>
public sealed class AppInfo
{
    private string? persistentDataPath;

    /// <summary>
    /// Where saves, the log and screenshots go: set by the app (from its command line), else the system's own place
    /// for the app's data (<see cref="DefaultDataPath(string)"/> of <see cref="DataFolderName"/>). Created on first use.
    /// </summary>
    /// <exception cref="InvalidOperationException">Neither the path nor <see cref="DataFolderName"/> has been set.</exception>
    public string PersistentDataPath
    {
        get
        {
            persistentDataPath ??= DefaultDataPath(DataFolderName ?? throw new InvalidOperationException(
                "No data folder: the app sets PersistentDataPath or DataFolderName first."));
            SafeFile.CreateNamedFolder(persistentDataPath);
            return persistentDataPath;
        }
        set => persistentDataPath = Path.GetFullPath(value);
    }

    /// <summary>The app's name for its folder under the user's data folder ("Ricochet Run"); the app names it.</summary>
    public string? DataFolderName { get; set; }

    /// <summary>The content folder next to the executable (levels, catalogues).</summary>
    public string DataPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Named switches of this run from the command line (e.g. "console"), read by scene content.</summary>
    public ISet<string> Switches { get; } = new HashSet<string>(StringComparer.Ordinal);

    public bool HasFocus { get; private set; } = true;

    /// <summary>
    /// The desktop window's place as it is now, kept up to date by a window that remembers its place; null
    /// otherwise. The game keeps it in its settings when the run ends.
    /// </summary>
    public WindowPlace? WindowPlace { get; set; }

    /// <summary>A short message for the player (e.g. where a file was saved); the window shows it for a few seconds.</summary>
    public string? Notice { get; private set; }

    /// <summary>Counts <see cref="ShowNotice"/> calls, so the same text shown twice is shown again.</summary>
    public int NoticeSerial { get; private set; }

    public void ShowNotice(string text)
    {
        Notice = text;
        NoticeSerial++;
    }

    public bool QuitRequested { get; private set; }

    /// <summary>Focus gained (true) or lost (false).</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised once, when the run ends.</summary>
    public event Action? Quitting;

    public void SetFocus(bool focus)
    {
        if (focus == HasFocus)
        {
            return;
        }
        HasFocus = focus;
        FocusChanged?.Invoke(focus);
    }

    /// <summary>
    /// Asked when the player closes the window: false keeps it open (the app asks the player first, and ends the
    /// run with <see cref="Quit"/> once answered); none closes at once.
    /// </summary>
    public Func<bool>? CloseGuard { get; set; }

    /// <summary>The window's close button was pressed: true when the window may close now.</summary>
    public bool CloseRequested() => CloseGuard?.Invoke() ?? true;

    /// <summary>Asks the host loop to stop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    private bool quitRaised;

    /// <summary>The host calls this once when it stops.</summary>
    public void RaiseQuitting()
    {
        if (quitRaised)
        {
            return;
        }
        quitRaised = true;
        Quitting?.Invoke();
    }

    /// <summary>
    /// The user's data folder for an app named <paramref name="appName"/> (as the user sees it, "Ricochet Run"),
    /// where this system keeps such folders: on Windows <c>%APPDATA%\NAME</c>, on macOS
    /// <c>~/Library/Application Support/NAME</c>, elsewhere <c>$XDG_DATA_HOME/name</c> or else
    /// <c>~/.local/share/name</c> (see <see cref="XdgDataHome"/>), the name in lower case with dashes as is usual
    /// there; always absolute.
    /// </summary>
    /// <exception cref="NoDataFolderException">The environment names no usable folder.</exception>
    public static string DefaultDataPath(string appName) =>
        FindDefaultDataPath(appName, out var problem) ?? throw new NoDataFolderException(problem);

    /// <summary>The user's data folder for an app, or null with <paramref name="problem"/> saying why there is none.</summary>
    public static string? FindDefaultDataPath(string appName, out string problem) =>
        FindDefaultDataPath(appName, CurrentSystem, Environment.GetEnvironmentVariable,
            static f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify), out problem);

    /// <summary>The conventions of the system this runs on.</summary>
    public static DataFolderSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DataFolderSystem.Windows : OperatingSystem.IsMacOS() ? DataFolderSystem.MacOS : DataFolderSystem.Xdg;

    /// <summary><see cref="FindDefaultDataPath(string, out string)"/> for a given system, environment and special folders.</summary>
    internal static string? FindDefaultDataPath(string appName, DataFolderSystem system, Func<string, string?> environment,
        Func<Environment.SpecialFolder, string> folders, out string problem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        problem = "";
        if (system == DataFolderSystem.Windows)
        {
            var appData = folders(Environment.SpecialFolder.ApplicationData);
            if (!string.IsNullOrEmpty(appData) && Path.IsPathFullyQualified(appData))
            {
                return Path.Combine(appData, appName);
            }
            problem = string.IsNullOrEmpty(appData) ? "there is no application data folder (%APPDATA%)"
                : $"the application data folder '{appData}' is not an absolute path";
            return null;
        }
        var home = environment("HOME") is { Length: > 0 } set ? set : folders(Environment.SpecialFolder.UserProfile);
        if (system == DataFolderSystem.MacOS)
        {
            if (UsableHome(home))
            {
                return Path.Combine(home, "Library", "Application Support", appName);
            }
            problem = HomeProblem(home);
            return null;
        }
        var root = XdgDataHome(environment("XDG_DATA_HOME"), home, out problem);
        return root is null ? null : Path.Combine(root, XdgFolderName(appName));
    }

    /// <summary>The app's folder name on Linux and the like: "Ricochet Run" is "ricochet-run".</summary>
    public static string XdgFolderName(string appName) => appName.ToLowerInvariant().Replace(' ', '-');

    private static bool UsableHome(string? home) => !string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home) && Directory.Exists(home);

    private static string HomeProblem(string? home) => string.IsNullOrEmpty(home) ? "there is no home folder"
        : !Path.IsPathFullyQualified(home) ? $"the home folder '{home}' is not an absolute path"
        : $"the home folder '{home}' does not exist";

    /// <summary>
    /// The XDG base directory rule for user data: <paramref name="xdgDataHome"/> when it is an absolute path (a
    /// relative one is ignored, as the rule says), else <c>.local/share</c> in <paramref name="home"/> when that is
    /// an existing folder named by an absolute path. Null, with <paramref name="problem"/>, when neither holds:
    /// saves must never land under whatever the working directory happens to be.
    /// </summary>
    internal static string? XdgDataHome(string? xdgDataHome, string? home, out string problem)
    {
        problem = "";
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            return xdgDataHome;
        }
        if (UsableHome(home))
        {
            return Path.Combine(home!, ".local", "share");
        }
        var xdg = string.IsNullOrEmpty(xdgDataHome) ? "XDG_DATA_HOME is not set" : $"XDG_DATA_HOME '{xdgDataHome}' is not an absolute path";
        problem = $"{xdg} and {HomeProblem(home)}";
        return null;
    }
}

/// <summary>The environment names no folder for the user's data (no usable home, no absolute XDG_DATA_HOME).</summary>
public sealed class NoDataFolderException : InvalidOperationException
{
    public NoDataFolderException()
    {
    }

    public NoDataFolderException(string message)
        : base(message)
    {
    }

    public NoDataFolderException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>Where a system keeps a user's data folders.</summary>
public enum DataFolderSystem
{
    /// <summary>Linux and the like: the XDG base directories.</summary>
    Xdg,
    Windows,
    MacOS,
}

/// <summary>Static access to the current run's paths and state.</summary>
public static class Application
{
    public static string PersistentDataPath => Runtime.Current.App.PersistentDataPath;

    public static string DataPath => Runtime.Current.App.DataPath;

    public static bool IsPlaying => Runtime.Current.IsPlaying;

    public static int TargetFrameRate
    {
        get => Runtime.Current.Clock.TargetFrameRate;
        set => Runtime.Current.Clock.TargetFrameRate = value;
    }

    public static void Quit() => Runtime.Current.App.Quit();
}
