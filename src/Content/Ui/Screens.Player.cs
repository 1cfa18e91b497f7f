using System.Numerics;
using Content.Ui.Art;
using Engine;
using Engine.Tweening;
using Engine.UI;
using QuillonProtoUI.Core;
using Views;

namespace Content.Ui;

/// <summary>
/// What a player expects around the game itself: the start menu's coin balance, shop and settings buttons,
/// the settings and pause panels, the HUD's pause button, the first-run drag hint, the hint line and the red
/// flash of the cues, and the keyboard. All are ordinary screens of the one canvas.
/// </summary>
public static partial class Screens
{
    private static void BuildStartMenuExtras(Context ctx, Entity content)
    {
        var s = ctx.Ui.Sprites;
        var pill = UiFactory.Rect(content, "Coins", new(0f, 1f), new(100, -56), new(160, 56));
        UiFactory.Image(pill, s.Panel(160, 56, 28), Palette.Track with { a = 0.65f });
        UiFactory.Image(pill.Entity, "Coin", Centre, new(-54, 0), new(48, 48), s.Coin(48), Color.White);
        // The component that shows the balance sits on the pill and is given the label; "0" is
        // only the starting text.
        var coins = pill.Entity.AddComponent<StartMenuCoins>();
        coins.Text = UiFactory.Text(pill.Entity, "Amount", Centre, new(20, 2), new(100, 50), "0", 32, Color.White);

        // The controller is read from the boot context when the button is pressed, not while the
        // screen is being built.
        var shop = ctx.Ui.Button(content, "ShopEntry", new(1f, 0f), new(-92, 92), new(150, 84), Palette.Blue, "SHOP", 32, () =>
        {
            Kernel.HyperCore.Click(false, Engine.Haptics.HapticType.Selection);
            ctx.Boot.Controller.Shop();
        });
        // StartView's own ShopButton was placed in this same corner just before, so this button
        // must stay in front of it to get the touches.
        shop.Entity.Transform.SetAsLastSibling();
    }

