/*
 * Draws a label as the positioned text pieces of its cached layout, each with its own colour, size
 * and weight; Prepare must have set the fonts first.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Raylib.Ui;

public static partial class UiDrawer
{
    private static void DrawLabel(Label label, Rect layoutRect, float alpha, Matrix3x2 layout)
    {
        var baseColor = label.DrawColor;
        if (baseColor.a * alpha <= 0f || label.text.Length == 0)
        {
            return;
        }
        var text = label.GetLayout(layoutRect);
        var pixelScale = PixelScale(layout);
        var f = fonts!;
        var pieces = text.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            // A piece's own colour still takes the state tint, and its alpha is multiplied by the
            // label's: 0.5 and 0.5 give 0.25.
            var c = p.Color is { } runColor ? (runColor * label.StateTint) with { a = runColor.a * baseColor.a } : baseColor;
            if (c.a * alpha <= 0f)
            {
                continue;
            }
            var color = ToColor(c, alpha);
            var font = f.Pick(p.Bold, p.Size * pixelScale);
            var position = new Vector2(p.X, -p.Top);
            RL.DrawTextEx(font, p.Text, position, p.Size, 0f, color);
            // Thickens the text with a second copy shifted by 4% of its size, one unit at size 25.
            if (f.FakeBold(p.Bold))
            {
                RL.DrawTextEx(font, p.Text, position + new Vector2(p.Size * 0.04f, 0f), p.Size, 0f, color);
            }
        }
    }
}
