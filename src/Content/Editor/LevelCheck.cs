using System.Globalization;
using Autoplay;
using Content.Levels;
using Content.Levels.Build;
using Engine;
using Gameplay;
using Models;

namespace Content.Editor;

/// <summary>
/// The bot plays one level with several seeds on a background thread, each run in its own headless runtime with
/// fixed 1/60 s frames, and reports the win rate, the coins and the share of time a ball was in play. The editor
/// reads <see cref="Summary"/> while it runs and stays responsive.
/// </summary>
public sealed class LevelCheck
{
    /// <summary>Frames one run may take before it counts as not won (five minutes of play).</summary>
    public const int FrameCap = 60 * 60 * 5;

    private readonly object gate = new();
    private readonly List<LevelStats> results = new();
    private readonly CancellationTokenSource cancel = new();

    private LevelCheck(int runs) => Runs = runs;

    public int Runs { get; }

    public Task Task { get; private set; } = Task.CompletedTask;

    public bool Finished => Task.IsCompleted;

    /// <summary>The reason a run failed (an exception), if one did.</summary>
    public string? Failure { get; private set; }

    /// <summary>Starts the runs on the thread pool; <paramref name="json"/> is the level as the file holds it.</summary>
    public static LevelCheck Start(string json, string dataPath, int runs = 4, int firstSeed = 1)
    {
        var check = new LevelCheck(runs);
        var token = check.cancel.Token;
        check.Task = Task.Run(() =>
        {
            for (var i = 0; i < runs && !token.IsCancellationRequested; i++)
            {
                try
                {
                    var stats = PlayOnce(LevelReader.Read(json, "check.json"), dataPath, firstSeed + i, token);
                    lock (check.gate)
                    {
                        check.results.Add(stats);
                    }
                }
                catch (Exception e)
                {
                    check.Failure = e.Message;
                    return;
                }
            }
        }, token);
        return check;
    }

    public void Cancel() => cancel.Cancel();

    public IReadOnlyList<LevelStats> Results
    {
        get
        {
            lock (gate)
            {
                return results.ToArray();
            }
        }
    }

    /// <summary>"Check: 3/4 runs, won 3 (100%), coins 41 on average, ball in play 62%".</summary>
    public string Summary
    {
        get
        {
            var done = Results;
            if (Failure is { } why)
            {
                return "Check failed: " + why;
            }
            if (done.Count == 0)
            {
                return $"Check: the bot is playing run 1 of {Runs}...";
            }
            var won = 0;
            var coins = 0f;
            var share = 0f;
            foreach (var s in done)
            {
                won += s.Outcome == GameState.LevelCompleted ? 1 : 0;
                coins += s.Coins;
                share += s.BallInPlayShare;
            }
            var n = done.Count;
            var state = Finished ? "done" : "running";
            return string.Create(CultureInfo.InvariantCulture,
                $"Check ({state}, {n}/{Runs} runs): won {won} ({100f * won / n:0}%), coins {coins / n:0.#} on average, ball in play {100f * share / n:0}%");
        }
    }

    /// <summary>One headless run of the level by the bot, as the level tests play them: a game controller in the Game state and the level.</summary>
    public static LevelStats PlayOnce(LevelData level, string dataPath, int seed, CancellationToken token = default)
    {
        var runtime = new Runtime();
        var saves = Directory.CreateTempSubdirectory("rr-check-");
        try
        {
            runtime.App.PersistentDataPath = saves.FullName;
            runtime.App.DataPath = dataPath;
            runtime.Random.InitState(seed);
            var model = SceneCatalog.BuildStandInBoot();
            // The controller loads the model's level on its first frame unless a load is under way; the level here is
            // built directly. Its creation has just reset the model, so the load is marked after it.
            model.SetState(GameState.Loading);
            runtime.Frame(1f / 60f);
            model.SetState(GameState.Game);
            var bot = AutoplayBot.Attach(runtime, 1);
            bot.endPause = int.MaxValue;
            var stats = LevelStatsCollector.Attach();
            LevelBuilder.Build(level);
            for (var i = 0; i < FrameCap && model.State == GameState.Game && !token.IsCancellationRequested; i++)
            {
                runtime.Frame(1f / 60f);
            }
            stats.Flush();
            var result = stats.Levels.Count > 0 ? stats.Levels[^1] : new LevelStats();
            result.Level = level.Name;
            result.Outcome = model.State;
            result.Coins = model.LevelMoney;
            return result;
        }
        finally
        {
            runtime.App.RaiseQuitting();
            saves.Delete(true);
        }
    }
}
