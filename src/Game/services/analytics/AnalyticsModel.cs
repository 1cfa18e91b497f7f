using Engine;

namespace Kernel.Analysis;

/// <summary>
/// The analytics counters and timestamps, saved as their own model file. Times are ticks (100 ns units since
/// 0001-01-01) of the local wall clock (<see cref="Runtime.WallClock"/>).
/// </summary>
public class AnalyticsModel : HyperModel
{
    [SaveMe]
    public bool GameLauched;

    [SaveMe]
    public long GameLauchedTime;

    /// <summary>Sessions ended so far (counted at application quit).</summary>
    [SaveMe]
    public int NumSessions;

    /// <summary>Time of the last application quit; 0 before the first.</summary>
    [SaveMe]
    public long LastOnlineTime;

    /// <summary>Time of the last focus gain; -1 after a reset until the next one.</summary>
    [SaveMe]
    public long SessionStartTime = -1;

    /// <summary>A level's first start was reported and the level has not been completed since.</summary>
    [SaveMe]
    public bool CurrentLevelStarted;

    /// <summary>Time of that first start (stored, not read).</summary>
    [SaveMe]
    public long CurrentLevelStartTime;

    /// <summary>Seconds played in the failed attempts of the current level.</summary>
    [SaveMe]
    public double CurrentLevelTotalPlaytime;

    [SaveMe]
    public bool FirstTakenRewardedEver;

    /// <summary>Now, in local wall-clock ticks.</summary>
    public static long NowTicks => Runtime.Current.WallClock.GetLocalNow().DateTime.Ticks;

    /// <summary>Minutes since the last quit; 0 before the first.</summary>
    public double OfflineTimeMinutes => LastOnlineTime == 0 ? 0 : (double)(NowTicks - LastOnlineTime) / TimeSpan.TicksPerMinute;

    /// <summary>Seconds since the last focus gain; 0 while there has been none.</summary>
    public double SessionLength => SessionStartTime <= 0 ? 0 : (double)(NowTicks - SessionStartTime) / TimeSpan.TicksPerSecond;

    /// <summary>Seconds since the first launch.</summary>
    public double TotalGameplayTimeSinceFirstLaunch => (double)(NowTicks - GameLauchedTime) / TimeSpan.TicksPerSecond;

    public override void Reset()
    {
        GameLauched = false;
        GameLauchedTime = 0;
        NumSessions = 0;
        LastOnlineTime = 0;
        SessionStartTime = -1;
        CurrentLevelStarted = false;
        CurrentLevelStartTime = 0;
        CurrentLevelTotalPlaytime = 0;
        FirstTakenRewardedEver = false;
    }
}
