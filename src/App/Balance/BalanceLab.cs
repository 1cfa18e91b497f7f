using System.Globalization;
using System.Runtime.ExceptionServices;
using Autoplay;
using Engine;
using Gameplay;
using Models;

namespace App.Balance;

/// <summary>How a run ended.</summary>
internal enum RunOutcome
{
    Won,

    /// <summary>A stop zone held the runner until the camera caught it.</summary>
    LostToBarrier,

    /// <summary>The camera caught the runner without a barrier holding it.</summary>
    LostToCamera,

    /// <summary>The run reached the lab's frame cap before the level ended: not a win.</summary>
    TimedOut,
}

/// <summary>
/// One level played once by one profile with one seed: how it ended, where along the level (the runner's z at
/// the end, and the barrier that held it), when, the coins by source (rows, targets, finish), and where every
/// lost ball was lost.
/// </summary>
internal sealed record BalanceRun(int Index, string Level, string Profile, int Seed, RunOutcome Outcome, int Coins, float Seconds, int PeakBalls, float BallInPlayShare, int StopZoneHits, float LongestHoldSeconds)
{
    public bool Won => Outcome == RunOutcome.Won;

    public float EndZ { get; init; }

    /// <summary>z of the barrier that last held the runner; NaN when none did.</summary>
    public float HeldAtZ { get; init; } = float.NaN;

    /// <summary>Where (x, z) the run's longest hold of a ball happened, so a designer finds what pins it.</summary>
    public System.Numerics.Vector2 LongestHoldAt { get; init; }

    public int CoinsFromRows { get; init; }

    public int CoinsFromTargets { get; init; }

    public int CoinsFromFinish { get; init; }

    public IReadOnlyList<float> BallLossZ { get; init; } = [];
}

/// <summary>
/// Plays levels headless with the bot, each run in a runtime of its own (fresh save starting at the level, its own
/// data folder, a wall clock that follows game time), many at once on as many threads as jobs are asked for. Results
/// come back in job order whatever the width, so equal seeds give equal reports.
/// </summary>
internal static class BalanceLab
{
    /// <summary>Game time a run may take before it is called lost: three minutes.</summary>
    public const int FrameCap = 60 * 60 * 3;

    private const float FrameTime = 1f / 60f;

    [ThreadStatic]
    private static bool playing;

    private static int runNumber;

    /// <summary>True on a thread while it plays a balance run (the log is process-wide; this tells the lab's lines apart).</summary>
    public static bool OnLabThread => playing;

    /// <summary>The jobs for these 0-based level indices: every level × profile × seed.</summary>
    public static List<(int Index, BalanceProfile Profile, int Seed)> Jobs(IReadOnlyList<int> levels, int seeds, IReadOnlyList<BalanceProfile> profiles)
    {
        var jobs = new List<(int, BalanceProfile, int)>();
        foreach (var level in levels)
        {
            foreach (var profile in profiles)
            {
                for (var s = 1; s <= seeds; s++)
                {
                    jobs.Add((level, profile, s));
                }
            }
        }
        return jobs;
    }

    /// <summary>Plays every job on <paramref name="parallel"/> threads; <paramref name="contentPath"/> is the content folder (levels, catalogue).</summary>
    public static BalanceRun[] Play(IReadOnlyList<(int Index, BalanceProfile Profile, int Seed)> jobs, int parallel, string contentPath)
    {
        var results = new BalanceRun[jobs.Count];
        var root = RunFolders.Create();
        try
        {
            // Dedicated threads that each take the next job as they finish one: a run takes tens of milliseconds
            // of steady work, so no chunking, no pool threads to wait for, and the slowest thread ends at most one
            // run after the others.
            var next = -1;
            ExceptionDispatchInfo? failure = null;
            void Work()
            {
                int i;
                while (failure is null && (i = Interlocked.Increment(ref next)) < jobs.Count)
                {
                    try
                    {
                        var (index, profile, seed) = jobs[i];
                        results[i] = PlayOne(index, profile, seed, contentPath, root);
                    }
                    catch (Exception e)
                    {
                        Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
                    }
                }
            }
            var threads = new Thread[Math.Clamp(parallel, 1, Math.Max(1, jobs.Count)) - 1];
            for (var t = 0; t < threads.Length; t++)
            {
                threads[t] = new Thread(Work) { IsBackground = true, Name = "balance " + (t + 2) };
                threads[t].Start();
            }
            Work();
            foreach (var thread in threads)
            {
                thread.Join();
            }
            failure?.Throw();
            return results;
        }
        finally
        {
            RunFolders.Delete(root);
        }
    }

