using Engine.Platform.Ads;

namespace Engine.Raylib.Overlays;

/// <summary>
/// Where the advertisement's parts go in a window of any shape: the portrait content sits in the largest box of
/// <see cref="BoxAspect"/> (width over height) that fits the window, centred, so a landscape or square window
/// shows it whole and in proportion; the backdrop fills the window and the close button is the SDK's, in the
/// window's top-right corner. Window pixels, origin top-left. Pure arithmetic, so it is checked without a window.
/// </summary>
public readonly record struct AdOverlayLayout(
    OverlayRect Box,
    OverlayRect Card,
    float IslandX,
    float IslandY,
    float IslandRadius,
    float HeadlineY,
    float HeadlineSize,
    float TaglineY,
    float TaglineSize,
    OverlayRect Button,
    float ButtonTextSize,
    OverlayRect Bar,
    float StatusY,
    float StatusSize,
    float WarningY,
    float WarningSize,
    float HintY,
    float HintSize,
    float AdLabelX,
    float AdLabelY,
    float AdLabelSize,
    OverlayRect Close)
{
    /// <summary>Width over height of the content box (a little wider than 9:16, so a phone-shaped window is filled).</summary>
    public const float BoxAspect = 0.6f;

    /// <summary>The smallest text drawn, in pixels, so a small window still reads.</summary>
    public const float MinTextSize = 12f;

    public static AdOverlayLayout For(int width, int height)
    {
        float w = Math.Max(1, width);
        float h = Math.Max(1, height);
        var bh = MathF.Min(h, w / BoxAspect);
        var bw = bh * BoxAspect;
        var box = new OverlayRect((w - bw) * 0.5f, (h - bh) * 0.5f, bw, bh);
        var card = new OverlayRect(box.X + (bw * 0.1f), box.Y + (bh * 0.22f), bw * 0.8f, bh * 0.5f);
        var button = new OverlayRect(box.X + (bw * 0.3f), card.Y + (card.Height * 0.84f), bw * 0.4f, bw * 0.09f);
        var bar = new OverlayRect(box.X + (bw * 0.08f), box.Y + (bh * 0.8f), bw * 0.84f, bw * 0.035f);
        var unit = MathF.Min(w, h);
        return new AdOverlayLayout(
            box,
            card,
            box.X + (bw * 0.5f),
            card.Y + (card.Height * 0.34f),
            bw * 0.2f,
            card.Y + (card.Height * 0.68f),
            Text(bw * 0.085f),
            card.Y + (card.Height * 0.78f),
            Text(bw * 0.045f),
            button,
            Text(bw * 0.05f),
            bar,
            bar.Y + bar.Height + (bw * 0.06f),
            Text(bw * 0.05f),
            bar.Y + bar.Height + (bw * 0.13f),
            Text(bw * 0.035f),
            box.Y + (bh * 0.9f),
            Text(bw * 0.04f),
            unit * 0.05f,
            unit * 0.05f,
            Text(unit * 0.045f),
            AdOverlay.CloseButton(width, height));
    }

    private static float Text(float size) => MathF.Max(MinTextSize, size);
}
