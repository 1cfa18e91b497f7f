using Engine;

namespace Kernel.Analysis;

/// <summary>
/// The analytics service: turns game happenings into named events, keeps the counters and times they carry in
/// <see cref="Model"/> (saved after every change), and hands each event to <see cref="ProviderBase"/>. At
/// creation it loads the model, picks the provider, initialises it and reports the first launch. The initial
/// focus (first frame) and every later focus gain start a session; the application's quit ends it. Levels are
/// zero-based. Main thread only.
/// </summary>
public partial class Analytics : Component
{
    /// <summary>Use <see cref="DebugProviderBase"/> (the engine log) instead of <see cref="ProviderBase"/>.</summary>
    [Assert(AssertionConditionType.False)]
    public bool Debug;

    /// <summary>The persistent counters (scene content).</summary>
    public AnalyticsModel? Model;

    public AnalyticsProviderBase? ProviderBase;

    public AnalyticsProviderBase? DebugProviderBase;

    private DateTime currentLevelStartTime;
    private bool rewardedWatchedThisSession;
    private AppInfo? app;
    private bool saveModel = true;

    protected override void Awake()
    {
        if (Model is null)
        {
            Log.Error($"{this}: no analytics model is set; counters start from zero and are not saved.");
            Model = new AnalyticsModel();
            Model.Reset();
            saveModel = false;
        }
        else
        {
            Model.LoadMe();
        }
        if (Debug)
        {
            if (DebugProviderBase is null)
            {
                Log.Warning($"{this}: Debug is set but no debug provider is; keeping the provider.");
            }
            else
            {
                ProviderBase = DebugProviderBase;
            }
        }
        if (ProviderBase is null)
        {
            Log.Error($"{this}: no analytics provider is set; events are not sent.");
        }
        ProviderBase?.Initialize();
        app = Runtime.Current.App;
        app.FocusChanged += OnFocusChanged;
        app.Quitting += SessionEnded;
        GameLaunched();
    }

    /// <summary>The application has focus when the game starts: that is the run's first focus gain.</summary>
    protected override void Start()
    {
        if (app is { HasFocus: true })
        {
            SessionStarted();
        }
    }

    protected override void OnDestroy()
    {
        if (app is not null)
        {
            app.FocusChanged -= OnFocusChanged;
            app.Quitting -= SessionEnded;
            app = null;
        }
    }

    private AnalyticsModel M => Model!;

    public virtual void ProgressionEvent(ProgressionStatus status, string progression01) =>
        ProviderBase?.ProgressionEvent(status, progression01);

    public virtual void DesignEvent(string eventName) => ProviderBase?.DesignEvent(eventName);

    public virtual void DesignEvent(string eventName, float eventValue) => ProviderBase?.DesignEvent(eventName, eventValue);

    public virtual void ResourceEvent(ResourceFlowType flowType, int amount, string currency, string type, string id) =>
        ProviderBase?.ResourceEvent(flowType, amount, currency, type, id);

    private void OnFocusChanged(bool focus)
    {
        if (focus)
        {
            SessionStarted();
        }
    }

    private void Save()
    {
        if (saveModel)
        {
            M.SaveMe();
        }
    }
}
