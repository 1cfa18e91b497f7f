using Engine;
using Engine.Haptics;
using Engine.UI;
using Kernel;

namespace Views;

/// <summary>
/// The panel for people's own needs, opened from the settings panel: the UI's text size (100, 125 or 150 %),
/// warnings in colour-blind-safe colours with their shapes, and the keys of steering, pause and the main
/// button. A key's button waits for the next key pressed and binds it (Esc or a press elsewhere gives up);
/// RESET KEYS brings the defaults back. Every change is applied and saved at once. Closes by DONE, Esc or B.
/// </summary>
public sealed class ControlsView : HyperView, IPrimaryButtonScreen
{
    public const string WaitingCaption = "PRESS A KEY";

    public Button? CloseButton;

    public Label? TextSizeText;

    public Label? ColorSafeText;

    public Image? ColorSafeFace;

    /// <summary>The key captions, by <see cref="KeyAction"/>.</summary>
    public readonly Label?[] KeyTexts = new Label?[4];

    public readonly Button?[] KeyButtons = new Button?[4];

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private KeyAction? waiting;
    private long capturedFrame = -1;
    private long closedFrame = -1;

    public RectTransform? PrimaryTarget => IsVisible ? CloseButton?.GetComponent<RectTransform>() : null;

    /// <summary>The action waiting for a key, if any.</summary>
    public KeyAction? Waiting => waiting;

    /// <summary>True while a key button waits for a key, and in the frame its key was taken: keys then belong to the panel.</summary>
    public bool TakesKeys => waiting is not null || capturedFrame == Entity.Runtime.Clock.FrameCount;

    /// <summary>True while the panel is up or in the frame it closed: Esc and B are its own then, not the panel's below.</summary>
    public bool HoldsKeys => IsVisible || TakesKeys || closedFrame == Entity.Runtime.Clock.FrameCount;

    private static PlayerSettingsService Service => PlayerSettingsService.Instance;

    protected override void Start()
    {
        base.Start();
        ListenToStateChanges(() =>
        {
            if (GameModel?.State != Models.GameState.StartMenu && IsVisible)
            {
                waiting = null;
                Hide();
            }
        });
    }

    protected override void Update()
    {
        if (!IsVisible)
        {
            return;
        }
        if (waiting is { } action)
        {
            Capture(action);
            return;
        }
        if (Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(PadButton.B))
        {
            Close_Clicked();
        }
    }

    private void Capture(KeyAction action)
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetMouseButtonDown(0) || Input.GetPadButtonDown(PadButton.B))
        {
            StopWaiting();
            return;
        }
        foreach (var key in AllKeys)
        {
            if (!KeyBindings.IsReserved(key) && Input.GetKeyDown(key))
            {
                Service.BindKey(action, key);
                StopWaiting();
                return;
            }
        }
    }

    private void StopWaiting()
    {
        waiting = null;
        capturedFrame = Entity.Runtime.Clock.FrameCount;
        Refresh();
    }

    public void Open()
    {
        HyperCore.Click(false, HapticType.Selection);
        Show();
    }

    public void Close_Clicked()
    {
        HyperCore.Click(false, HapticType.Selection);
        waiting = null;
        closedFrame = Entity.Runtime.Clock.FrameCount;
        Hide();
    }

    public void TextSize_Clicked()
    {
        HyperCore.Click(false, HapticType.Selection);
        Service.SetTextSize(TextSizes.After(Service.Settings.TextSize));
        Refresh();
    }

    public void ColorSafe_Clicked()
    {
        HyperCore.Click(false, HapticType.Selection);
        Service.SetColorSafe(!Service.Settings.ColorSafe);
        Refresh();
    }

    /// <summary>The key button of <paramref name="action"/>: waits for the key to bind.</summary>
    public void Key_Clicked(KeyAction action)
    {
        HyperCore.Click(false, HapticType.Selection);
        waiting = action;
        Refresh();
    }

    public void ResetKeys_Clicked()
    {
        HyperCore.Click(false, HapticType.Selection);
        waiting = null;
        Service.ResetKeys();
        Refresh();
    }

    public override void OnShow()
    {
        base.OnShow();
        waiting = null;
        Refresh();
    }

    private void Refresh()
    {
        var s = Service.Settings;
        if (TextSizeText is not null)
        {
            TextSizeText.text = s.TextSize switch { 125 => "125 %", 150 => "150 %", _ => "100 %" };
        }
        if (ColorSafeText is not null)
        {
            ColorSafeText.text = s.ColorSafe ? "ON" : "OFF";
        }
        if (ColorSafeFace is not null)
        {
            ColorSafeFace.color = s.ColorSafe ? SettingsView.OnColor : SettingsView.OffColor;
        }
        for (var i = 0; i < KeyTexts.Length; i++)
        {
            if (KeyTexts[i] is { } text)
            {
                var action = (KeyAction)i;
                text.text = waiting == action ? WaitingCaption : s.Keys.Describe(action);
            }
        }
    }
}