    private static void BuildPlayerScreens(Context ctx, Entity startContent)
    {
        var s = ctx.Ui.Sprites;

        // The drag hint: the kit's sliding hand with its line of text.
        var (hint, hintContent) = View<TutorialHintView>(ctx, "TutorialHintView");
        var area = UiFactory.Rect(hintContent, "Slide", Centre, new(0, -120), new(500, 200));
        var textPill = UiFactory.Rect(area.Entity, "TextPill", Top, new(0, -20), new(420, 56));
        UiFactory.Image(textPill, s.Panel(420, 56, 28), Palette.Track with { a = 0.55f });
        var text = UiFactory.Text(textPill.Entity, "Text", Centre, new(0, 2), new(410, 50), TutorialHintView.DragPrompt, 32, Color.White);
        var hand = UiFactory.Image(area.Entity, "Hand", Centre, new(0, -30), new(96, 96), s.Hand(96), Color.White);
        var slide = area.Entity.AddComponent<ScreenTutorialSlide>();
        // The line follows the device the player uses; the view writes it.
        hint.Text = text;
        slide.target = hand.Transform;
        slide.amplitude = 130;
        slide.speed = 3;

        // The feel of play: shake, hit pause and the combo label; the resume countdown's numbers.
        var combo = UiFactory.Text(ctx.Canvas, "Combo", Centre, new(0, 250), new(440, 80), "", 54, Palette.RedDark, shadow: false);
        combo.Entity.SetActive(false);
        new Entity("PlayFeel", ctx.Canvas.Transform).AddComponent<Fx.PlayFeel>().ComboLabel = combo;

        // The cues: a red flash over the level and one hint line.
        var flashRect = UiFactory.Stretch(ctx.Canvas, "LostFlash");
        UiFactory.Image(flashRect, null, Palette.Red with { a = 0f });
        var backing = UiFactory.Rect(ctx.Canvas, "HintBacking", Centre, new(0, 150), new(500, 64));
        UiFactory.Image(backing, s.Panel(500, 64, 32), Palette.Track with { a = 0.7f });
        backing.Entity.SetActive(false);
        var messageRect = UiFactory.Rect(ctx.Canvas, "HintLine", Centre, new(0, 150), new(500, 64));
        var message = messageRect.Entity.AddComponent<Label>();
        message.FontSize = 26;
        message.Bold = true;
        message.RaycastTarget = false;
        var cues = new Entity("PlayerCues", ctx.Canvas.Transform).AddComponent<PlayerCues>();
        cues.Message = messageRect.Entity.AddComponent<SimpleMessage>();
        cues.Flash = flashRect.Entity.GetComponent<Image>();
        cues.MessageBacking = backing.Entity;

        // The HUD's pause button and the pause panel.
        var (pause, pauseContent) = View<PauseView>(ctx, "PauseView");
        // Outside the panel: the numbers count down after it has gone.
        pause.CountdownText = UiFactory.Text(ctx.Canvas, "Countdown", Centre, new(0, 120), new(300, 220), "", 160, Palette.Night, shadow: false);
        pause.CountdownText.Entity.SetActive(false);
        Dim(pauseContent, Palette.Dim);
        var card = Card(ctx, pauseContent, "PAUSED", 390);
        pause.ResumeButton = ctx.Ui.Button(card, "Resume", Centre, new(0, 60), new(300, 90), Palette.Green, "RESUME", 40, pause.Resume_Clicked);
        ctx.Ui.Button(card, "Restart", Centre, new(0, -45), new(300, 90), Palette.Blue, "RESTART", 40, pause.Restart_Clicked);
        ctx.Ui.Button(card, "Home", Centre, new(0, -150), new(300, 90), Palette.Orange, "HOME", 40, pause.Home_Clicked);
        var (pauseButton, buttonContent) = View<PauseButtonView>(ctx, "PauseButtonView");
        pauseButton.Panel = pause;
        var pb = ctx.Ui.Button(buttonContent, "Pause", new(0f, 1f), new(48, -128), new(64, 64), Palette.Track with { a = 0.8f }, "", 10, pauseButton.Pause_Clicked);
        UiFactory.Image(pb.Entity, "Bars", Centre, new(0, 3), new(40, 40), s.PauseBars(40), Color.White);
        pauseButton.Entity.Transform.SetSiblingIndex(pause.Entity.Transform.GetSiblingIndex());

        // The gear on the start menu and its settings panel.
        var (settings, settingsContent) = View<SettingsView>(ctx, "SettingsView");
        Dim(settingsContent, Palette.Dim);
        // Each row: the name and its switch, and under them a line for what the switch cannot do here, clear of both.
        var panel = Card(ctx, settingsContent, "SETTINGS", 670);
        string[] names = ["SOUND", "MUSIC", "VIBRATION", "REDUCED MOTION", "SMOOTHING"];
        Action[] toggles = [settings.Sound_Clicked, settings.Music_Clicked, settings.Vibration_Clicked, settings.ReducedMotion_Clicked, settings.Smoothing_Clicked];
        for (var i = 0; i < names.Length; i++)
        {
            var y = 215 - (i * 100);
            UiFactory.Text(panel, names[i] + "Name", Centre, new(-70, y), new(220, 60), names[i], names[i].Length > 10 ? 24 : 32, Palette.Ink, shadow: false, alignment: TextAnchor.MiddleLeft);
            var toggle = ctx.Ui.Button(panel, names[i], Centre, new(115, y), new(130, 64), Color.White, "ON", 30, toggles[i]);
            if (i < settings.SwitchFaces.Length)
            {
                settings.SwitchFaces[i] = toggle.GetComponent<Image>();
                settings.StateTexts[i] = FindCaption(toggle);
            }
            else
            {
                settings.SmoothingFace = toggle.GetComponent<Image>();
                settings.SmoothingText = FindCaption(toggle);
            }
        }
        // What a switch cannot do here (no sound device, a software rasteriser), under its name.
        int[] noted = [0, 1, 4];
        for (var n = 0; n < noted.Length; n++)
        {
            var y = 215 - (noted[n] * 100) - 44;
            settings.Notes[n] = UiFactory.Text(panel, names[noted[n]] + "Note", Centre, new(-40, y), new(280, 20), "", 16, Palette.RedDark, shadow: false, alignment: TextAnchor.MiddleLeft);
        }
        // Anti-aliasing is chosen when the window opens.
        UiFactory.Text(panel, "SmoothingNote", Centre, new(0, -270), new(400, 26), "Smoothing applies from the next start.", 18, Palette.GreyDark, shadow: false);
        settings.CloseButton = ctx.Ui.Button(panel, "Done", Centre, new(0, -336), new(240, 76), Palette.Green, "DONE", 36, settings.Close_Clicked);
        var gear = ctx.Ui.Button(startContent, "Settings", new(1f, 1f), new(-52, -56), new(72, 72), Palette.Track with { a = 0.75f }, "", 10, settings.Open);
        UiFactory.Image(gear.Entity, "Gear", Centre, new(0, 3), new(46, 46), s.Gear(46), Color.White);
        settings.OpenButton = gear;

        settings.Controls = BuildControlsPanel(ctx, settingsContent);

        var keys = new Entity("KeyboardControls", ctx.Canvas.Transform).AddComponent<KeyboardControls>();
        keys.Pause = pause;
        keys.Settings = settings;
    }

