/*
 * Paints a moving advertisement screen from the SDK's overlay state. Draw stops early when there
 * is no overlay; otherwise it loads the font on first use, computes the layout for the current
 * window size and paints back to front: backdrop, card, label, then the status part that fits the
 * kind of advertisement, then the close button. The animation depends only on raylib's clock, so
 * no movement state is kept between frames; the font and the countdown texts are the state shared
 * by the helpers.
 */
using System.Globalization;
using System.Numerics;
using Engine.Platform.Ads;
using Raylib_cs;

namespace Engine.Raylib.Overlays;

/// <summary>
/// Draws the advertisement the stand-in mediation SDK is showing (<see cref="AdMediation.Overlay"/>) as a
/// full-screen, opaque layer. Call it once a frame after the scene and the UI, inside the frame's drawing; it
/// draws nothing when no advertisement is on screen. The layout is <see cref="AdOverlayLayout"/>, whose close
/// button is the overlay's, so what is drawn is what the SDK hit-tests. Window thread only; allocates nothing per frame.
/// </summary>
public static class AdOverlayDrawer
{
    private const string AdLabel = "Ad";
    private const string Headline = "SKY GARDEN";
    private const string Tagline = "Grow a floating island!";
    private const string CallToAction = "PLAY FREE";
    private const string RewardGranted = "Reward granted!";
    private const string ClosesEarly = "Close now and lose the reward";
    private const string CloseHint = "Tap  X  to continue";
    /// <summary>
    /// Index is the number of seconds, 0 to 99, formatted once so that the countdown creates no
    /// strings while drawing.
    /// </summary>
    private static readonly string[] RewardIn = BuildRewardTexts();

    private static Font font;
    /// <summary>
    /// Set on the first attempt whether or not a font is found, so a failed search is not repeated
    /// every frame.
    /// </summary>
    private static bool fontTried;

    public static void Draw(Runtime runtime)
    {
        var overlay = AdMediation.For(runtime).Overlay;
        if (overlay is null)
        {
            return;
        }
        EnsureFont();
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        var layout = AdOverlayLayout.For(w, h);
        var t = (float)RL.GetTime();

        DrawBackdrop(w, h, t);
        DrawCard(layout, t);
        DrawText(AdLabel, new Vector2(layout.AdLabelX, layout.AdLabelY), layout.AdLabelSize, new RColor(255, 255, 255, 200));
        // A rewarded video shows its bar for as long as it is on screen; another kind shows the
        // hint only once it can be closed, and until then the ring in DrawCloseButton is its
        // countdown.
        if (overlay.Kind == AdKind.RewardedVideo)
        {
            DrawRewardedBar(overlay, layout);
        }
        else if (overlay.CanClose)
        {
            DrawCentred(CloseHint, layout.IslandX, layout.HintY, layout.HintSize, new RColor(255, 255, 255, 190));
        }
        DrawCloseButton(overlay, layout.Close);
    }

    private static void DrawBackdrop(int w, int h, float t)
    {
        RL.DrawRectangleGradientV(0, 0, w, h, new RColor(40, 20, 90, 255), new RColor(10, 120, 140, 255));
        // Slowly drifting bubbles, so the advertisement visibly plays.
        for (var i = 0; i < 9; i++)
        {
            // Columns run from 0.1 w for bubble 0 to 0.9 w for bubble 8, each swaying by 0.03 w;
            // adding i to the phase keeps them out of step.
            var x = (0.1f + 0.1f * i) * w + MathF.Sin(t * 0.7f + i) * w * 0.03f;
            // Rises 40 pixels a second from h + 40 to -40, then wraps. The largest radius is 26,
            // so the jump happens outside the window; i * 173 spreads the starting heights.
            var y = h - ((t * 40f + i * 173f) % (h + 80f)) + 40f;
            RL.DrawCircleV(new Vector2(x, y), 10f + (i % 3) * 8f, new RColor(255, 255, 255, 40));
        }
    }

    private static void DrawCard(in AdOverlayLayout l, float t)
    {
        RL.DrawRectangleRounded(Rect(l.Card), 0.08f, 12, new RColor(255, 255, 255, 235));
        // The "island": a green mound on a brown base, bobbing.
        var r = l.IslandRadius;
        var cx = l.IslandX;
        // Moves up and down by 6% of the radius, one cycle in about 3.1 seconds. The mound's parts
        // below use cy and so move together, while the texts stay still.
        var cy = l.IslandY + MathF.Sin(t * 2f) * r * 0.06f;
        // Screen y grows downwards, so angles 0 to 180 cover the lower half (the base) and 180 to
        // 360 the upper half (the mound).
        RL.DrawCircleSector(new Vector2(cx, cy), r, 0f, 180f, 32, new RColor(120, 80, 50, 255));
        RL.DrawCircleSector(new Vector2(cx, cy), r, 180f, 360f, 32, new RColor(90, 190, 90, 255));
        RL.DrawCircleV(new Vector2(cx - r * 0.3f, cy - r * 0.6f), r * 0.25f, new RColor(40, 140, 60, 255));
        RL.DrawCircleV(new Vector2(cx + r * 0.35f, cy - r * 0.5f), r * 0.2f, new RColor(250, 120, 160, 255));
        DrawCentred(Headline, cx, l.HeadlineY, l.HeadlineSize, new RColor(60, 30, 120, 255));
        DrawCentred(Tagline, cx, l.TaglineY, l.TaglineSize, new RColor(80, 80, 100, 255));
        RL.DrawRectangleRounded(Rect(l.Button), 0.5f, 12, new RColor(255, 170, 30, 255));
        DrawCentred(CallToAction, cx, l.Button.Y + l.Button.Height * 0.5f, l.ButtonTextSize, RColor.White);
    }

