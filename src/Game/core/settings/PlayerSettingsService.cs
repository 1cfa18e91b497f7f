using Engine;
using Engine.Haptics;

namespace Kernel;

/// <summary>
/// Loads the player's settings at creation and applies them at once (vibration to the haptics, sound and music
/// to the game's sounds); every change is applied and written straight away.
/// </summary>
public sealed class PlayerSettingsService : Singleton<PlayerSettingsService>
{
    private PlayerSettings settings = new();

    public PlayerSettings Settings => settings;

    /// <summary>Raised after a change was applied and saved.</summary>
    public event Action? Changed;

    private AppInfo? app;

    protected override void Awake()
    {
        settings = PlayerSettings.Load(Application.PersistentDataPath);
        Apply();
        app = Entity.Runtime.App;
        app.Quitting += KeepWindowPlace;
    }

    protected override void OnDestroy()
    {
        if (app is not null)
        {
            app.Quitting -= KeepWindowPlace;
        }
        base.OnDestroy();
    }

    /// <summary>At the end of the run the window's last place goes into the file, for the next start to open there.</summary>
    private void KeepWindowPlace()
    {
        if (app?.WindowPlace is { } place && place != settings.Window)
        {
            Change(s => s.Window = place);
        }
    }

    public void SetSound(bool on) => Change(s => s.Sound = on);

    public void SetMusic(bool on) => Change(s => s.Music = on);

    public void SetVibration(bool on) => Change(s => s.Vibration = on);

    public void SetReducedMotion(bool on) => Change(s => s.ReducedMotion = on);

    /// <summary>True when the player asked for reduced motion; false without a settings service (tests of parts).</summary>
    public static bool MotionReduced => HasInstance && Instance.Settings.ReducedMotion;

    /// <summary>Anti-aliasing samples for the next window (0 or 4), or null to leave it to the GL driver.</summary>
    public void SetMsaa(int? samples) => Change(s => s.Msaa = samples is 0 or 4 ? samples : null);

    /// <summary>The UI's text size in percent (one of <see cref="TextSizes.All"/>).</summary>
    public void SetTextSize(int percent) => Change(s => s.TextSize = TextSizes.Nearest(percent));

    /// <summary>Warning colours safe for colour-blind players, with shapes and patterns beside them.</summary>
    public void SetColorSafe(bool on) => Change(s => s.ColorSafe = on);

    /// <summary>Rebinds one action to one key (see <see cref="KeyBindings.Bind"/>); false, and nothing saved, for a reserved key.</summary>
    public bool BindKey(KeyAction action, Key key)
    {
        if (KeyBindings.IsReserved(key))
        {
            return false;
        }
        Change(s => s.Keys.Bind(action, key));
        return true;
    }

    /// <summary>Every action back to its default keys.</summary>
    public void ResetKeys() => Change(s => s.Keys.Reset());

    /// <summary>Records something the game has taught, so it is not taught again; unchanged flags write nothing.</summary>
    public void Learn(Action<PlayerSettings> mark, Func<PlayerSettings, bool> isLearned)
    {
        ArgumentNullException.ThrowIfNull(mark);
        ArgumentNullException.ThrowIfNull(isLearned);
        if (!isLearned(settings))
        {
            Change(mark);
        }
    }

    private void Change(Action<PlayerSettings> change)
    {
        change(settings);
        Apply();
        settings.Save(Application.PersistentDataPath);
        Changed?.Invoke();
    }

    private void Apply()
    {
        Haptics.Enabled = settings.Vibration;
        // Every shake of the view, the desktop's stand-in for a vibration included.
        Engine.Rendering.RenderWorld.Of(Entity.Runtime).Shake.Enabled = !settings.ReducedMotion;
        Engine.UI.UiWorld.Of(Entity.Runtime).TextScale = settings.TextSize / 100f;
        GameSounds.Apply(settings.Sound, settings.Music);
    }
}
