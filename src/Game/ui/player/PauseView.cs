using Engine;
using Engine.Haptics;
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
            if (IsPaused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }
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

    public void Resume()
    {
        Runtime.Current.Clock.Paused = false;
        Hide();
    }

    public void Resume_Clicked()
    {
        HyperCore.Click(false, HapticType.Selection);
        Resume();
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
            FindFirst<LevelController>()?.Launch();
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
