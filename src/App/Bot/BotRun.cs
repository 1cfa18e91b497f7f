using System.Globalization;
using Autoplay;
using Content.Levels;
using Controllers;
using Engine;
using Gameplay;

namespace App.Bot;

/// <summary>
/// One <c>--autoplay</c> run: checks that every shipped level file loads, attaches the bot to the runtime, prints
/// one line of <see cref="LevelStats"/> per played level and, at the end, "levels: N won: W lost: L money: M level: X"
/// as the last line.
/// </summary>
internal sealed class BotRun
{
    /// <summary>Headless frames allowed per requested level before the run is called stuck (10 minutes of play).</summary>
    public const int FramesPerLevel = 60 * 60 * 10;

    private readonly Runtime runtime;
    private readonly AutoplayBot bot;
    private readonly int levels;

    private BotRun(Runtime runtime, AutoplayBot bot, int levels)
    {
        this.runtime = runtime;
        this.bot = bot;
        this.levels = levels;
    }

    /// <summary>Null (with messages on stderr) when a shipped level is refused.</summary>
    public static BotRun? Start(Runtime runtime, RunOptions options)
    {
        var refused = 0;
        foreach (var name in LevelFiles.Names)
        {
            try
            {
                LevelFiles.Load(name);
            }
            catch (LevelFormatException e)
            {
                Console.Error.WriteLine("Level refused: " + e.Message);
                refused++;
            }
        }
        if (refused > 0)
        {
            return null;
        }
        var levels = options.Levels ?? int.MaxValue;
        var bot = AutoplayBot.Attach(runtime, levels);
        bot.Done += _ => runtime.App.Quit();
        LevelStatsCollector.Attach().LevelFinished += stats => Console.WriteLine(stats.ToString());
        return new BotRun(runtime, bot, levels);
    }

    /// <summary>The headless frame budget: ten minutes of play per requested level, else <paramref name="fallback"/>.</summary>
    public static int FrameCap(RunOptions options, int fallback) =>
        options.Levels is { } n ? (int)Math.Min(int.MaxValue, (long)n * FramesPerLevel) : fallback;

    /// <summary>Prints the results; a run that stopped before its levels were played fails.</summary>
    public int Finish(int code)
    {
        var model = EngineObject.FindFirst<GameController>()?.gameModel;
        Console.WriteLine(bot.Summary(model?.Money ?? 0, model?.Level ?? 0));
        if (code == ExitCodes.Success && levels != int.MaxValue && bot.played < levels)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The bot finished {bot.played} of {levels} levels in {runtime.Clock.FrameCount} frames."));
            return ExitCodes.Failure;
        }
        return code;
    }
}
