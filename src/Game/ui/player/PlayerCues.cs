using System.Numerics;
using Controllers;
using Engine;
using Engine.Haptics;
using Engine.Tweening;
using Engine.UI;
using Gameplay;
using Kernel;
using Models;

namespace Views;

/// <summary>
/// Tells the player what went wrong: a red flash when the last ball is lost, a stumble and a haptic when a stop
/// zone holds the runner, a one-line hint the first time each happens (remembered in the settings), and the
/// reason for a lost level on the failure screen. The barrier hint comes ahead of the first barrier instead when
/// one lies ahead at the launch: the whole corridor is in view from the start, so that is the only moment that
/// warns before the barrier can stop the runner. It hears the lost balls and the held runner on the runtime's
/// <see cref="LevelEvents"/>; without an instance (gameplay tests) nothing happens.
/// </summary>
public sealed class PlayerCues : Singleton<PlayerCues>
{
    public const string BallLostHint = "Catch the ball with your paddle!";
    public const string HeldHint = "Steer around the red barriers!";
    public const string CameraReason = "The camera caught you";
    public const string HeldReason = "A red barrier stopped you";

    /// <summary>Seconds a hint stays up.</summary>
    public const float HintSeconds = 2.5f;

    /// <summary>The longest the barrier hint shown at the launch stays up: until the runner reaches the barrier.</summary>
    public const float BarrierHintMaxSeconds = 6f;

    public SimpleMessage? Message;

    /// <summary>The dark backing of the hint line, shown while the line is.</summary>
    public Entity? MessageBacking;

    /// <summary>A full-screen red image, transparent at rest.</summary>
    public Image? Flash;

    private GameModel? model;

    private static readonly Color RedFlash = Color.FromHtml("#ff4d5e");
    private static readonly Color SafeFlash = Color.FromHtml("#e69f00");

    /// <summary>True once a stop zone held the runner in the level being played.</summary>
    public bool HeldThisLevel { get; private set; }

    /// <summary>The one line the failure screen shows.</summary>
    public string FailReason => HeldThisLevel ? HeldReason : CameraReason;

    /// <summary>A ball was removed; when none is left in play, the cue (and the first time, the hint).</summary>
    private void OnBallLost(Ball lost)
    {
        if (model?.State != GameState.Game)
        {
            return;
        }
        foreach (var ball in FindAll<Ball>())
        {
            if (!ReferenceEquals(ball, lost) && ball.IsAlive && ball.isActivated)
            {
                return;
            }
        }
        FlashScreen();
        HyperCore.Vibrate(HapticType.Failure);
        HintOnce(BallLostHint, static s => s.BallLostHintShown, static s => s.BallLostHintShown = true, HintSeconds);
    }

    /// <summary>A stop zone halted the runner.</summary>
    private void OnRunnerHeld(CharPlayer player, StopZone zone)
    {
        if (player is null || player.isFinished)
        {
            return;
        }
        if (model?.State != GameState.Game || HeldThisLevel)
        {
            return;
        }
        HeldThisLevel = true;
        HyperCore.Vibrate(HapticType.Warning);
        var hips = player.Transform.Find("Hips");
        hips?.PunchRotation(new Vector3(28f, 0f, 0f), 0.6f, 6, 0.6f);
        HintOnce(HeldHint, static s => s.StopZoneHintShown, static s => s.StopZoneHintShown = true, HintSeconds);
    }

    // The failure screen asks HasInstance, which only knows an instance once it has been looked up. The cues listen
    // for as long as the instance lives, whether or not its entity is active.
    protected override void Awake()
    {
        _ = Instance;
        var events = LevelEvents.Of(Entity.Runtime);
        events.BallLost += OnBallLost;
        events.RunnerHeld += OnRunnerHeld;
    }

    protected override void Start()
    {
        model = FindFirst<GameController>()?.gameModel;
        if (model is not null)
        {
            model.StateChangedEvent += OnStateChanged;
        }
    }

    protected override void OnDestroy()
    {
        var events = LevelEvents.Of(Entity.Runtime);
        events.BallLost -= OnBallLost;
        events.RunnerHeld -= OnRunnerHeld;
        if (model is not null)
        {
            model.StateChangedEvent -= OnStateChanged;
        }
        base.OnDestroy();
    }

    protected override void LateUpdate()
    {
        if (MessageBacking is not null && Message?._textfield is { } label && MessageBacking.ActiveSelf != label.Enabled)
        {
            MessageBacking.SetActive(label.Enabled);
        }
    }

    private void OnStateChanged()
    {
        if (model?.State is GameState.Loading or GameState.StartMenu)
        {
            HeldThisLevel = false;
        }
        // A hint belongs to play: it never stays over an end screen or a menu.
        if (model?.State != GameState.Game && Message?._textfield is { Enabled: true })
        {
            Message.Hide();
        }
        if (model?.State == GameState.Game)
        {
            WarnOfBarrierAhead();
        }
    }

    /// <summary>At the launch, the barrier hint when a barrier lies ahead, up until the runner reaches it.</summary>
    private void WarnOfBarrierAhead()
    {
        if (!PlayerSettingsService.HasInstance || PlayerSettingsService.Instance.Settings.StopZoneHintShown)
        {
            return;
        }
        var player = FindFirst<CharPlayer>();
        if (player is null || player.isFinished)
        {
            return;
        }
        var from = player.Transform.Position.Z;
        var ahead = float.MaxValue;
        foreach (var zone in FindAll<StopZone>())
        {
            var dz = zone.Transform.Position.Z - from;
            if (dz > 0f && dz < ahead)
            {
                ahead = dz;
            }
        }
        if (ahead == float.MaxValue)
        {
            return;
        }
        var seconds = player.maxSpeed > 0f ? ahead / player.maxSpeed : HintSeconds;
        HintOnce(HeldHint, static s => s.StopZoneHintShown, static s => s.StopZoneHintShown = true, Math.Clamp(seconds, HintSeconds, BarrierHintMaxSeconds));
    }

    private void HintOnce(string text, Func<PlayerSettings, bool> shown, Action<PlayerSettings> mark, float seconds)
    {
        var settings = PlayerSettingsService.Instance;
        if (shown(settings.Settings))
        {
            return;
        }
        settings.Learn(mark, shown);
        if (!Entity.Runtime.Local<HudHints>().Hidden)
        {
            Message?.Show(text, seconds, 0.5f);
        }
    }

    private void FlashScreen()
    {
        if (PlayerSettingsService.MotionReduced)
        {
            return;
        }
        if (Flash is null)
        {
            return;
        }
        // Colour-safe: the flash in the orange of the safe warnings, which reads as a warning to every eye.
        var safe = PlayerSettingsService.HasInstance && PlayerSettingsService.Instance.Settings.ColorSafe;
        Flash.color = (safe ? SafeFlash : RedFlash) with { a = 0.45f };
        Flash.FadeTo(0f, 0.5f).SetEase(Ease.OutQuad);
    }
}
