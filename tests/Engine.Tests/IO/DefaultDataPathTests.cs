/*
 * Checks how AppInfo.XdgDataHome picks the user data folder from an XDG_DATA_HOME value and a home
 * folder, and which problem it reports when there is none. Both values are passed in, so the real
 * environment plays no part.
 */
using Engine;

namespace Engine.Tests.IO;

public sealed class DefaultDataPathTests
{
    [UnixTheory]
    // An absolute XDG_DATA_HOME wins, whatever the home.
    [InlineData("/data/xdg", "missing", "/data/xdg", null)]
    // A relative one is ignored, as the XDG rules say.
    [InlineData("rel/xdg", "home", "home/.local/share", null)]
    [InlineData(null, "home", "home/.local/share", null)]
    [InlineData("", "home", "home/.local/share", null)]
    // No usable home: no folder at all, never one under the working directory.
    [InlineData(null, "missing", null, "does not exist")]
    [InlineData("rel/xdg", "missing", null, "XDG_DATA_HOME 'rel/xdg' is not an absolute path")]
    [InlineData(null, "relative", null, "the home folder 'relative' is not an absolute path")]
    [InlineData(null, null, null, "there is no home folder")]
    public void The_user_data_folder_is_an_absolute_XDG_DATA_HOME_else_an_existing_home_else_none(string? xdg, string? home, string? expected, string? problem)
    {
        using var temp = new TestFolder();
        var existing = temp.PathOf("home");
        Directory.CreateDirectory(existing);
        // The words home and missing stand for an existing and an absent folder under the
        // temporary one; relative and null go through unchanged.
        var homeValue = home switch
        {
            "home" => existing,
            "missing" => temp.PathOf("gone"),
            _ => home,
        };
        var found = AppInfo.XdgDataHome(xdg, homeValue, out var why);
        // The word home in the expected path becomes the real folder, and a null expectation means
        // that no folder may be found.
        Assert.Equal(expected?.Replace("home", existing, StringComparison.Ordinal), found);
        if (problem is null)
        {
            Assert.True(Path.IsPathFullyQualified(found!));
        }
        else
        {
            Assert.Contains(problem, why, StringComparison.Ordinal);
        }
    }
}