    private static void DrawRewardedBar(AdOverlay overlay, in AdOverlayLayout l)
    {
        var bar = Rect(l.Bar);
        RL.DrawRectangleRounded(bar, 1f, 8, new RColor(0, 0, 0, 120));
        // The bar shrinks as the video plays: Progress 0.25 leaves 75% of the width. At nothing
        // left the fill is skipped and only the dark track remains.
        var left = 1f - overlay.Progress;
        if (left > 0f)
        {
            RL.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width * left, bar.Height), 1f, 8, new RColor(255, 210, 60, 255));
        }
        // Rounds up, so 4.2 seconds remaining reads "Reward in 5 s"; anything above 99 stays on
        // the last text.
        var text = overlay.RewardGranted ? RewardGranted : RewardIn[Math.Min(RewardIn.Length - 1, (int)MathF.Ceiling(overlay.Remaining))];
        DrawCentred(text, l.IslandX, l.StatusY, l.StatusSize, RColor.White);
        if (!overlay.RewardGranted)
        {
            DrawCentred(ClosesEarly, l.IslandX, l.WarningY, l.WarningSize, new RColor(255, 255, 255, 170));
        }
    }

    private static void DrawCloseButton(AdOverlay overlay, OverlayRect r)
    {
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // Half the width serves as the radius, so the drawn circle matches the rectangle's extent
        // only when that is square.
        var radius = r.Width * 0.5f;
        RL.DrawCircleV(centre, radius, new RColor(0, 0, 0, 150));
        if (!overlay.CanClose)
        {
            // The interstitial's countdown ring with the seconds left, where the close button will appear.
            var done = overlay.Progress * 360f;
            // Starts at the top (-90 degrees) and grows clockwise: Progress 0.25 sweeps 90
            // degrees, to the right-hand side.
            RL.DrawRing(centre, radius * 0.8f, radius * 0.95f, -90f, -90f + done, 32, RColor.White);
            DrawCentred(overlay.RemainingText, centre.X, centre.Y, radius, RColor.White);
            return;
        }
        // Each stroke reaches 0.45 of the radius along both axes, about 0.64 of it diagonally, so
        // the cross stays inside the disc.
        var arm = radius * 0.45f;
        RL.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), radius * 0.18f, RColor.White);
        RL.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), radius * 0.18f, RColor.White);
    }

    private static Rectangle Rect(OverlayRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static void DrawCentred(string text, float x, float y, float size, RColor colour)
    {
        // Measures with the same font, size and zero spacing that DrawText uses; if they differed,
        // the text would sit off centre. Here x and y are the text's middle, not its corner.
        var measured = RL.MeasureTextEx(font, text, size, 0f);
        DrawText(text, new Vector2(x - measured.X * 0.5f, y - measured.Y * 0.5f), size, colour);
    }

    private static void DrawText(string text, Vector2 at, float size, RColor colour) => RL.DrawTextEx(font, text, at, size, 0f, colour);

    /// <summary>
    /// Runs from Draw rather than a static initialiser because loading a font creates a texture,
    /// which needs the window's GL context.
    /// </summary>
    private static void EnsureFont()
    {
        if (fontTried)
        {
            return;
        }
        fontTried = true;
        // Assigned before the search, so raylib's built-in font stays in use when no system font
        // is found or the loaded one is not valid.
        font = RL.GetFontDefault();
        var path = SystemFonts.Find(bold: true);
        if (path is null)
        {
            return;
        }
        // Rasterised once at 64 pixels with raylib's default character set, then scaled to each
        // text size; the bilinear filter smooths that scaling.
        var loaded = RL.LoadFontEx(path, 64, null!, 0);
        if (RL.IsFontValid(loaded))
        {
            RL.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
            font = loaded;
        }
    }

    private static string[] BuildRewardTexts()
    {
        var texts = new string[100];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = "Reward in " + i.ToString(CultureInfo.InvariantCulture) + " s";
        }
        return texts;
    }
}