    /// <summary>
    /// The panel of text size, warning colours and keys, over the settings panel, and the button under the
    /// settings card that opens it.
    /// </summary>
    private static ControlsView BuildControlsPanel(Context ctx, Entity settingsContent)
    {
        var (controls, content) = View<ControlsView>(ctx, "ControlsView");
        ctx.Ui.Button(settingsContent, "ControlsEntry", Centre, new(0, -432), new(320, 72), Palette.Blue, "TEXT, COLOURS, KEYS", 26, controls.Open);
        Dim(content, Palette.Dim);
        var card = Card(ctx, content, "CONTROLS", 600);
        string[] names = ["TEXT SIZE", "SAFE COLOURS", "STEER LEFT", "STEER RIGHT", "PAUSE", "MAIN BUTTON"];
        for (var i = 0; i < names.Length; i++)
        {
            var y = 195 - (i * 74);
            UiFactory.Text(card, "Name" + i, Centre, new(-100, y), new(200, 60), names[i], 26, Palette.Ink, shadow: false, alignment: TextAnchor.MiddleLeft);
            var row = i;
            Action click = i switch
            {
                0 => controls.TextSize_Clicked,
                1 => controls.ColorSafe_Clicked,
                _ => () => controls.Key_Clicked((Kernel.KeyAction)(row - 2)),
            };
            var button = ctx.Ui.Button(card, "Row" + i, Centre, new(105, y), new(200, 64), i == 1 ? Color.White : Palette.Night, "", 24, click);
            var caption = FindCaption(button);
            switch (i)
            {
                case 0:
                    controls.TextSizeText = caption;
                    break;
                case 1:
                    controls.ColorSafeText = caption;
                    controls.ColorSafeFace = button.GetComponent<Image>();
                    break;
                default:
                    controls.KeyTexts[i - 2] = caption;
                    controls.KeyButtons[i - 2] = button;
                    break;
            }
        }
        ctx.Ui.Button(card, "ResetKeys", Centre, new(-105, -262), new(200, 76), Palette.Orange, "RESET KEYS", 28, controls.ResetKeys_Clicked);
        controls.CloseButton = ctx.Ui.Button(card, "Done", Centre, new(105, -262), new(200, 76), Palette.Green, "DONE", 32, controls.Close_Clicked);
        return controls;
    }

    /// <summary>A white card with a title band, centred on the screen; returns the card's entity.</summary>
    private static Entity Card(Context ctx, Entity content, string title, float height)
    {
        var s = ctx.Ui.Sprites;
        // The caller's height is the room below the title; the band adds 90. Children are placed
        // from the centre of the whole card, so the middle of the free room is at y -45.
        var card = UiFactory.Rect(content, "Card", Centre, new(0, 0), new(420, height + 90));
        UiFactory.Image(card, s.Panel(420, (int)height + 90, 36), Palette.Card);
        // Hung from the top edge and lowered by half its height of 90, so the band's upper edge
        // meets the card's.
        var band = UiFactory.Rect(card.Entity, "Band", Top, new(0, -45), new(420, 90));
        UiFactory.Image(band, s.Panel(420, 90, 36), Palette.Night);
        UiFactory.Text(band.Entity, "Title", Centre, new(0, 2), new(400, 80), title, 44, Color.White);
        card.Transform.LocalScale = new Vector3(0.9f);
        card.Entity.AddComponent<PopIn>();
        return card.Entity;
    }
}

/// <summary>A panel's entrance: a quick grow from 90 % on each showing, on unscaled time so it works while paused.</summary>
internal sealed class PopIn : Component
{
    /// <summary>
    /// Resets the scale on each showing; without that, a second showing would grow from 1 to 1 and
    /// nothing would move. OutBack goes slightly past full size before it settles.
    /// </summary>
    protected override void OnEnable()
    {
        Transform.LocalScale = new Vector3(0.9f);
        Transform.ScaleTo(Vector3.One, 0.15f).SetEase(Ease.OutBack).SetUpdate(true);
    }
}
