using Content.Balance;
using Content.Editor;

namespace App.Balance;

/// <summary>
/// The editor's check judged by the lab's rules: the content folder's balance rules, the lab's skill profiles and
/// its own evaluation (<see cref="BalanceReport.Summarise"/>), read when a check finishes so an edit of the rules
/// file counts at the next check.
/// </summary>
internal sealed class BalanceJudge(string contentPath) : LevelRulesJudge
{
    private static readonly CheckSkill[] LabSkills = Array.ConvertAll(BalanceProfile.All, p => new CheckSkill(p.Name, p.ReactionFrames, p.AimError, p.DragMissChance));

    public static BalanceJudge For(string contentPath) => new(contentPath);

    public override IReadOnlyList<CheckSkill> Skills => LabSkills;

    public override string Source => BalanceRules.PathIn(contentPath);

    public override IReadOnlyList<string> Broken(string level, IReadOnlyList<CheckRun> runs)
    {
        BalanceRules rules;
        try
        {
            rules = BalanceRules.Load(contentPath);
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            return [$"the balance rules cannot be read: {e.Message}"];
        }
        var lab = new List<BalanceRun>(runs.Count);
        foreach (var r in runs)
        {
            var s = r.Stats;
            var outcome = s.Outcome switch
            {
                Models.GameState.LevelCompleted => RunOutcome.Won,
                Models.GameState.LevelFailed => float.IsNaN(s.HeldAtZ) ? RunOutcome.LostToCamera : RunOutcome.LostToBarrier,
                _ => RunOutcome.TimedOut,
            };
            lab.Add(new BalanceRun(0, level, r.Skill.Name, r.Seed, outcome, s.Coins, s.Seconds, s.PeakBalls, s.BallInPlayShare, s.StopZoneHits, s.LongestHoldSeconds)
            {
                EndZ = s.EndZ,
                HeldAtZ = s.HeldAtZ,
                LongestHoldAt = new(s.LongestHoldAt.X, s.LongestHoldAt.Z),
            });
        }
        var used = Array.FindAll(BalanceProfile.All, p => lab.Exists(r => r.Profile == p.Name));
        return BalanceReport.Summarise(lab, rules, used, contentPath)[0].Flags.ToList();
    }
}
