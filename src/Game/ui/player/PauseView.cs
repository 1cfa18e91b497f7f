using Engine;
using Engine.Haptics;
using Engine.Tweening;
using Engine.UI;
using Gameplay;
using Kernel;
using Models;

namespace Views;

/// <summary>
/// The pause panel. Esc or P (or the key the player bound), Start on a gamepad, or the HUD's pause button, stop game time while a level is being played (physics,
/// the level's tweens and waits, the camera: everything that runs on game time) and show Resume, Restart and
/// Home; resuming continues from exactly the same state. No pause while an advertisement blocks the input or
/// outside play (start menu, level-end screens). Saving is untouched: closing the window while paused saves
/// as it always does. The window losing the focus or being minimised in play pauses too (the player has gone to
/// something else); getting it back does not resume: the player comes back to the panel and resumes.
/// </summary>
public sealed class PauseView : HyperView, IPrimaryButtonScreen
{
    public Button? ResumeButton;

    /// <summary>The big "3", "2", "1" shown after RESUME while play still stands.</summary>
    public Label? CountdownText;

    /// <summary>Unscaled seconds each number of the resume countdown stays.</summary>
    public const float CountdownStep = 0.5f;

    private static readonly string[] CountdownNumbers = ["1", "2", "3"];
    private float countdownUntil = -1f;

    /// <summary>True while the resume countdown runs (the game is still paused, the panel gone).</summary>
    public bool CountingDown => countdownUntil >= 0f;

    private bool restartPending;
    private AppInfo? app;

    public bool IsPaused => Runtime.Current.Clock.Paused;

    public RectTransform? PrimaryTarget => IsVisible ? ResumeButton?.GetComponent<RectTransform>() : null;

    /// <summary>True while a level is being played and nothing covers it.</summary>
    public bool CanPause => GameModel?.State == GameState.Game && !Input.IsBlocked;

    protected override void Start()
    {
        base.Start();
        ListenToStateChanges(OnStateChanged);
        app = Entity.Runtime.App;
        app.FocusChanged += OnFocusChanged;
    }

    protected override void OnDestroy()
    {
        if (app is not null)
        {
            app.FocusChanged -= OnFocusChanged;
        }
        base.OnDestroy();
    }

    private void OnFocusChanged(bool focus)
    {
        if (!focus)
        {
            Pause();
        }
    }

    protected override void Update()
    {
        var pauseKey = PlayerSettingsService.HasInstance
            ? PlayerSettingsService.Instance.Settings.Keys.Down(KeyAction.Pause)
            : Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P);
        // Esc and B back out of the open panel whatever the pause key is.
        var toggle = pauseKey || Input.GetPadButtonDown(PadButton.Start)
            || (IsPaused && (Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(PadButton.B)));
        if (toggle)
        {
            if (CountingDown)
            {
                // Paused again before play went on: back to the panel.
                StopCountdown();
                Show();
            }
            else if (IsPaused)
            {
                ResumeAfterCountdown();
            }
            else
            {
                Pause();
            }
        }
        TickCountdown();
    }

    public void Pause()
    {
        if (IsPaused || !CanPause)
        {
            return;
        }
        Runtime.Current.Clock.Paused = true;
        Show();
    }

    /// <summary>Goes on at once (restart and home use it).</summary>
    public void Resume()
    {
        StopCountdown();
        Runtime.Current.Clock.Paused = false;
        Hide();
    }

    /// <summary>Hides the panel and counts 3, 2, 1 before play goes on, so the player's hands are back in place.</summary>
    public void ResumeAfterCountdown()
    {
        if (!IsPaused)
        {
            return;
        }
        Hide();
        countdownUntil = Runtime.Current.Clock.UnscaledTime + (CountdownStep * CountdownNumbers.Length);
        TickCountdown();
    }

    private void TickCountdown()
    {
        if (!CountingDown)
        {
            return;
        }
        var left = countdownUntil - Runtime.Current.Clock.UnscaledTime;
        if (left <= 0f || GameModel?.State != GameState.Game)
        {
            Resume();
            return;
        }
        if (CountdownText is { } label)
        {
            var number = CountdownNumbers[Math.Clamp((int)(left / CountdownStep), 0, CountdownNumbers.Length - 1)];
            if (!label.Entity.ActiveSelf || !ReferenceEquals(label.text, number))
            {
                label.text = number;
                label.Entity.SetActive(true);
                label.Transform.LocalScale = new System.Numerics.Vector3(1.4f);
                label.Transform.ScaleTo(System.Numerics.Vector3.One, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
            }
        }
    }

    private void StopCountdown()
    {
        countdownUntil = -1f;
        CountdownText?.Entity.SetActive(false);
    }

    public void Resume_Clicked()
    {
        HyperCore.Click(false, HapticType.Selection);
        ResumeAfterCountdown();
    }

    /// <summary>Loads the same level again and starts it at once, as a tap on the start menu would.</summary>
    public void Restart_Clicked()
    {
        HyperCore.Click(false, HapticType.Selection);
        Resume();
        restartPending = true;
        GameController?.RestartLevel(false);
    }

    /// <summary>Back to the start menu of the same level.</summary>
    public void Home_Clicked()
    {
        HyperCore.Click(false, HapticType.Selection);
        Resume();
        GameController?.LoadGame();
        FindFirst<StartView>()?.GuardPresses();
    }

    private void OnStateChanged()
    {
        var state = GameModel?.State;
        if (state != GameState.Game && IsPaused)
        {
            // The level ended under the panel (the developer console can do that): let time run again.
            Resume();
        }
        if (state == GameState.StartMenu && restartPending)
        {
            restartPending = false;
            GameController?.BeginGame();
            LevelEvents.Of(Entity.Runtime).RaiseLaunchAsked();
        }
    }
}

/// <summary>The HUD's pause button: shown while a level is being played.</summary>
public sealed class PauseButtonView : HyperView
{
    public PauseView? Panel;

    protected override void Start()
    {
        base.Start();
        ListenToStateChanges(() => ShowOnlyIn(GameState.Game));
    }

    public void Pause_Clicked()
    {
        HyperCore.Click(false, HapticType.Selection);
        Panel?.Pause();
    }
}
