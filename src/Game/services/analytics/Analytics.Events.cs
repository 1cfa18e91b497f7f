/*
 * Builds event names such as "Levels:3:Failed", with values taken from the caller or from the
 * times in M, and sends them through DesignEvent, ProgressionEvent and ResourceEvent, which do
 * nothing without a provider. Flags saved in M hold back repeats across runs, while
 * currentLevelStartTime and rewardedWatchedThisSession last for one run. A level's calls run
 * LevelStarted, then LevelFailed and LevelStarted again for every retry, and at last
 * LevelCompleted, which clears the counters for the next level.
 */
using System.Globalization;

namespace Kernel.Analysis;

public partial class Analytics
{
    /// <summary>Reports the first launch once per install.</summary>
    public void GameLaunched()
    {
        if (M.GameLauched)
        {
            return;
        }
        DesignEvent("GameLaunched");
        M.GameLauched = true;
        // Base of TotalGameplayTimeSinceFirstLaunch, so it must be set before a level or tutorial
        // event reads that value.
        M.GameLauchedTime = AnalyticsModel.NowTicks;
        Save();
    }

    /// <summary>A focus gain: "Session:N:Started" with the offline minutes, N the sessions ended so far (below 100).</summary>
    public void SessionStarted()
    {
        if (M.NumSessions >= 100)
        {
            return;
        }
        var offline = M.OfflineTimeMinutes;
        M.SessionStartTime = AnalyticsModel.NowTicks;
        Save();
        DesignEvent("Session:" + Text(M.NumSessions) + ":Started", (float)offline);
    }

    /// <summary>The application quits: "Session:N:Played" with the session length, then N + 1.</summary>
    public void SessionEnded()
    {
        if (M.NumSessions >= 100)
        {
            return;
        }
        // Sent before the increment so that it carries the same N as its Started event: the first
        // run sends Session:0:Started and Session:0:Played, and the next run uses 1.
        DesignEvent("Session:" + Text(M.NumSessions) + ":Played", (float)M.SessionLength);
        M.NumSessions++;
        M.LastOnlineTime = AnalyticsModel.NowTicks;
        Save();
    }

    public void LevelStarted(int level)
    {
        ProgressionEvent(ProgressionStatus.Start, "Level " + Text(level));
        // Restarts the attempt clock ahead of the check below, so a retry is timed from its own
        // start although it sends only the progression event.
        currentLevelStartTime = Now;
        if (M.CurrentLevelStarted)
        {
            return;
        }
        var sinceLaunch = M.TotalGameplayTimeSinceFirstLaunch;
        M.CurrentLevelStarted = true;
        M.CurrentLevelStartTime = AnalyticsModel.NowTicks;
        M.CurrentLevelTotalPlaytime = 0;
        Save();
        DesignEvent("Levels:" + Text(level) + ":Started", (float)sinceLaunch);
    }

    public void LevelFailed(int level)
    {
        // Banks the attempt's seconds in the saved model, so the level's total survives a restart
        // between attempts.
        M.CurrentLevelTotalPlaytime += SecondsSinceAttemptStart();
        Save();
        ProgressionEvent(ProgressionStatus.Fail, "Level " + Text(level));
        DesignEvent("Levels:" + Text(level) + ":Failed");
        ProviderBase?.Flush();
    }

    /// <summary>Reports the total play time of all attempts of the level, then clears the level's counters.</summary>
    public void LevelCompleted(int level)
    {
        ProgressionEvent(ProgressionStatus.Complete, "Level " + Text(level));
        // Adds the winning attempt, which is not yet in the stored total: failures of 30 s and 20
        // s, then a win after 40 s, report 90. The counters may be cleared only after this.
        DesignEvent("Levels:" + Text(level) + ":Completed", (float)(M.CurrentLevelTotalPlaytime + SecondsSinceAttemptStart()));
        M.CurrentLevelStarted = false;
        M.CurrentLevelTotalPlaytime = 0;
        Save();
        ProviderBase?.Flush();
    }

    /// <summary>
    /// Amounts are passed as positive numbers, since the flow type carries the direction; zero or
    /// less sends nothing.
    /// </summary>
    public void AddMoney(int amount, string currency, string type, string id)
    {
        if (amount > 0)
        {
            ResourceEvent(ResourceFlowType.Source, amount, currency, type, id);
        }
    }

    public void SpendMoney(int amount, string currency, string type, string id)
    {
        if (amount > 0)
        {
            ResourceEvent(ResourceFlowType.Sink, amount, currency, type, id);
        }
    }

    public void FirstTakenRewardedEver(string name, int level)
    {
        if (M.FirstTakenRewardedEver)
        {
            return;
        }
        DesignEvent("Rewarded:FirstWatched:" + name, level);
        M.FirstTakenRewardedEver = true;
        Save();
    }

    /// <summary>Once per run of the application (the flag is not saved).</summary>
    public void FirstTakenRewardedSession(string name, int level)
    {
        if (rewardedWatchedThisSession)
        {
            return;
        }
        rewardedWatchedThisSession = true;
        DesignEvent("Rewarded:FirstWatchedSession:" + name, level);
    }

    /// <summary>
    /// The first video of an install sends both events, the first of a later run only the session
    /// one, and further videos in that run neither.
    /// </summary>
    public void RewardedVideoShown(string name, int level)
    {
        FirstTakenRewardedEver(name, level);
        FirstTakenRewardedSession(name, level);
    }

    public void RewardedSuggested(string name, int level) => DesignEvent("Rewarded:" + name + ":Suggested", level);

    public void RewardedTriggered(string name, int level) => DesignEvent("Rewarded:" + name + ":Triggered", level);

    public void BonusLevelStarted(string name, int level) => DesignEvent("Bonus:" + name + ":Started", level);

    public void InterstitialShowSucceeded(int level) => DesignEvent("Interstitials:ShowSucceeded", level);

    public void TutorialStepStarted(int tutorialStep) =>
        DesignEvent("Tutorial:" + Text(tutorialStep) + ":Started", (float)M.TotalGameplayTimeSinceFirstLaunch);

    public void TutorialStepFailed(int tutorialStep) => DesignEvent("Tutorial:" + Text(tutorialStep) + ":Failed");

    public void TutorialStepCompleted(int tutorialStep) =>
        DesignEvent("Tutorial:" + Text(tutorialStep) + ":Completed", (float)M.TotalGameplayTimeSinceFirstLaunch);

    private static DateTime Now => Engine.Runtime.Current.WallClock.GetLocalNow().DateTime;

    /// <summary>Seconds of the running attempt; 0 when no attempt started in this run.</summary>
    private double SecondsSinceAttemptStart() =>
        currentLevelStartTime == default ? 0 : (Now - currentLevelStartTime).TotalSeconds;

    /// <summary>
    /// The invariant culture keeps event names identical whatever the device's language.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
