using System.Numerics;
using Engine;
using Engine.Raylib.Overlays;
using Engine.UI;
using Kernel;
using Models;
using Views;

namespace Game.Tests.Ui;

/// <summary>Every control and text of every screen lies wholly inside windows of many shapes, portrait and landscape.</summary>
public sealed class WindowFitTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 400, 400 }, { 360, 900 }, { 540, 960 }, { 960, 540 }, { 800, 600 }, { 1280, 1024 }, { 400, 1000 }, { 1920, 400 }, { 1080, 2400 },
    };

    /// <summary>Every window of <see cref="Windows"/> at every text size a player can pick.</summary>
    public static TheoryData<int, int, int> WindowsAndTextSizes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var row in Windows)
        {
            foreach (var size in TextSizes.All)
            {
                data.Add((int)row[0], (int)row[1], size);
            }
        }
        return data;
    }

    /// <summary>The screen rectangle a player sees of a control (its rectangle) or a text (its glyphs), cut by any scroll mask; null when masked out.</summary>
    private static Rect? Visible(UiDrawItem item)
    {
        Rect r;
        // Labels are tested first, so a text is measured by its glyphs even when it is also a
        // raycast target. Its own rectangle may be larger than what is drawn.
        if (item.Graphic is Label label)
        {
            if (string.IsNullOrEmpty(label.text))
            {
                return null;
            }
            var m = label.RectTransform.LocalToScreenMatrix;
            // The extremes start inverted so that the first corner replaces both of them.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in label.GetLayout().Pieces)
            {
                // Top is the upper edge and y grows upwards, so the bottom is Top minus Size. Two
                // opposite corners span the box as long as the matrix only moves and scales.
                foreach (var corner in new[] { new Vector2(p.X, p.Top), new Vector2(p.X + p.Width, p.Top - p.Size) })
                {
                    var s = Vector2.Transform(corner, m);
                    min = Vector2.Min(min, s);
                    max = Vector2.Max(max, s);
                }
            }
            r = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
        }
        else if (item.Graphic.RaycastTarget)
        {
            r = item.Graphic.RectTransform.GetScreenRect();
        }
        else
        {
            // Graphics that are neither text nor raycast targets are decoration and may run past
            // the window edge.
            return null;
        }
        if (!item.Clipped)
        {
            return r;
        }
        var xMin = Math.Max(r.XMin, item.ClipRect.XMin);
        var yMin = Math.Max(r.YMin, item.ClipRect.YMin);
        var xMax = Math.Min(r.XMax, item.ClipRect.XMax);
        var yMax = Math.Min(r.YMax, item.ClipRect.YMax);
        // A touching edge counts as masked out: an item over x 0 to 50 under a mask from 50 to 100
        // gives xMin = xMax = 50, hence null.
        return xMax <= xMin || yMax <= yMin ? null : Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>Checks the UI on screen now; returns the texts seen.</summary>
    private static List<string> CheckInside(BootFixture fx, int w, int h, string screen)
    {
        var world = UiWorld.Of(fx.Runtime);
        world.UpdateLayout(force: true);
        var texts = new List<string>();
        var glyphs = new List<(Label Label, Rect Glyphs, Rect Box)>();
        foreach (var item in world.DrawList)
        {
            if (Visible(item) is not { } r)
            {
                continue;
            }
            if (item.Graphic is Label l)
            {
                texts.Add(l.text);
                glyphs.Add((l, r, l.RectTransform.GetScreenRect()));
            }
            Assert.True(
                r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f,
                $"{screen} at {w}x{h}: '{item.Graphic.Entity.Name}' ({(item.Graphic as Label)?.text}) at {r} leaves the window");
        }
        // Two texts may share room only where their boxes were laid out to (a shadow under its text); a text grown
        // past its box into another's is an overlap.
        for (var i = 0; i < glyphs.Count; i++)
        {
            for (var j = i + 1; j < glyphs.Count; j++)
            {
                var (a, b) = (glyphs[i], glyphs[j]);
                Assert.False(
                    Overlap(a.Glyphs, b.Glyphs) > 4f && Overlap(a.Box, b.Box) <= 0f,
                    $"{screen} at {w}x{h}: '{a.Label.text}' and '{b.Label.text}' overlap");
            }
        }
        return texts;
    }

    private static float Overlap(Rect a, Rect b) =>
        Math.Max(0f, Math.Min(a.XMax, b.XMax) - Math.Max(a.XMin, b.XMin)) * Math.Max(0f, Math.Min(a.YMax, b.YMax) - Math.Max(a.YMin, b.YMin));

    /// <summary>
    /// Checks that the separate things on screen do not overlap: each is a child of a visible screen's own root
    /// (a pill with its icon and number, a button with its caption, a title), or of a panel (a card: its title band,
    /// each row's name, switch and note, its buttons), measured by its glyphs and controls. What a screen's dim
    /// covers (the level's HUD under the pause panel, the start menu under the settings) is behind it on purpose,
    /// and so are the full-screen touch panel and the scrims.
    /// </summary>
    private static void CheckApart(BootFixture fx, int w, int h, string screen, int atLeast = 6)
    {
        var world = UiWorld.Of(fx.Runtime);
        world.UpdateLayout(force: true);
        var roots = EngineObject.FindAll<HyperView>().Where(v => v.IsVisible && v.View is not null).Select(v => v.View!).ToHashSet();
        var items = world.DrawList;
        var from = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic.Entity.Name is "Dim" or "Backdrop" && items[i].Graphic.RectTransform.GetScreenRect() is var d && d.Width >= w - 1 && d.Height >= h - 1)
            {
                from = i + 1;
            }
        }
        var blocks = new Dictionary<Entity, Rect>();
        for (var i = from; i < items.Count; i++)
        {
            var item = items[i];
            if (Visible(item) is not { } r)
            {
                continue;
            }
            var e = item.Graphic.Entity;
            Entity? inPanel = null;
            while (e.Transform.Parent is { } parent && !roots.Contains(parent.Entity))
            {
                if (parent.Entity.Name == "Card")
                {
                    inPanel = e;
                }
                e = parent.Entity;
            }
            if (e.Transform.Parent is null || e.Name is "TouchPanel" or "ScrimTop" or "ScrimBottom")
            {
                continue;
            }
            if (e.Name == "Card")
            {
                // The panel itself holds its parts; the parts are what must lie apart.
                if (inPanel is null)
                {
                    continue;
                }
                e = inPanel;
            }
            blocks[e] = blocks.TryGetValue(e, out var b) ? Rect.MinMaxRect(Math.Min(b.XMin, r.XMin), Math.Min(b.YMin, r.YMin), Math.Max(b.XMax, r.XMax), Math.Max(b.YMax, r.YMax)) : r;
        }
        var list = blocks.ToList();
        Assert.True(list.Count >= atLeast, $"{screen}: only {string.Join(", ", list.Select(b => b.Key.Name))} seen");
        for (var i = 0; i < list.Count; i++)
        {
            for (var j = i + 1; j < list.Count; j++)
            {
                var (a, b) = (list[i].Value, list[j].Value);
                var overlap = Math.Min(a.XMax, b.XMax) - Math.Max(a.XMin, b.XMin) > 1f && Math.Min(a.YMax, b.YMax) - Math.Max(a.YMin, b.YMin) > 1f;
                Assert.False(overlap, $"{screen} at {w}x{h}: '{list[i].Key.Name}' at {a} overlaps '{list[j].Key.Name}' at {b}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(WindowsAndTextSizes))]
    public void Nothing_on_the_first_start_menu_overlaps_and_it_shows_level_1_its_progress_and_the_goal(int w, int h, int textSize)
    {
        using var fx = new BootFixture();
        var input = (ScriptedInput)fx.Runtime.Input;
        input.ScreenWidth = w;
        input.ScreenHeight = h;
        PlayerSettingsService.Instance.SetTextSize(textSize);
        fx.Frames(2);
        var bar = fx.Find<WorldProgressBarView>();
        Assert.True(bar.IsVisible);
        Assert.Equal("LEVEL 1", bar.CurrentLevelText!.text);
        Assert.StartsWith("1 of ", bar.GoalText!.text, StringComparison.Ordinal);
        Assert.NotEmpty(bar.LevelsContainer!.Transform.Children);
        CheckApart(fx, w, h, "first start menu");
    }

    /// <summary>Checks that a press on the middle of every button on screen reaches that button, not a control drawn over it.</summary>
    private static void CheckTappable(BootFixture fx, string screen)
    {
        var world = UiWorld.Of(fx.Runtime);
        world.UpdateLayout(force: true);
        var taps = 0;
        foreach (var item in world.DrawList)
        {
            // Only a graphic on the button's own entity counts, so a label on a child entity does
            // not add a second check. Disabled buttons and graphics that take no rays are passed
            // over.
            if (item.Graphic.GetComponent<Button>() is not { Interactable: true } button || !item.Raycastable)
            {
                continue;
            }
            var r = item.Graphic.RectTransform.GetScreenRect();
            var top = world.Events.RaycastTop(new Vector2(r.x + (r.Width / 2f), r.y + (r.Height / 2f)));
            // The entity that would handle the click is compared, not the graphic that was hit,
            // because a graphic on top may pass its click to the button.
            Assert.True(
                top is not null && EventSystem.FindHandler<IPointerClickHandler>(top.Entity) == button.Entity,
                $"{screen}: a press on '{button.Entity.Name}' reaches '{top?.Entity.Name}'");
            taps++;
        }
        // Without this count a screen that shows no buttons would pass unchecked.
        Assert.True(taps > 0, $"{screen}: no button checked");
    }

    [Theory]
    [MemberData(nameof(WindowsAndTextSizes))]
    public void Every_screen_s_controls_and_texts_lie_inside_the_window_apart_from_each_other(int w, int h, int textSize)
    {
        using var fx = new BootFixture(null, "console");
        var input = (ScriptedInput)fx.Runtime.Input;
        input.ScreenWidth = w;
        input.ScreenHeight = h;
        PlayerSettingsService.Instance.SetTextSize(textSize);
        fx.Frames(2);

        Assert.Contains("TAP TO PLAY", CheckInside(fx, w, h, "start"));
        CheckApart(fx, w, h, "start");

        // Every note a switch can show: no sound device (headless) and a software rasteriser.
        Engine.Rendering.RenderDevice.Of(fx.Runtime).Software = true;
        var settings = fx.Find<SettingsView>();
        settings.Open();
        fx.Seconds(0.5f);
        Assert.Contains("SMOOTHING", CheckInside(fx, w, h, "settings"));
        CheckApart(fx, w, h, "settings");
        settings.Controls!.Open();
        fx.Seconds(0.5f);
        Assert.Contains("MAIN BUTTON", CheckInside(fx, w, h, "controls"));
        settings.Close_Clicked();
        fx.Frames(2);

        var console = fx.Find<HyperConsole>();
        console.Show();
        fx.Frames(2);
        Assert.Contains("Open shop", CheckInside(fx, w, h, "console"));
        console.Show();

        fx.Controller.BeginGame();
        fx.Frames(2);
        Assert.Contains("2", CheckInside(fx, w, h, "in play"));
        CheckApart(fx, w, h, "in play", atLeast: 3);
        var pause = fx.Find<PauseView>();
        pause.Pause();
        fx.Seconds(0.5f);
        Assert.Contains("RESUME", CheckInside(fx, w, h, "pause"));
        CheckApart(fx, w, h, "pause", atLeast: 4);
        pause.Resume_Clicked();
        fx.RunUntil(() => !pause.IsPaused);

        fx.Controller.FinishLevel(true, 1);
        fx.Seconds(2.5f);
        CheckTappable(fx, "victory");
        CheckApart(fx, w, h, "victory");
        var victory = fx.Find<VictoryViewRvHandler>();
        victory.btnGetMul!.SetActive(true);
        victory.btnNoThanks!.SetActive(true);
        victory.btnNext!.SetActive(true);
        fx.Frames(1);
        var seen = CheckInside(fx, w, h, "victory");
        Assert.Contains("LEVEL 2", seen);
        Assert.Contains("GET X3", seen);
        Assert.Contains("No, thanks", seen);
        Assert.Contains("NEXT", seen);

        fx.Controller.ItemUnlocked();
        fx.Frames(2);
        Assert.Contains("CLAIM", CheckInside(fx, w, h, "unlock"));
        CheckApart(fx, w, h, "unlock", atLeast: 3);
        CheckTappable(fx, "unlock");

        fx.Model.SetState(GameState.Game);
        fx.Controller.FinishLevel(false, 0);
        fx.Seconds(1.5f);
        CheckTappable(fx, "failure");
        CheckApart(fx, w, h, "failure", atLeast: 4);
        var lose = fx.Find<LoseViewRvHandler>();
        lose.btnRevive!.SetActive(true);
        lose.btnNoThanks!.SetActive(true);
        lose.btnRestart!.SetActive(true);
        fx.Frames(1);
        seen = CheckInside(fx, w, h, "failure");
        Assert.Contains("REVIVE", seen);
        Assert.Contains("RESTART", seen);

        fx.Controller.Shop();
        fx.Frames(2);
        Assert.Contains("SKINS", CheckInside(fx, w, h, "shop"));
        CheckApart(fx, w, h, "shop", atLeast: 3);
        CheckTappable(fx, "shop");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_advertisement_s_parts_lie_inside_the_window_and_keep_their_proportions(int w, int h)
    {
        var l = AdOverlayLayout.For(w, h);
        foreach (var r in new[] { l.Box, l.Card, l.Button, l.Bar, l.Close })
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= w + 0.01f && r.Y + r.Height <= h + 0.01f, $"{r} leaves {w}x{h}");
        }
        Assert.Equal(AdOverlayLayout.BoxAspect, l.Box.Width / l.Box.Height, 3);
        // The box fills the window in at least one direction. With the fixed aspect and the bounds
        // above, this makes it the largest box that fits.
        Assert.True(l.Box.Width >= w - 0.01f || l.Box.Height >= h - 0.01f);
        foreach (var (y, size) in new[] { (l.StatusY, l.StatusSize), (l.WarningY, l.WarningSize), (l.HintY, l.HintSize) })
        {
            // Only the middle line of each text is checked: y is its top edge, and half the size
            // is added to reach the centre.
            Assert.InRange(y + (size / 2f), 0f, h);
        }
        // The call to action sits on the card, below its texts.
        Assert.True(l.Button.Y > l.TaglineY && l.Button.Y + l.Button.Height <= l.Card.Y + l.Card.Height);
        // The close button is clear of the card.
        Assert.False(l.Close.X < l.Card.X + l.Card.Width && l.Close.Y + l.Close.Height > l.Card.Y);
    }
}
