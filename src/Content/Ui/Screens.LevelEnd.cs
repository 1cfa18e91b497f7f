/*
 * Builds the screens that follow a level: victory with its coins and unlock progress, failure with
 * its reason, and the offer of a new item. Each builder creates the view first, because the
 * buttons take the view's methods as their click handlers. It then lays a dimming sheet, the
 * pictures and the buttons over each other in drawing order. Last, it fills PrimaryButtons, and
 * the victory and failure screens also pass their three button entities to a handler component.
 */
using System.Numerics;
using Content.Ui.Art;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Views;

namespace Content.Ui;

public static partial class Screens
{
    private static void BuildVictory(Context ctx)
    {
        var (view, content) = View<VictoryView>(ctx, "VictoryView");
        var s = ctx.Ui.Sprites;
        view.ShopController = ctx.Shop;
        view.Globals = ctx.Globals;
        // Laid before the other content on purpose: the sheet catches touches, so if it came after
        // the buttons it would lie in front of them and take their clicks.
        Dim(content, Palette.Dim);

        view.LevelText = UiFactory.Text(content, "Level", Centre, new(0, 360), new(500, 60), "LEVEL 1", 40, Palette.Grey);
        // The label above names the level that comes next, so the heading says it is open, not that it was won.
        UiFactory.Text(content, "Heading", Centre, new(0, 295), new(520, 84), "UNLOCKED!", 68, Palette.Gold);

        var coins = UiFactory.Rect(content, "Coins", Centre, new(0, 200), new(300, 80));
        UiFactory.Image(coins, s.Panel(300, 80, 40), Palette.Track with { a = 0.7f });
        UiFactory.Image(coins.Entity, "Coin", Centre, new(-92, 0), new(62, 62), s.Coin(62), Color.White);
        view.LevelMoneyText = UiFactory.Text(coins.Entity, "Amount", Centre, new(30, 3), new(200, 70), "0", 50, Color.White);
        // The player's total where the start menu shows it, rising by the level's coins as they count.
        var total = UiFactory.Rect(content, "Total", new(0f, 1f), new(100, -56), new(160, 56));
        UiFactory.Image(total, s.Panel(160, 56, 28), Palette.Track with { a = 0.65f });
        UiFactory.Image(total.Entity, "Coin", Centre, new(-54, 0), new(48, 48), s.Coin(48), Color.White);
        view.TotalText = UiFactory.Text(total.Entity, "Amount", Centre, new(20, 2), new(100, 50), "0", 32, Color.White);
        // The kit's confetti, in the game's colours, burst in front of the camera when the screen shows.
        foreach (var colour in new[] { Palette.Gold, Palette.Red, Palette.Blue, Palette.Green })
        {
            // The confetti is given the canvas, not this screen's content, as its parent; the
            // view's list holds one entry for each of the four colours.
            view.Confetti.Add(UiKit.ProtoUITemplate.Confetti(ctx.Canvas.Transform, colour, 90, 0.3f));
        }

        // Rays, card, pictures and percentage all hang under this one entity, so the view can show
        // or hide the whole block through UnlockContainer.
        var unlock = UiFactory.Rect(content, "Unlock", Centre, new(0, -5), new(300, 290));
        view.UnlockContainer = unlock.Entity;
        var fx = UiFactory.Image(unlock.Entity, "UnlockFx", Centre, new(0, 20), new(440, 440), s.Burst(220), Palette.Gold with { a = 0.9f });
        // A turn of 360 degrees ends where it began, so each restart is seamless; linear easing
        // keeps the speed even across the seam, at 45 degrees a second.
        fx.Transform.RotateTo(new Vector3(0, 0, 360), 8f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        view.UnlockFx = fx.Entity;
        UiFactory.Image(unlock.Entity, "Card", Centre, Vector2.Zero, new(260, 280), s.Panel(260, 280, 36), Palette.Card);
        UiFactory.Text(unlock.Entity, "Caption", Centre, new(0, 108), new(240, 40), "NEW ITEM", 28, Palette.GreyDark, shadow: false);
        view.EmptyImage = UiFactory.Image(unlock.Entity, "Empty", Centre, new(0, 5), new(170, 170), null, Color.White);
        // Same place and size as Empty and drawn over it, so the horizontal fill uncovers the item
        // across its width: an amount of 0.4 shows 68 of the 170 units, with Empty visible in the
        // rest.
        var full = UiFactory.Image(unlock.Entity, "Full", Centre, new(0, 5), new(170, 170), null, Color.White);
        full.FillMethod = FillMethod.Horizontal;
        view.UnlockImage = full;
        view.UnlockText = UiFactory.Text(unlock.Entity, "Percent", Centre, new(0, -105), new(240, 56), "0%", 44, Palette.Ink, shadow: false);

        var getMul = ctx.Ui.Button(content, "GetMul", Centre, new(0, -240), new(330, 96), Palette.Green, "GET X3", 40, view.onBtnExtraMul_Clicked, s.Video(56));
        // The view needs the label inside the button, not the button itself, to change the
        // multiplier text.
        view.MulText = FindCaption(getMul);
        var noThanks = UiFactory.TextButton(content, "NoThanks", Centre, new(0, -345), new(260, 60), "No, thanks", 30, Palette.Grey, view.onBtnNo_Clicked);
        // Next spans -212 to -308 and GetMul -192 to -288, so they overlap: only one of the two
        // can be on show at a time.
        var next = ctx.Ui.Button(content, "Next", Centre, new(0, -260), new(300, 96), Palette.Green, "NEXT", 44, view.onBtnNext_Clicked);
        view.PrimaryButtons.Add(next);
        view.PrimaryButtons.Add(getMul);
        view.PrimaryButtons.Add(noThanks);

        var rv = view.Entity.AddComponent<VictoryViewRvHandler>();
        rv.btnGetMul = getMul.Entity;
        rv.btnNoThanks = noThanks.Entity;
        rv.btnNext = next.Entity;
    }

    private static void BuildLose(Context ctx)
    {
        var (view, content) = View<LoseView>(ctx, "LoseView");
        var s = ctx.Ui.Sprites;
        Dim(content, new Color(0.16f, 0.04f, 0.1f, 0.78f));
        view.LevelText = UiFactory.Text(content, "Level", Centre, new(0, 330), new(500, 60), "LEVEL 1", 40, Palette.Grey);
        UiFactory.Text(content, "Failed", Centre, new(0, 255), new(520, 90), "FAILED", 80, Palette.Red);
        var reason = UiFactory.Text(content, "Reason", Centre, new(0, 185), new(520, 50), "", 28, Color.White);
        // The component goes on the label's parent, so switching off the label's own entity does
        // not stop it. The label must have a parent, since the ! does not check for one.
        reason.Transform.Parent!.Entity.AddComponent<FailReasonLine>().Text = reason;
        UiFactory.Image(content, "Badge", Centre, new(0, 40), new(210, 210), s.Circle(210), Palette.Red);
        // The smaller disc covers the middle of the badge and leaves a red ring 17 units wide,
        // (210 - 176) / 2.
        UiFactory.Image(content, "BadgeInner", Centre, new(0, 40), new(176, 176), s.Circle(176), Palette.RedDark);
        UiFactory.Image(content, "Cross", Centre, new(0, 40), new(120, 120), s.Cross(120), Color.White);

        var revive = ctx.Ui.Button(content, "Revive", Centre, new(0, -200), new(330, 96), Palette.Orange, "REVIVE", 42, view.onRevive_Clicked, s.Video(56));
        var noThanks = UiFactory.TextButton(content, "NoThanks", Centre, new(0, -305), new(260, 60), "No, thanks", 30, Palette.Grey, view.onBtnNo_Clicked);
        // Restart reaches from -182 to -278, across Revive (down to -248) and the top of NoThanks
        // (-275), so it has to be shown in place of those two, not beside them.
        var restart = ctx.Ui.Button(content, "Restart", Centre, new(0, -230), new(300, 96), Palette.Blue, "RESTART", 42, view.onBtnRestart_Clicked);
        view.PrimaryButtons.Add(restart);
        view.PrimaryButtons.Add(noThanks);
        view.PrimaryButtons.Add(revive);

        var rv = view.Entity.AddComponent<LoseViewRvHandler>();
        rv.btnRevive = revive.Entity;
        rv.btnNoThanks = noThanks.Entity;
        rv.btnRestart = restart.Entity;
    }

    private static void BuildUnlock(Context ctx)
    {
        var (view, content) = View<UnlockView>(ctx, "UnlockView");
        var s = ctx.Ui.Sprites;
        view.ShopController = ctx.Shop;
        Dim(content, Palette.Dim);
        UiFactory.Text(content, "Title", Centre, new(0, 320), new(520, 84), "NEW ITEM!", 66, Palette.Gold);
        // Made before the card so that the rays turn behind it; at 520 against 270 they reach 125
        // units past each side.
        var burst = UiFactory.Image(content, "Burst", Centre, new(0, 60), new(520, 520), s.Burst(260), Palette.Gold with { a = 0.85f });
        burst.Transform.RotateTo(new Vector3(0, 0, 360), 10f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        UiFactory.Image(content, "Card", Centre, new(0, 60), new(270, 270), s.Panel(270, 270, 40), Palette.Card);
        view.UnlockImage = UiFactory.Image(content, "Item", Centre, new(0, 60), new(210, 210), null, Color.White);
        view.NameText = UiFactory.Text(content, "Name", Centre, new(0, -120), new(500, 60), "", 44, Color.White);

        // Claim ends at -283 and NoThanks starts at -310, so unlike the buttons of the other two
        // screens these can both stay visible.
        var claim = ctx.Ui.Button(content, "Claim", Centre, new(0, -235), new(330, 96), Palette.Orange, "CLAIM", 44, view.onClaim_Clicked, s.Video(56));
        var no = UiFactory.TextButton(content, "NoThanks", Centre, new(0, -340), new(260, 60), "No, thanks", 30, Palette.Grey, view.onBtnNo_Clicked);
        view.PrimaryButtons.Add(claim);
        view.PrimaryButtons.Add(no);
    }

    /// <summary>The caption label of a button made by <see cref="UiFactory.Button"/>.</summary>
    private static Label? FindCaption(Button button)
    {
        // Walks by name from the button to Caption, then Text, then its Label. These names must
        // match what the factory creates: a missing step yields null instead of an exception, and
        // the caller's text field is then left without a label.
        var caption = button.Entity.FindChild("Caption");
        return caption?.FindChild("Text")?.GetComponent<Label>();
    }
}
