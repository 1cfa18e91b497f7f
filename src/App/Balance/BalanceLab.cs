using System.Globalization;
using Autoplay;
using Engine;
using Gameplay;

namespace App.Balance;

/// <summary>One level played once by one profile with one seed.</summary>
internal sealed record BalanceRun(int Index, string Level, string Profile, int Seed, bool Won, int Coins, float Seconds, int PeakBalls, float BallInPlayShare, int StopZoneHits, float LongestHoldSeconds);

/// <summary>
/// Plays levels headless with the bot, each run in a runtime of its own (fresh save starting at the level, its own
/// data folder, a wall clock that follows game time), many at once on a thread pool of the given width. Results
/// come back in job order whatever the width, so equal seeds give equal reports.
/// </summary>
internal static class BalanceLab
{
    /// <summary>Game time a run may take before it is called lost: three minutes.</summary>
    public const int FrameCap = 60 * 60 * 3;

    private const float FrameTime = 1f / 60f;

    [ThreadStatic]
    private static bool playing;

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
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallel) }, i =>
        {
            var (index, profile, seed) = jobs[i];
            results[i] = PlayOne(index, profile, seed, contentPath);
        });
        return results;
    }

    /// <summary>One run on the calling thread, from the boot scene with a save that starts at level <paramref name="index"/>.</summary>
    public static BalanceRun PlayOne(int index, BalanceProfile profile, int seed, string contentPath)
    {
        var data = Directory.CreateTempSubdirectory("rr-balance-").FullName;
        playing = true;
        try
        {
            File.WriteAllText(Path.Combine(data, "GameModel.save"), string.Create(CultureInfo.InvariantCulture, $"{{\"Level\":{index},\"Money\":0}}"));
            var runtime = new Runtime();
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
            bot.skillSeed = seed;
            var stats = LevelStatsCollector.Attach();
            for (var f = 0; f < FrameCap && bot.played < 1 && !runtime.App.QuitRequested; f++)
            {
                runtime.Frame(FrameTime);
                clock.AdvanceSeconds(FrameTime);
            }
            stats.Flush();
            runtime.App.RaiseQuitting();
            var s = stats.Levels.Count > 0 ? stats.Levels[^1] : new LevelStats { Level = $"#{index + 1}" };
            return new BalanceRun(index, s.Level, profile.Name, seed, bot.won > 0, s.Coins, s.Seconds, s.PeakBalls, s.BallInPlayShare, s.StopZoneHits, s.LongestHoldSeconds);
        }
        finally
        {
            playing = false;
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is not worth failing the measurement for.
            }
        }
    }
}
