/*
 * Puts one object in front of the kit's screens, counters, confetti and message, so game code can
 * reach them through Instance. Awake collects these parts from the descendants and hides the
 * screens; the Show and Hide methods then forward to what was found and do nothing for a part that
 * is absent. Result screens are exclusive: both are hidden before one is shown. The button methods
 * hide the result screens and then run the game's handlers from the two public lists.
 */
using Engine;
using Engine.Rendering;

namespace QuillonProtoUI.Core;

/// <summary>
/// The kit's entry point: one per scene, with its screens as descendants. Shows tutorial hints, result screens
/// with confetti, and short messages; the next/restart buttons call back into the game through the event lists.
/// </summary>
public class ProtoUIManager : Component
{
    /// <summary>
    /// Cached between calls and checked again on each read of Instance, since a static field
    /// outlives a scene and a runtime.
    /// </summary>
    private static ProtoUIManager? _instance;

    public ScreenFail? _failScreen;
    public ScreenSuccess? _successScreen;
    public ScreenTutorialSlide? _slideTutorial;
    public ScreenTutorialSwipe? _swipeTutorial;
    public ScreenTutorialSwerve? _swerveTutorial;
    public CoinCounter? _coinCounter;
    public LevelProgress? _levelProgress;
    public ParticleSystem? _confetti;
    public SimpleMessage? _message;
    public Material? confettiMaterial;
    public List<Action> onNextLevelEvent = new();
    public List<Action> onRestartLevelEvent = new();
    public bool useCoins = true;
    public bool useProgress = true;
    public bool useConfetti = true;
    /// <summary>
    /// Read on each call of the ShowMessage overloads that take no options, so assigning it changes
    /// the messages that follow.
    /// </summary>
    public ProtoUIFontOptions defaultMessageOptions = new(64f, Color.White);

    /// <summary>The manager of the loaded scenes; found on first use (the manager never registers itself).</summary>
    public static ProtoUIManager Instance
    {
        get
        {
            // A manager left over from an earlier run (another runtime) is as good as destroyed.
            if (_instance is null || !_instance.IsAlive || _instance.Entity.Runtime != Runtime.Current)
            {
                _instance = FindFirst<ProtoUIManager>()
                    ?? throw new InvalidOperationException("No ProtoUIManager in the loaded scenes: place the kit's ProtoUI template object into the scene.");
            }
            return _instance;
        }
    }

    public CoinCounter? Coins => _coinCounter;

    public LevelProgress? Progress => _levelProgress;

    /// <summary>
    /// Overwrites the component fields with what the search finds, so references assigned to them
    /// beforehand do not last. The search comes first because the hide and settings calls below
    /// work on its results.
    /// </summary>
    protected override void Awake()
    {
        _successScreen = GetComponentInChildren<ScreenSuccess>(true);
        _failScreen = GetComponentInChildren<ScreenFail>(true);
        _slideTutorial = GetComponentInChildren<ScreenTutorialSlide>(true);
        _swipeTutorial = GetComponentInChildren<ScreenTutorialSwipe>(true);
        _swerveTutorial = GetComponentInChildren<ScreenTutorialSwerve>(true);
        _coinCounter = GetComponentInChildren<CoinCounter>(true);
        _levelProgress = GetComponentInChildren<LevelProgress>(true);
        _confetti = GetComponentInChildren<ParticleSystem>(true);
        _message = GetComponentInChildren<SimpleMessage>(true);
        HideTutorial();
        HideLevelResultScreen();
        ApplySettings();
        if (_confetti is not null && confettiMaterial is not null)
        {
            // The material serves only as a colour source: its colour is read once here, so a
            // later change to it does not reach the particles.
            foreach (var ps in _confetti.GetComponentsInChildren<ParticleSystem>())
            {
                ps.color = confettiMaterial.GetColor(Material.ColorProperty);
            }
        }
    }

    /// <summary>Re-applies the coin and progress switches (editors call it after a change).</summary>
    public void ApplySettings()
    {
        _coinCounter?.Entity.SetActive(useCoins);
        _levelProgress?.Entity.SetActive(useProgress);
    }

    /// <summary>
    /// Hides the hints first, so at most one is visible. An undefined type throws after that, with
    /// the hints already hidden; a hint that was not found leaves none shown.
    /// </summary>
    public void ShowTutorial(TutorialType type)
    {
        HideTutorial();
        ScreenBase? screen = type switch
        {
            TutorialType.Slide => _slideTutorial,
            TutorialType.Swerve => _swerveTutorial,
            TutorialType.Swipe => _swipeTutorial,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown tutorial type."),
        };
        screen?.Show();
    }

    public void HideTutorial()
    {
        _slideTutorial?.Hide();
        _swipeTutorial?.Hide();
        _swerveTutorial?.Hide();
    }

    public void Confetti()
    {
        if (_confetti is null)
        {
            return;
        }
        var camera = Camera.Main;
        if (camera is not null)
        {
            // Reparented on each call, so the burst follows whichever camera is main at that
            // moment; without a main camera it keeps its current parent.
            _confetti.Transform.SetParent(camera.Transform, false);
        }
        _confetti.Play();
    }

    /// <summary>
    /// The confetti depends on useConfetti alone and is started even when no success screen was
    /// found.
    /// </summary>
    public void ShowLevelCompletedScreen(int level)
    {
        HideLevelResultScreen();
        _successScreen?.Show(level);
        if (useConfetti)
        {
            Confetti();
        }
    }

    public void ShowLevelFailedScreen(string reason)
    {
        HideLevelResultScreen();
        _failScreen?.Show(reason);
    }

    public void HideLevelResultScreen()
    {
        _failScreen?.Hide();
        _successScreen?.Hide();
    }

    /// <summary>
    /// Hiding comes before the handlers run: a handler may show a result screen itself, and hiding
    /// afterwards would close it again.
    /// </summary>
    public void NextButtonHit()
    {
        HideLevelResultScreen();
        Raise(onNextLevelEvent);
    }

    public void RestartButtonHit()
    {
        HideLevelResultScreen();
        Raise(onRestartLevelEvent);
    }

    /// <summary>
    /// A duration of -1 means no time limit, because SimpleMessage treats zero and below that way.
    /// The alignment 0.5 puts the pivot at mid-height.
    /// </summary>
    public void ShowMessage(string message) => ShowMessage(message, -1, 0.5f, defaultMessageOptions);

    public void ShowMessage(string message, float duration) => ShowMessage(message, duration, 0.5f, defaultMessageOptions);

    public void ShowMessage(string message, float duration, float verticalAlignment) =>
        ShowMessage(message, duration, verticalAlignment, defaultMessageOptions);

    public void ShowMessage(string message, float duration, float verticalAlignment, ProtoUIFontOptions options) =>
        _message?.Show(message, duration, verticalAlignment, options);

    public void ShowMessage(string message, ProtoUIFontOptions options) => ShowMessage(message, -1, 0.5f, options);

    /// <summary>
    /// The number here is the vertical alignment, not the duration: ShowMessage(text, 2f) lasts two
    /// seconds, while ShowMessage(text, 1f, options) sets the pivot and has no time limit.
    /// </summary>
    public void ShowMessage(string message, float verticalAlignment, ProtoUIFontOptions options) =>
        ShowMessage(message, -1, verticalAlignment, options);

    public void HideMessage() => _message?.Hide();

    private static void Raise(List<Action> handlers)
    {
        // Loops over a copy, so a handler may add or remove entries without breaking the
        // enumeration; such changes count from the next raise. An exception from one handler keeps
        // the later ones from running.
        foreach (var h in handlers.ToArray())
        {
            h();
        }
    }
}
