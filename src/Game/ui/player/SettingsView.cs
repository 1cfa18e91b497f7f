using Engine;
using Engine.Haptics;
using Engine.UI;
using Kernel;
using Models;

namespace Views;

/// <summary>
/// The settings panel opened by the start menu's gear: sound, music and vibration switches that act at once and
/// are kept in the settings file. It closes by its button, by Esc, and whenever the game leaves the start menu.
/// </summary>
public sealed class SettingsView : HyperView, IPrimaryButtonScreen
{
    public static readonly Color OnColor = new(0.30f, 0.78f, 0.42f, 1f);
    public static readonly Color OffColor = new(0.42f, 0.43f, 0.52f, 1f);

    public Button? CloseButton;

    /// <summary>The text size, warning colours and keys, opened from this panel and shown over it.</summary>
    public ControlsView? Controls;

    /// <summary>The start menu's gear that opens the panel.</summary>
    public Button? OpenButton;

    /// <summary>Sound, music, vibration, reduced motion, in this order.</summary>
    public readonly Label?[] StateTexts = new Label?[4];

    public readonly Image?[] SwitchFaces = new Image?[4];

    /// <summary>The anti-aliasing switch: AUTO (by the GL driver), ON (4×) or OFF; it takes effect at the next start.</summary>
    public Label? SmoothingText;

    public Image? SmoothingFace;

    public static readonly Color AutoColor = new(0.36f, 0.55f, 0.85f, 1f);

    /// <summary>Under SOUND, MUSIC and SMOOTHING, in this order: a small line that says when the switch cannot do here what it says.</summary>
    public readonly Label?[] Notes = new Label?[3];

    public const string NoSoundDevice = "no sound device: silent";
    public const string SmoothingSlow = "slow: software drawing";
    public const string SmoothingAutoOff = "off here: software drawing";

    public RectTransform? PrimaryTarget => !IsVisible ? null : Controls?.PrimaryTarget ?? CloseButton?.GetComponent<RectTransform>();

    private static PlayerSettings Current => PlayerSettingsService.Instance.Settings;

    private Engine.Platform.Ads.AdMediation? ads;

    protected override void Start()
    {
        base.Start();
        ListenToStateChanges(() =>
        {
            if (GameModel?.State != GameState.StartMenu && IsVisible)
            {
                Hide();
            }
        });
        // An ad's close button sits over the gear, and the start menu is what an ad closes onto.
        ads = Engine.Platform.Ads.AdMediation.For(Entity.Runtime);
        ads.RewardedVideoClosed += OnAdClosed;
        ads.InterstitialClosed += GuardOpenButton;
    }

    protected override void OnDestroy()
    {
        if (ads is not null)
        {
            ads.RewardedVideoClosed -= OnAdClosed;
            ads.InterstitialClosed -= GuardOpenButton;
        }
        base.OnDestroy();
    }

    private void OnAdClosed(string adId) => GuardOpenButton();

    protected override void Update()
    {
        // Esc backs out of a panel, as the player expects; it pauses only in play, where the panel is never up.
        if (IsVisible && Controls is not { HoldsKeys: true } && (Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(PadButton.B)))
        {
            Close_Clicked();
        }
    }

    public void Open()
    {
        HyperCore.Click(false, HapticType.Selection);
        Show();
    }

    /// <summary>A control over the gear has just been pressed: the late taps of that multiple tap leave the gear alone (<see cref="PressGuard"/>).</summary>
    public void GuardOpenButton()
    {
        if (OpenButton is not null)
        {
            PressGuard.Arm(OpenButton.Entity);
        }
    }

    public void Close_Clicked()
    {
        HyperCore.Click(false, HapticType.Selection);
        if (Controls is { IsVisible: true })
        {
            Controls.Hide();
        }
        Hide();
        // The second tap of a double tap on DONE lands on the touch panel below: it must not start the level.
        if (FindFirst<StartScreenPanel>() is { } panel)
        {
            PressGuard.Arm(panel.Entity);
        }
    }

    public void Sound_Clicked()
    {
        PlayerSettingsService.Instance.SetSound(!Current.Sound);
        HyperCore.Click(false, HapticType.Selection);
        Refresh();
    }

    public void Music_Clicked()
    {
        HyperCore.Click(false, HapticType.Selection);
        PlayerSettingsService.Instance.SetMusic(!Current.Music);
        Refresh();
    }

    /// <summary>No shake, hit pause or flash while on.</summary>
    public void ReducedMotion_Clicked()
    {
        HyperCore.Click(false, HapticType.Selection);
        PlayerSettingsService.Instance.SetReducedMotion(!Current.ReducedMotion);
        Refresh();
    }

    public void Vibration_Clicked()
    {
        HyperCore.Click(false, HapticType.Selection);
        PlayerSettingsService.Instance.SetVibration(!Current.Vibration);
        // Turned on: one light buzz says it works.
        HyperCore.Vibrate(HapticType.LightImpact);
        Refresh();
    }

    /// <summary>AUTO, then ON, then OFF, then AUTO again.</summary>
    public void Smoothing_Clicked()
    {
        HyperCore.Click(false, HapticType.Selection);
        PlayerSettingsService.Instance.SetMsaa(Current.Msaa switch { null => 4, 4 => 0, _ => null });
        Refresh();
    }

    public override void OnShow()
    {
        base.OnShow();
        Refresh();
    }

    private void Refresh()
    {
        var s = Current;
        Set(0, s.Sound);
        Set(1, s.Music);
        Set(2, s.Vibration);
        Set(3, s.ReducedMotion);
        if (SmoothingText is { } text)
        {
            text.text = s.Msaa switch { 4 => "ON", 0 => "OFF", _ => "AUTO" };
        }
        if (SmoothingFace is { } face)
        {
            face.color = s.Msaa switch { 4 => OnColor, 0 => OffColor, _ => AutoColor };
        }
        var silent = !Engine.Audio.AudioSystem.Output.IsAvailable;
        SetNote(0, silent ? NoSoundDevice : "");
        SetNote(1, silent ? NoSoundDevice : "");
        var software = Engine.Rendering.RenderDevice.Of(Entity.Runtime).Software;
        SetNote(2, !software ? "" : s.Msaa switch { 4 => SmoothingSlow, null => SmoothingAutoOff, _ => "" });
    }

    private void SetNote(int index, string text)
    {
        if (Notes[index] is { } label)
        {
            label.text = text;
            label.Entity.SetActive(text.Length > 0);
        }
    }

    private void Set(int index, bool on)
    {
        if (StateTexts[index] is { } text)
        {
            text.text = on ? "ON" : "OFF";
        }
        if (SwitchFaces[index] is { } face)
        {
            face.color = on ? OnColor : OffColor;
        }
    }
}
