/*
 * Builds the three HUD screens: the world bar with its level markers, the progress bar between two
 * level numbers, and the coin counter. Build runs each builder with the shared Context. A builder
 * adds its view, lays out pictures and labels under the view's content, and hands the view
 * references to the parts that change, so the texts set here are starting values. Siblings made
 * later are drawn in front, so the order inside a builder matters.
 */
using System.Numerics;
using Content.Ui.Art;
using Engine;
using Engine.UI;
using Views;

namespace Content.Ui;

public static partial class Screens
{
    /// <summary>
    /// Picked by world index modulo the length, so with six colours world 6 takes the first one
    /// again.
    /// </summary>
    private static readonly Color[] WorldColours =
    [
        Color.FromHtml("#4cc9f0"), Color.FromHtml("#f77f00"), Color.FromHtml("#80ed99"), Color.FromHtml("#c77dff"),
        Color.FromHtml("#ff5d8f"), Color.FromHtml("#ffd166"),
    ];

    private static void BuildWorldBar(Context ctx)
    {
        var (view, content) = View<WorldProgressBarView>(ctx, "WorldProgressBarView");
        var s = ctx.Ui.Sprites;
        // Below the row of the coin counter and the gear, which narrow windows bring close to the middle.
        view.CurrentLevelText = UiFactory.Text(content, "Level", Top, new(0, -116), new(400, 56), "LEVEL 1", 40, Color.White);
        var bar = UiFactory.Rect(content, "Bar", Top, new(0, -180), new(480, 72));
        view.GoalText = UiFactory.Text(content, "Goal", Top, new(0, -236), new(440, 34), "", 24, Color.White);
        UiFactory.Image(bar.Entity, "Track", Centre, Vector2.Zero, new(330, 20), s.Panel(330, 20, 10), Palette.Track with { a = 0.55f });
        view.CurrentWorldSprite = UiFactory.Image(bar.Entity, "CurrentWorld", Centre, new(-205, 0), new(78, 78), null, Color.White);
        view.NextWorldSprite = UiFactory.Image(bar.Entity, "NextWorld", Centre, new(205, 0), new(66, 66), null, Color.White);
        view.LevelsContainer = UiFactory.Rect(bar.Entity, "Levels", Centre, Vector2.Zero, new(330, 60));
        view.MarkerSpacing = 58f;

        // Made under the inactive Templates entity, so the pattern itself is not drawn; the view
        // receives its WorldMarker as the template.
        var marker = UiFactory.Rect(ctx.Templates, "LevelMarker", Centre, Vector2.Zero, new(44, 44));
        UiFactory.Image(marker.Entity, "Plain", Centre, Vector2.Zero, new(34, 34), s.Circle(34), Palette.Grey);
        var finished = UiFactory.Image(marker.Entity, "Finished", Centre, Vector2.Zero, new(40, 40), s.Finished(40), Color.White);
        var active = UiFactory.Image(marker.Entity, "Active", Centre, Vector2.Zero, new(46, 46), s.Circle(46), Palette.Gold);
        var wm = marker.Entity.AddComponent<WorldMarker>();
        wm.Finished = finished;
        wm.Active = active;
        view.LevelMarkerTemplate = wm;

        var icons = ctx.Boot.Loader.WorldIcons;
        // World indices count from zero, hence the + 1 below: levels in worlds 0, 0 and 2 give
        // three worlds. Starting at 1 asks for one icon even without levels.
        var worlds = 1;
        foreach (var level in ctx.Boot.Loader.Levels)
        {
            worlds = Math.Max(worlds, level.world + 1);
        }
        // Icons already present stay, and only missing ones are made: with one icon and three
        // worlds, indices 1 and 2 are added. Count is read before Add, so the index matches the
        // slot.
        while (icons.Count < worlds)
        {
            icons.Add(s.World(icons.Count, WorldColours[icons.Count % WorldColours.Length]));
        }
    }

    private static void BuildProgressBar(Context ctx)
    {
        var (view, content) = View<HyperProgressBar>(ctx, "HyperProgressBar");
        var s = ctx.Ui.Sprites;
        var bar = UiFactory.Rect(content, "Bar", Top, new(0, -62), new(360, 60));
        UiFactory.Image(bar.Entity, "Track", Centre, Vector2.Zero, new(252, 30), s.Panel(252, 30, 15), Palette.Track with { a = 0.6f });
        var fill = UiFactory.Image(bar.Entity, "Fill", Centre, Vector2.Zero, new(240, 20), s.Panel(240, 20, 10), Palette.Green);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        view.ValueSprite = fill;
        view.VerticalSprite = UiFactory.Image(bar.Entity, "Marker", Centre, Vector2.Zero, new(10, 38), s.Panel(10, 38, 5), Color.White);

        // The badge's inner edge lies 122 from the middle: it covers the track's end at 126 but
        // clears the fill's at 120, so a full bar stays visible.
        UiFactory.Image(bar.Entity, "CurrentBadge", Centre, new(-150, 0), new(56, 56), s.Circle(56), Palette.Green);
        view.CurrentLevelText = UiFactory.Text(bar.Entity, "Current", Centre, new(-150, 1), new(56, 56), "1", 28, Color.White);
        UiFactory.Image(bar.Entity, "NextBadge", Centre, new(150, 0), new(56, 56), s.Circle(56), Palette.Track with { a = 0.8f });
        view.NextLevelText = UiFactory.Text(bar.Entity, "Next", Centre, new(150, 1), new(56, 56), "2", 28, Color.White);
    }

    private static void BuildCoinCounter(Context ctx)
    {
        var (view, content) = View<CoinCounterView>(ctx, "CoinCounterView");
        var s = ctx.Ui.Sprites;
        var pill = UiFactory.Rect(content, "Pill", TopRight, new(-92, -128), new(160, 56));
        UiFactory.Image(pill, s.Panel(160, 56, 28), Palette.Track with { a = 0.65f });
        UiFactory.Image(pill.Entity, "Coin", Centre, new(-54, 0), new(48, 48), s.Coin(48), Color.White);
        view.Text = UiFactory.Text(pill.Entity, "Amount", Centre, new(20, 2), new(100, 50), "0", 32, Color.White);
    }
}
