using System.Diagnostics;
using System.Globalization;
using App;
using Engine;
using Engine.Raylib;

namespace App.Tests;

/// <summary>
/// Window runs given relative paths: the boot resolves them on its own thread while the window opens, so they
/// must already be absolute, and nothing may change the working directory meanwhile.
/// </summary>
[Collection(nameof(GameHost))]
public sealed class RelativePathRunTests
{
    /// <summary>Runs the built game from <paramref name="workingDirectory"/> and returns its exit code and error output.</summary>
    private static (int Code, string Errors) RunGame(string workingDirectory, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RicochetRun.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end");
        }
        return (game.ExitCode, errors.Result);
    }

    private static int Sessions(string folder)
    {
        var text = File.ReadAllText(Path.Combine(folder, "AnalyticsModel.save"));
        var at = text.IndexOf("\"NumSessions\":", StringComparison.Ordinal) + "\"NumSessions\":".Length;
        var end = at;
        while (end < text.Length && char.IsAsciiDigit(text[end]))
        {
            end++;
        }
        return int.Parse(text.AsSpan(at, end - at), CultureInfo.InvariantCulture);
    }

    [WindowFact]
    public void Two_common_starts_with_a_relative_data_folder_continue_each_others_progress()
    {
        using var cwd = new TestFolder();
        var data = cwd.PathOf("reldata");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "GameModel.save"), "{\"Level\":3,\"Money\":50}");
        // The common start: the window opens at once and the boot reads the folder beside it.
        string[] args = ["--data-dir", "reldata", "--frames", "90", "--fps", "0"];
        for (var run = 1; run <= 2; run++)
        {
            var (code, errors) = RunGame(cwd.Path, args);
            Assert.True(code == ExitCodes.Success, $"run {run} exited {code}: {errors}");
            Assert.Equal(run, Sessions(data));
            Assert.Contains("Game state: Loading -> StartMenu", File.ReadAllText(Path.Combine(data, "log.txt")), StringComparison.Ordinal);
        }
        // The first run's log was kept aside by the second, in the same folder; the level reached is untouched.
        Assert.True(File.Exists(Path.Combine(data, "log.1.txt")));
        Assert.Contains("\"Level\":3", File.ReadAllText(Path.Combine(data, "GameModel.save")), StringComparison.Ordinal);
        Assert.Equal(["reldata"], Directory.GetFileSystemEntries(cwd.Path).Select(Path.GetFileName));
    }

    [WindowFact]
    public void A_window_run_never_moves_the_working_directory_and_the_editor_saves_where_the_player_named_the_level()
    {
        using var data = new TestFolder();
        // Relative to this process's working directory, which is what the player's would be.
        var folder = "edited-" + Guid.NewGuid().ToString("N");
        var named = Path.Combine(folder, "mylevel.json");
        var before = Directory.GetCurrentDirectory();
        var seen = new List<string>();
        using var stop = new CancellationTokenSource();
        var watcher = Task.Factory.StartNew(
            () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    var now = Directory.GetCurrentDirectory();
                    if (now != before)
                    {
                        seen.Add(now);
                    }
                }
            },
            TaskCreationOptions.LongRunning);
        Directory.CreateDirectory(folder);
        try
        {
            Assert.Null(Program.Read(["--edit", named, "--data-dir", data.Path, "--frames", "5", "--fps", "0"], TextWriter.Null, TextWriter.Null, out var options));
            string? saved = null;
            // Saved from the boot thread while the window opens on this one.
            void SaveOnLoad(Runtime rt) => rt.Scenes.SceneLoaded += (_, _) =>
                saved ??= EngineObject.FindFirst<Content.Editor.EditorView>()?.Document is { } doc && doc.Save() is null ? doc.File : null;
            Assert.Equal(ExitCodes.Success, GameHost.Run(options!, SaveOnLoad));
            stop.Cancel();
            watcher.Wait();
            Assert.Empty(seen);
            Assert.Equal(Path.GetFullPath(named), saved);
            Assert.True(File.Exists(Path.GetFullPath(named)));
        }
        finally
        {
            stop.Cancel();
            Log.CloseFile();
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void Raylibs_own_capture_of_F12_writes_nothing_into_the_working_directory()
    {
        var name = $"capture-{Guid.NewGuid():N}.png";
        var window = new GameWindow(new WindowSettings { Hidden = true, Audio = false, Msaa = 0 });
        try
        {
            window.Open();
            // What raylib does when the player presses F12 (our own F12 saves into the data folder).
            Raylib_cs.Raylib.TakeScreenshot(name);
        }
        finally
        {
            window.Close();
        }
        Assert.False(File.Exists(Path.Combine(Directory.GetCurrentDirectory(), name)));
    }
}
