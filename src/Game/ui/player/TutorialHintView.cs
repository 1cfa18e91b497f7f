using Engine;
using Engine.UI;
using Kernel;
using Models;

namespace Views;

/// <summary>
/// First-run teaching: on the first level of a fresh save the kit's sliding hand says to hold and drag, from the
/// start menu until the player first drags sideways (or steers with the keys or the pad). Its line names the way
/// to steer of the device the player used last: drag, the steering keys, or the stick. Once learned it is
/// remembered in the settings and never shown again.
/// </summary>
public sealed class TutorialHintView : HyperView
{
    /// <summary>Screen pixels of sideways pointer travel, while held in play, that count as a drag.</summary>
    public const float DragPixels = 12f;

    private bool pressing;
    private float pressX;
    private ControlDevice? shownFor;

    /// <summary>The hint's line of text.</summary>
    public Label? Text;

    public const string DragPrompt = "HOLD AND DRAG";
    public const string StickPrompt = "STICK TO STEER";

    /// <summary>The line for <paramref name="device"/>; for the keys it names the steering keys as bound.</summary>
    public static string PromptFor(ControlDevice device, KeyBindings keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        return device switch
        {
            ControlDevice.Keys => $"{KeyBindings.NameOf(keys.Left[0])} / {KeyBindings.NameOf(keys.Right[0])} TO STEER",
            ControlDevice.Pad => StickPrompt,
            _ => DragPrompt,
        };
    }

    public static bool Learned => PlayerSettingsService.Instance.Settings.DragLearned;

    /// <summary>The player steered: the hint has done its work.</summary>
    public static void MarkLearned() =>
        PlayerSettingsService.Instance.Learn(static s => s.DragLearned = true, static s => s.DragLearned);

    protected override void Update()
    {
        var state = GameModel?.State;
        var wanted = !Learned && GameModel is { Level: 0 } && state is GameState.StartMenu or GameState.Game;
        if (wanted && state == GameState.Game)
        {
            wanted = !WatchForDrag();
        }
        if (wanted && Text is not null && shownFor != KeyboardControls.LastDevice)
        {
            shownFor = KeyboardControls.LastDevice;
            Text.text = PromptFor(shownFor.Value, PlayerSettingsService.Instance.Settings.Keys);
        }
        wanted &= !Entity.Runtime.Local<HudHints>().Hidden;
        if (wanted != IsVisible)
        {
            if (wanted)
            {
                Show();
            }
            else
            {
                Hide();
            }
        }
    }

    private bool WatchForDrag()
    {
        if (!Input.GetMouseButton(0))
        {
            pressing = false;
            return false;
        }
        var x = Input.MousePosition.X;
        if (!pressing)
        {
            pressing = true;
            pressX = x;
            return false;
        }
        if (MathF.Abs(x - pressX) < DragPixels)
        {
            return false;
        }
        MarkLearned();
        return true;
    }
}
