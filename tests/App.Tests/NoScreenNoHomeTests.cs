using System.Diagnostics;
using App;
using Engine.Tests.IO;

namespace App.Tests;

/// <summary>Starts of the built game where the environment offers no screen it can use or no home for the saves.</summary>
public sealed class NoScreenNoHomeTests
{
    [UnixTheory]
    // A Wayland-only session: the window speaks X11 only, and raylib would end the process natively.
    [InlineData("--headless", null, null, null, null, "wayland-0")]
    // No usable home and a relative XDG_DATA_HOME (which does not count): nothing lands under the working directory.
    [InlineData("--data-dir", null, "/nonexistent-home", "rel-xdg", ":0", null)]
    [InlineData("--data-dir", "--headless", "/nonexistent-home", "rel-xdg", ":0", null)]
    [InlineData("--data-dir", "--headless", "relative-home", null, ":0", null)]
    [InlineData("--data-dir", "--balance", "/nonexistent-home", null, ":0", null)]
    public void The_start_is_refused_with_exit_2_and_a_hint_and_writes_nothing(string hint, string? mode, string? home, string? xdg, string? display, string? wayland)
    {
        using var cwd = new TestFolder();
        using var data = new TestFolder();
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = cwd.Path,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RicochetRun.dll"));
        if (mode is not null)
        {
            start.ArgumentList.Add(mode);
        }
        if (home is null)
        {
            // The screen is the question here: the saves have a folder of their own.
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(data.Path);
        }
        else
        {
            start.Environment["HOME"] = home;
        }
        Set(start, "XDG_DATA_HOME", xdg);
        Set(start, "DISPLAY", display);
        Set(start, "WAYLAND_DISPLAY", wayland);
        using var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not end");

        Assert.Equal(ExitCodes.BadArguments, game.ExitCode);
        Assert.Contains(hint, errors.Result, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(cwd.Path));
        Assert.Empty(Directory.GetFileSystemEntries(data.Path));
    }

    private static void Set(ProcessStartInfo start, string name, string? value)
    {
        if (value is null)
        {
            start.Environment.Remove(name);
        }
        else
        {
            start.Environment[name] = value;
        }
    }
}
