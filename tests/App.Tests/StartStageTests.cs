/*
 * Takes the stages of a start one at a time: naming the data folder, locking it, counting the
 * run's errors, booting beside the window, playing without a window and shutting down. A BootState
 * carries the outcome from stage to stage: the lock or the reason there is none, then the runtime
 * and the recording, which the shutdown takes down again. Stages that return an exit code give
 * null when the start may go on. The log is shared by the whole process, so the tests sit in one
 * collection, which xUnit does not run in parallel with itself, and a test that opens the log's
 * file sees it closed.
 */
using App;
using App.Startup;
using Engine;
using Engine.Tests.IO;

namespace App.Tests;

/// <summary>The start's stages, one at a time (whole runs through them are in the other run tests).</summary>
[Collection(nameof(GameHost))]
public sealed class StartStageTests
{
    [Fact]
    public void The_data_folder_is_absolute_whether_named_relatively_or_left_to_the_default()
    {
        // A relative name is resolved against the process's current directory, so "rel/data"
        // becomes that directory plus both parts.
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "rel", "data"), FolderPath.Of(new RunOptions { DataDir = "rel/data" }));
        // Trimming the result lets the folder come back with or without its closing slash.
        Assert.Equal("/tmp/x", FolderPath.Of(new RunOptions { DataDir = "/tmp/x/" }).TrimEnd('/'));
        var byDefault = FolderPath.Of(new RunOptions());
        Assert.True(Path.IsPathFullyQualified(byDefault));
        Assert.Equal(AppInfo.DefaultDataPath(GameHost.DataFolderName), byDefault);
    }

    /// <summary>
    /// Four states stand for four starts on one machine: the first holds the lock, the second meets
    /// it, the third has a folder that cannot be made, and the fourth a folder where files cannot
    /// be opened. Only the second and third get an exit code.
    /// </summary>
    [UnixFact]
    public void The_lock_is_taken_refused_while_another_run_holds_it_and_done_without_where_the_folder_takes_none()
    {
        using var folder = new TestFolder();
        var dir = folder.PathOf("data");
        var options = new RunOptions { DataDir = dir };
        var first = new BootState();
        var (code, said) = QuietRun.Of(() => FolderLock.Take(options, dir, first));
        Assert.Null(code);
        Assert.Equal("", said);
        Assert.NotNull(first.FolderLock);
        // The first lock stays held throughout this block, which is what makes the second take
        // fail; a holder in the same process counts as much as one in another.
        try
        {
            var second = new BootState();
            (code, said) = QuietRun.Of(() => FolderLock.Take(options, dir, second));
            Assert.Equal(ExitCodes.BadArguments, code);
            Assert.Null(second.FolderLock);
            // The refusal is kept in the state as well as printed; trimming drops the line end
            // that only the printed form has.
            Assert.Equal(said.Trim(), second.InUse);
            Assert.Contains($"'{dir}'", said, StringComparison.Ordinal);
        }
        finally
        {
            // Frees the folder even if an assert above fails, since the same folder is taken again
            // further down.
            first.FolderLock!.Dispose();
        }

        // A folder that cannot be made ends the start; one that takes no lock file plays without the lock.
        File.WriteAllText(folder.PathOf("file"), "");
        // "file" is a regular file, so no directory can be created beneath it.
        var under = folder.PathOf("file/data");
        var none = new BootState();
        (code, said) = QuietRun.Of(() => FolderLock.Take(options with { DataDir = "file/data" }, under, none));
        Assert.Equal(ExitCodes.BadArguments, code);
        // The message quotes the folder as the option spelled it, not the full path that was
        // passed beside it.
        Assert.StartsWith("Cannot use the data folder 'file/data': ", said, StringComparison.Ordinal);
        var unlocked = new BootState();
        // Only opening a path under dir fails here; creating the folder still works, so the take
        // gets as far as the lock file. The fault ends with the using block.
        using (FileFaults.Inject((op, p) => op == FileOperation.Open && p.StartsWith(dir, StringComparison.Ordinal) ? new UnauthorizedAccessException("denied") : null))
        {
            (code, said) = QuietRun.Of(() => FolderLock.Take(options, dir, unlocked));
        }
        // A missing lock is no reason to stop: the code is null, and the cause is kept in
        // LockProblem.
        Assert.Null(code);
        Assert.Equal("denied", unlocked.LockProblem);
        Assert.Null(unlocked.FolderLock);
        Assert.Contains("cannot be locked (denied); playing without it.", said, StringComparison.Ordinal);

        // Without the lock there is no start profile: another copy may be writing the same file.
        StartProfile.Begin(options, dir, unlocked);
        Assert.Null(unlocked.Profile);
    }

    [Fact]
    public void Only_the_runs_own_threads_errors_count_and_the_boot_threads_only_while_it_boots()
    {
        // Made on the test's thread, which thereby becomes the run's own thread for the counting.
        using var errors = new RunErrors();
        Log.Warning("a warning is not an error");
        Log.Error("the host's own");
        // Joining before returning means the thread's errors have been logged by the time the
        // count is read.
        void OnAnotherThread(Action act)
        {
            var thread = new Thread(() => act());
            thread.Start();
            thread.Join();
        }
        OnAnotherThread(() => Log.Error("another run's"));
        // Of the three messages so far only "the host's own" counts: one is a warning and one came
        // from a foreign thread.
        Assert.Equal(1, errors.Count);
        OnAnotherThread(() =>
        {
            // Marks the calling thread as the run's, so it has to be called on the boot thread
            // itself; BootEnded takes the mark away on the same thread.
            errors.BootStarted();
            Log.Error("the boot's");
            errors.BootEnded();
            Log.Error("after the boot: a thread that reuses its id is not the run's");
        });
        // One from the host plus one logged between BootStarted and BootEnded.
        Assert.Equal(2, errors.Count);
        // Ends the counting early to show that later errors are ignored. The using disposes it a
        // second time, so Dispose has to stand being repeated.
        errors.Dispose();
        Log.Error("after the run");
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void The_window_opens_on_this_thread_while_the_boot_runs_on_its_own_and_a_failure_waits_for_the_boot()
    {
        using var errors = new RunErrors();
        var here = Environment.CurrentManagedThreadId;
        // Holds the boot back until the window's side has asked whether it is running; without it
        // a quick boot could be over first and sawBooting would be false.
        using var opening = new ManualResetEventSlim();
        var bootThread = 0;
        var sawBooting = false;
        var booted = SideBySide.Run(
            () =>
            {
                bootThread = Environment.CurrentManagedThreadId;
                Log.Error("counted: the boot's thread is the run's");
                opening.Wait();
                return 42;
            },
            booting =>
            {
                Assert.Equal(here, Environment.CurrentManagedThreadId);
                sawBooting = booting();
                opening.Set();
                // Waits for the boot to end after the gate opens, for ten seconds at most; if it
                // has not ended by then, the next assert fails.
                SpinWait.SpinUntil(() => !booting(), TimeSpan.FromSeconds(10));
                Assert.False(booting());
            },
            errors);
        Assert.Equal(42, booted);
        Assert.True(sawBooting);
        Assert.NotEqual(here, bootThread);
        // The test never calls BootStarted, so this one error counts only because Run marks the
        // boot's thread on the errors it is given.
        Assert.Equal(1, errors.Count);

        // A window that fails is told once the boot has ended; a boot that fails is told before it.
        var bootEnded = false;
        // The window fails at once while the boot still sleeps, so bootEnded can be true here only
        // if Run held the exception back until the boot was done.
        var notOpened = Assert.Throws<InvalidOperationException>(() => SideBySide.Run(
            () =>
            {
                Thread.Sleep(50);
                bootEnded = true;
                return 0;
            },
            _ => throw new InvalidOperationException("no window"),
            errors));
        Assert.Equal("no window", notOpened.Message);
        Assert.True(bootEnded);
        // Both sides fail, with different exception types, so the type that comes out shows that
        // the boot's failure wins.
        var noBoot = Assert.Throws<IOException>(() => SideBySide.Run<int>(
            () => throw new IOException("no boot"),
            _ => throw new InvalidOperationException("no window"),
            errors));
        Assert.Equal("no boot", noBoot.Message);
    }

    /// <summary>
    /// Ends a run from inside the game, as a game's own quit would, once the clock reaches the
    /// given frame.
    /// </summary>
    private sealed class QuitsAt : Component
    {
        public int Frame;

        protected override void Update()
        {
            // With Frame at 3 the update that sees a count of 3 quits, and the count goes no
            // further, so the run ends with 3 frames played.
            if (Clock.FrameCount >= Frame)
            {
                Entity.Runtime.App.Quit();
            }
        }
    }

    /// <summary>
    /// The rows are a run that uses up its frames, one that quits at frame 3 of 50, and one of no
    /// frames, which still succeeds.
    /// </summary>
    [Theory]
    [InlineData(5, null, 5)]
    [InlineData(50, 3, 3)]
    [InlineData(0, null, 0)]
    public void A_headless_run_plays_its_frames_or_until_the_game_quits(int frames, int? quitAt, int played)
    {
        var runtime = new Runtime();
        runtime.Scenes.SetActiveScene(runtime.Scenes.CreateScene("Empty"));
        if (quitAt is { } at)
        {
            new Entity("Quits").AddComponent<QuitsAt>().Frame = at;
        }
        Assert.Equal(ExitCodes.Success, Play.Headless(runtime, new RunOptions { Headless = true, Frames = frames }));
        Assert.Equal(played, runtime.Clock.FrameCount);
    }

    [Fact]
    public void The_end_quits_while_the_log_and_the_lock_are_still_there_then_closes_the_log_and_frees_the_folder_last()
    {
        using var folder = new TestFolder();
        var dir = folder.PathOf("data");
        var state = new BootState { FolderLock = DataFolderLock.Acquire(dir) };
        // Not in a using, because the shutdown is what has to dispose it; the count of 0 at the
        // end depends on that.
        var errors = new RunErrors();
        state.Runtime = Boot.CreateRuntime(new RunOptions { Headless = true, DataDir = dir }, dir);
        string? logAtQuit = null;
        var lockedAtQuit = false;
        // Samples the log and the lock at the moment of quitting, as both are gone once the
        // shutdown returns.
        state.Runtime.App.Quitting += () =>
        {
            logAtQuit = Log.FilePath;
            // A lock still held makes Acquire throw. Were the folder free, the lock just taken
            // would be disposed at once and the result would be false.
            lockedAtQuit = Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(dir).Dispose());
        };

        Shutdown.Run(null, state, errors);

        Assert.Equal(Path.Combine(dir, "log.txt"), logAtQuit);
        Assert.True(lockedAtQuit);
        Assert.Null(Log.FilePath);
        Log.Error("after the end: not the run's");
        Assert.Equal(0, errors.Count);
        // Throws, and so fails the test, if the shutdown left the folder locked.
        DataFolderLock.Acquire(dir).Dispose();
    }

    /// <summary>
    /// Tells whether act throws T or a type derived from it; any other exception passes through and
    /// fails the test.
    /// </summary>
    private static bool Throws<T>(Action act)
        where T : Exception
    {
        try
        {
            act();
            return false;
        }
        catch (T)
        {
            return true;
        }
    }

    [Fact]
    public void The_boot_records_a_game_run_but_not_a_replay_and_refuses_an_unknown_scene()
    {
        using var folder = new TestFolder();
        var dir = folder.PathOf("data");
        // A process-wide setting, so it is saved here and put back in the finally for the tests
        // that follow.
        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            var game = new BootState();
            Assert.Null(Boot.Run(new RunOptions { Headless = true, DataDir = dir }, dir, null, game));
            Assert.NotNull(game.Recording);
            Assert.Equal("Boot", game.Runtime!.Scenes.ActiveScene.Name);
            // Closed between boots, because all three use the same folder and the one shared log.
            Log.CloseFile();

            var replay = new BootState();
            Runtime? prepared = null;
            // "a.replay" is never written, so booting for a replay does not need the file. The
            // callback is handed the very runtime that the state keeps.
            Assert.Null(Boot.Run(new RunOptions { Headless = true, DataDir = dir, Replay = folder.PathOf("a.replay") }, dir, rt => prepared = rt, replay));
            Assert.Null(replay.Recording);
            Assert.Same(replay.Runtime, prepared);
            Log.CloseFile();

            var (code, said) = QuietRun.Of(() => Boot.Run(new RunOptions { Headless = true, DataDir = dir, Scene = "no-such-scene" }, dir, null, new BootState()));
            Assert.Equal(ExitCodes.BadArguments, code);
            Assert.StartsWith("No scene named 'no-such-scene'.", said, StringComparison.Ordinal);
        }
        finally
        {
            Log.ConsoleEnabled = console;
            Log.CloseFile();
        }
    }
}