    /// <summary>
    /// One run on the calling thread, from the boot scene with a save that starts at level <paramref name="index"/>;
    /// its data folder is made in <paramref name="folderRoot"/> (from <see cref="RunFolders.Create"/>) and deleted after.
    /// </summary>
    public static BalanceRun PlayOne(int index, BalanceProfile profile, int seed, string contentPath, string folderRoot, int frameCap = FrameCap)
    {
        var data = Path.Combine(folderRoot, "run" + Interlocked.Increment(ref runNumber).ToString(CultureInfo.InvariantCulture));
        SafeFile.CreateFolder(data);
        playing = true;
        // The folder is deleted after the run: its saves need not reach the disk.
        SafeFile.FlushToDisk = false;
        Runtime? runtime = null;
        try
        {
            SafeFile.WriteReplace(Path.Combine(data, "GameModel.save"), System.Text.Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{{\"Level\":{index},\"Money\":0}}")));
            runtime = new Runtime();
            var clock = new ManualWallClock();
            runtime.WallClock = clock;
            runtime.App.PersistentDataPath = data;
            runtime.App.DataPath = contentPath;
            runtime.Random.InitState(seed);
            Content.SceneCatalog.RegisterAll(runtime);
            runtime.Scenes.LoadScene(0);
            var bot = AutoplayBot.Attach(runtime, 1);
            bot.reactionFrames = profile.ReactionFrames;
            bot.aimError = profile.AimError;
            bot.dragMissChance = profile.DragMissChance;
            bot.skillSeed = seed;
            var stats = LevelStatsCollector.Attach();
            for (var f = 0; f < frameCap && bot.played < 1 && !runtime.App.QuitRequested; f++)
            {
                runtime.Frame(FrameTime);
                clock.AdvanceSeconds(FrameTime);
            }
            stats.Flush();
            runtime.App.RaiseQuitting();
            var s = stats.Levels.Count > 0 ? stats.Levels[^1] : new LevelStats { Level = $"#{index + 1}" };
            // Only a completed level is a win: a run cut short by the cap is not, whatever the bot counted.
            var outcome = s.Outcome switch
            {
                GameState.LevelCompleted when bot.won > 0 => RunOutcome.Won,
                GameState.LevelFailed => float.IsNaN(s.HeldAtZ) ? RunOutcome.LostToCamera : RunOutcome.LostToBarrier,
                _ => RunOutcome.TimedOut,
            };
            return new BalanceRun(index, s.Level, profile.Name, seed, outcome, s.Coins, s.Seconds, s.PeakBalls, s.BallInPlayShare, s.StopZoneHits, s.LongestHoldSeconds)
            {
                EndZ = s.EndZ,
                HeldAtZ = s.HeldAtZ,
                LongestHoldAt = new(s.LongestHoldAt.X, s.LongestHoldAt.Z),
                CoinsFromRows = s.CoinsBySource[(int)CoinSource.Row],
                CoinsFromTargets = s.CoinsBySource[(int)CoinSource.Target],
                CoinsFromFinish = s.CoinsBySource[(int)CoinSource.Finish],
                BallLossZ = s.BallLossZ.ToArray(),
            };
        }
        finally
        {
            runtime?.Dispose();
            playing = false;
            SafeFile.FlushToDisk = true;
            RunFolders.Delete(data);
        }
    }

    /// <summary>The folder that holds the runs' data folders while a pass plays.</summary>
    internal static class RunFolders
    {
        /// <summary>
        /// In memory where the system has a shared-memory folder: every run writes its saves (a file created and
        /// renamed each time) and deletes them again, which on a disk file system is journal work that parallel
        /// runs queue on. Else in the temporary folder.
        /// </summary>
        public static string Create()
        {
            if (OperatingSystem.IsLinux() && Directory.Exists("/dev/shm"))
            {
                try
                {
                    return SafeFile.CreateTempFolder("rr-balance-", "/dev/shm");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Not writable here: the temporary folder does.
                }
            }
            return SafeFile.CreateTempFolder("rr-balance-");
        }

        public static void Delete(string root)
        {
            try
            {
                SafeFile.DeleteFolder(root);
            }
            catch (IOException)
            {
                // A leftover temporary folder is not worth failing the measurement for.
            }
        }
    }
}
