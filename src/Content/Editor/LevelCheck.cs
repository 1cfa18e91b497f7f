using System.Globalization;
using Autoplay;
using Content.Levels;
using Content.Levels.Build;
using Engine;
using Gameplay;
using Models;

namespace Content.Editor;

/// <summary>A kind of player the check's bot stands in for (how late it looks, how far it misses, how often a drag is missed).</summary>
public sealed record CheckSkill(string Name, int ReactionFrames, float AimError, float DragMissChance = 0f);

/// <summary>One run of the check: the skill it was played with, its seed and what it measured.</summary>
public sealed record CheckRun(CheckSkill Skill, int Seed, LevelStats Stats);

/// <summary>
/// The content's balance rules as the editor's check applies them; the app gives them (the lab's rules and its
/// evaluation), so the check and <c>--balance</c> flag a level for the same reasons.
/// </summary>
public abstract class LevelRulesJudge
{
    /// <summary>The skills the check plays, one after the other by seed.</summary>
    public abstract IReadOnlyList<CheckSkill> Skills { get; }

    /// <summary>Where the rules were read from (for the status line).</summary>
    public abstract string Source { get; }

    /// <summary>The rules <paramref name="level"/> breaks over <paramref name="runs"/>, each said in words; empty when none.</summary>
    public abstract IReadOnlyList<string> Broken(string level, IReadOnlyList<CheckRun> runs);
}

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
    private readonly List<CheckRun> runsDone = new();
    private readonly CancellationTokenSource cancel = new();

    private LevelCheck(int runs, string level, LevelRulesJudge? rules)
    {
        Runs = runs;
        Level = level;
        Rules = rules;
    }

    public int Runs { get; }

    /// <summary>The level's name as the rules know it (its file's name).</summary>
    public string Level { get; }

    public LevelRulesJudge? Rules { get; }

    public Task Task { get; private set; } = Task.CompletedTask;

    public bool Finished => Task.IsCompleted;

    /// <summary>The reason a run failed (an exception), if one did.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Starts the runs on the thread pool; <paramref name="json"/> is the level as the file holds it. With
    /// <paramref name="rules"/> the runs take its skills in turn and the summary says which rule the level breaks.
    /// </summary>
    public static LevelCheck Start(string json, string dataPath, int runs = 4, int firstSeed = 1, string level = "check", LevelRulesJudge? rules = null)
    {
        var check = new LevelCheck(runs, level, rules);
        var token = check.cancel.Token;
        check.Task = Task.Run(() =>
        {
            for (var i = 0; i < runs && !token.IsCancellationRequested; i++)
            {
                try
                {
                    var seed = firstSeed + i;
                    var skill = rules is { Skills.Count: > 0 } ? rules.Skills[i % rules.Skills.Count] : null;
                    var stats = PlayOnce(LevelReader.Read(json, "check.json"), dataPath, seed, token, skill);
                    lock (check.gate)
                    {
                        check.results.Add(stats);
                        check.runsDone.Add(new CheckRun(skill ?? DefaultSkill, seed, stats));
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

    /// <summary>The bot's own skill, when no rules name any.</summary>
    public static readonly CheckSkill DefaultSkill = new("bot", 1, 0f);

    /// <summary>The rules the finished runs break (empty while running, without rules, or when none is broken).</summary>
    public IReadOnlyList<string> Broken
    {
        get
        {
            if (Rules is null || !Finished || Failure is not null)
            {
                return [];
            }
            CheckRun[] done;
            lock (gate)
            {
                done = runsDone.ToArray();
            }
            return done.Length == 0 ? [] : Rules.Broken(Level, done);
        }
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
            var text = string.Create(CultureInfo.InvariantCulture,
                $"Check ({state}, {n}/{Runs} runs): won {won} ({100f * won / n:0}%), coins {coins / n:0.#} on average, ball in play {100f * share / n:0}%");
            if (Rules is null || !Finished)
            {
                return text;
            }
            var broken = Broken;
            return text + (broken.Count == 0 ? $"; {Level} keeps its rules" : $"; {Level} breaks its rules: {string.Join("; ", broken)}") + " (Shift+F6: more seeds)";
        }
    }

    /// <summary>One headless run of the level by the bot, as the level tests play them: a game controller in the Game state and the level.</summary>
    public static LevelStats PlayOnce(LevelData level, string dataPath, int seed, CancellationToken token = default, CheckSkill? skill = null)
    {
        var runtime = new Runtime();
        var saves = SafeFile.CreateTempFolder("rr-check-");
        try
        {
            runtime.App.PersistentDataPath = saves;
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
            if (skill is not null)
            {
                bot.reactionFrames = skill.ReactionFrames;
                bot.aimError = skill.AimError;
                bot.dragMissChance = skill.DragMissChance;
                bot.skillSeed = seed;
            }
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
            SafeFile.DeleteFolder(saves);
        }
    }
}
