using Engine;

namespace Engine.Tests.IO;

/// <summary>Each system's place for the game's data, worked out from that system's environment on any system.</summary>
public sealed class DataFolderTests
{
    // A home that exists: the XDG and macOS rules take only an existing one.
    private static readonly string Home = Path.TrimEndingDirectorySeparator(Path.GetTempPath());
    // As %APPDATA% would be, but absolute on the system the test runs on.
    private static readonly string AppData = Path.Combine(Home, "AppData", "Roaming");

    private static string? PathFor(DataFolderSystem system, string? xdg = null, string? home = null, string? appData = null) =>
        AppInfo.FindDefaultDataPath("Ricochet Run", system, name => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home ?? Home,
            _ => null,
        }, folder => folder switch
        {
            Environment.SpecialFolder.ApplicationData => appData ?? AppData,
            Environment.SpecialFolder.UserProfile => home ?? Home,
            _ => throw new InvalidOperationException($"asked for {folder}"),
        }, out _);

    public static TheoryData<DataFolderSystem, string?, string> Places => new()
    {
        // Windows: the roaming application data folder, under the game's own name; XDG_DATA_HOME means nothing there.
        { DataFolderSystem.Windows, null, Path.Combine(AppData, "Ricochet Run") },
        { DataFolderSystem.Windows, "/data", Path.Combine(AppData, "Ricochet Run") },
        // macOS: Application Support in the user's library, under the game's own name.
        { DataFolderSystem.MacOS, null, Path.Combine(Home, "Library", "Application Support", "Ricochet Run") },
        { DataFolderSystem.MacOS, "/data", Path.Combine(Home, "Library", "Application Support", "Ricochet Run") },
        // Linux: the XDG data folder, else ~/.local/share, under the lower-case name with a dash.
        { DataFolderSystem.Xdg, null, Path.Combine(Home, ".local", "share", "ricochet-run") },
        { DataFolderSystem.Xdg, "", Path.Combine(Home, ".local", "share", "ricochet-run") },
        { DataFolderSystem.Xdg, "/data", Path.Combine("/data", "ricochet-run") },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void EachSystem_KeepsTheDataWhereItsUsersLookForIt(DataFolderSystem system, string? xdg, string expected)
    {
        Assert.Equal(expected, PathFor(system, xdg));
    }

    [Fact]
    public void ThisSystem_IsTheOneItRunsOn()
    {
        var expected = OperatingSystem.IsWindows() ? DataFolderSystem.Windows
            : OperatingSystem.IsMacOS() ? DataFolderSystem.MacOS : DataFolderSystem.Xdg;
        Assert.Equal(expected, AppInfo.CurrentSystem);
    }

    [Fact]
    public void WithoutItsUsersFolder_NoSystemFallsBackToTheWorkingDirectory()
    {
        Assert.Null(PathFor(DataFolderSystem.Windows, appData: ""));
        Assert.Null(PathFor(DataFolderSystem.Windows, appData: "AppData"));
        Assert.Null(PathFor(DataFolderSystem.MacOS, home: "/no/such/home"));
        Assert.Null(PathFor(DataFolderSystem.MacOS, home: "relative"));
        Assert.Null(PathFor(DataFolderSystem.Xdg, home: "/no/such/home"));
    }

    [Theory]
    [InlineData("Ricochet Run", "ricochet-run")]
    [InlineData("ricochet-run", "ricochet-run")]
    public void TheLinuxFolderName_IsTheNameInLowerCaseWithDashes(string name, string folder)
    {
        Assert.Equal(folder, AppInfo.XdgFolderName(name));
    }
}
