using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Gameplay;
using Kernel;

namespace Fx;

/// <summary>
/// Punches of feedback at the moments that matter: a brick breaking and a barrier stopping the runner shake the
/// view briefly and hold game time still for <see cref="HitPauseSeconds"/> (never a bounce, and at most once per
/// <see cref="PunchCooldown"/>, so a shower of bricks is not a stutter). Bricks broken in a quick chain count as a
/// combo: from the second, a "+N COMBO" label pops up and a tick climbs in pitch. With REDUCED MOTION on there is
/// no shake and no hit pause. The pause is counted in the frames' own unscaled time, so a replay, which plays the
/// same frames, holds the same frames still.
/// </summary>
public sealed class PlayFeel : Component
{
    public const float HitPauseSeconds = 0.05f;
    public const float ShakeUnits = 0.12f;
    public const float PunchCooldown = 0.25f;

    /// <summary>Game seconds between two brick breaks of one combo.</summary>
    public const float ComboGap = 0.8f;

    /// <summary>Unscaled seconds the combo label stays up.</summary>
    public const float ComboShowSeconds = 0.9f;

    public Label? ComboLabel;

    private bool holding;
    private float holdUntil;
    private float scaleBefore = 1f;
    private float lastPunch = float.NegativeInfinity;
    private float lastBreak = float.NegativeInfinity;
    private float labelUntil;

    /// <summary>Bricks broken in the chain under way (0 before the first).</summary>
    public int Combo { get; private set; }

    /// <summary>True while a hit pause holds game time.</summary>
    public bool Holding => holding;

    protected override void OnEnable()
    {
        var events = LevelEvents.Of(Entity.Runtime);
        events.BrickBroken += OnBrickBroken;
        events.RunnerHeld += OnRunnerHeld;
    }

    protected override void OnDisable()
    {
        var events = LevelEvents.Of(Entity.Runtime);
        events.BrickBroken -= OnBrickBroken;
        events.RunnerHeld -= OnRunnerHeld;
        Release();
    }

    private void OnBrickBroken(DestroyableBrick brick)
    {
        var now = Clock.Time;
        Combo = now - lastBreak <= ComboGap ? Combo + 1 : 1;
        lastBreak = now;
        Punch();
        if (Combo >= 2)
        {
            ShowCombo();
            GameSounds.ComboTick(Combo);
        }
    }

    private void OnRunnerHeld(CharPlayer player, StopZone zone)
    {
        Combo = 0;
        Punch();
    }

    private void Punch()
    {
        var now = Clock.UnscaledTime;
        if (PlayerSettingsService.MotionReduced || now - lastPunch < PunchCooldown)
        {
            return;
        }
        lastPunch = now;
        RenderWorld.Of(Entity.Runtime).Shake.Add(ShakeUnits, now);
        if (!holding)
        {
            scaleBefore = Clock.TimeScale;
        }
        holding = true;
        holdUntil = now + HitPauseSeconds;
        Entity.Runtime.Clock.TimeScale = 0f;
    }

    private void ShowCombo()
    {
        if (ComboLabel is null)
        {
            return;
        }
        ComboLabel.text = ComboText(Combo);
        ComboLabel.Entity.SetActive(true);
        labelUntil = Clock.UnscaledTime + ComboShowSeconds;
        var t = ComboLabel.Transform;
        t.LocalScale = System.Numerics.Vector3.One;
        t.PunchScale(new System.Numerics.Vector3(0.35f), 0.25f, 6, 0.5f).SetUpdate(true);
    }

    /// <summary>"+3 COMBO"; the texts are made once.</summary>
    public static string ComboText(int combo) => combo < ComboTexts.Length ? ComboTexts[combo] : "+" + combo.ToString(System.Globalization.CultureInfo.InvariantCulture) + " COMBO";

    private static readonly string[] ComboTexts = BuildComboTexts();

    private static string[] BuildComboTexts()
    {
        var texts = new string[64];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = "+" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " COMBO";
        }
        return texts;
    }

    protected override void Update()
    {
        var now = Clock.UnscaledTime;
        if (holding && now >= holdUntil)
        {
            Release();
        }
        if (ComboLabel is { } label && label.Entity.ActiveSelf && now >= labelUntil)
        {
            label.Entity.SetActive(false);
        }
    }

    private void Release()
    {
        if (!holding)
        {
            return;
        }
        holding = false;
        Entity.Runtime.Clock.TimeScale = scaleBefore;
    }
}
