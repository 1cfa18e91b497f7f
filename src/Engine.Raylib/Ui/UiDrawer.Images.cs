/*
 * Draws one UI image under the matrix that Draw has already pushed: whole, nine-sliced, cut
 * horizontally or swept radially, with an optional glyph on top. DrawImage picks the route from
 * the fill settings and the sprite's border, and the other drawing methods carry it out. The
 * radial route needs the static shader, its uniform locations and the white texture, which
 * EnsureShader creates during Prepare and UnloadShader releases. Layout rectangles have y up, so
 * Dest and SourceRect flip them for raylib.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;
using EngineSprite = Engine.Rendering.Sprite;
using Image = Engine.UI.Image;

namespace Engine.Raylib.Ui;

public static partial class UiDrawer
{
    // Discards texels past the fill angle, measured clockwise from 12 o'clock within the sprite's own
    // rectangle of the texture (uRect: u0, v0, u1, v1); uDir −1 measures anticlockwise.
    private const string RadialFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float uFill;
        uniform float uDir;
        uniform vec4 uRect;
        out vec4 finalColor;
        void main() {
            vec2 uv = (fragTexCoord - uRect.xy) / max(uRect.zw - uRect.xy, vec2(1e-6));
            vec2 d = uv - 0.5;
            float a = atan(d.x, -d.y) / 6.2831853;
            if (a < 0.0) a += 1.0;
            if (uDir < 0.0) a = 1.0 - a;
            if (a > uFill) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    private static Shader radialShader;
    /// <summary>
    /// Records the attempt, not its success: it is also set when compilation fails, so code using
    /// the shader checks IsShaderValid itself.
    /// </summary>
    private static bool shaderTried;
    private static int fillLoc;
    private static int dirLoc;
    private static int rectLoc;
    /// <summary>
    /// Stands in for the texture of an image without a sprite, so that the radial route has texture
    /// coordinates to measure its angle from.
    /// </summary>
    private static Texture2D whiteTexture;

    /// <summary>
    /// Runs on every Prepare and returns at once after the first. It needs the window's GL context.
    /// </summary>
    private static void EnsureShader()
    {
        if (shaderTried)
        {
            return;
        }
        shaderTried = true;
        // A null vertex source selects raylib's default vertex shader, which supplies the
        // fragTexCoord and fragColor that the fragment source reads.
        radialShader = RL.LoadShaderFromMemory(null, RadialFragment);
        if (!RL.IsShaderValid(radialShader))
        {
            Log.Warning("The UI's radial fill shader did not compile; radial fills draw whole");
        }
        fillLoc = RL.GetShaderLocation(radialShader, "uFill");
        dirLoc = RL.GetShaderLocation(radialShader, "uDir");
        rectLoc = RL.GetShaderLocation(radialShader, "uRect");
        var pixels = RL.GenImageColor(4, 4, RColor.White);
        whiteTexture = RL.LoadTextureFromImage(pixels);
        RL.UnloadImage(pixels);
    }

    /// <summary>
    /// Clearing the flag at the end lets a later Prepare build the shader and texture again.
    /// </summary>
    private static void UnloadShader()
    {
        if (!shaderTried)
        {
            return;
        }
        if (RL.IsShaderValid(radialShader))
        {
            RL.UnloadShader(radialShader);
        }
        // Released whether or not the shader compiled, because EnsureShader makes it in both
        // cases.
        RL.UnloadTexture(whiteTexture);
        shaderTried = false;
    }

    private static void DrawImage(Image image, Rect layoutRect, float alpha, Matrix3x2 layout)
    {
        var tint = image.DrawColor;
        if (tint.a * alpha <= 0f || image.FillAmount <= 0f)
        {
            return;
        }
        var color = ToColor(tint, alpha);
        var r = image.GetLayoutDrawRect();
        var sprite = image.Sprite;
        var texture = sprite is null ? whiteTexture : GpuTextures.Get(sprite.Texture);
        var src = sprite is null ? new Rectangle(0, 0, texture.Width, texture.Height) : SourceRect(sprite);

        // Without a valid shader a radial image falls through to the branches below and is drawn
        // whole.
        if (image.FillAmount < 1f && image.FillMethod == FillMethod.Radial360 && RL.IsShaderValid(radialShader))
        {
            DrawRadial(image, texture, src, r, color);
        }
        else if (image.FillAmount < 1f && image.FillMethod == FillMethod.Horizontal)
        {
            var part = image.GetHorizontalFillRect(r, out var u0, out var u1);
            if (sprite is not null && HasBorder(sprite))
            {
                // The full source is sliced into the narrower rectangle, so the end caps keep
                // their shape instead of being cut off with the fill.
                DrawSliced(texture, src, sprite.Border, part, color);
            }
            else
            {
                // Cuts the source by the same fractions as the destination, so the picture is
                // cropped, not squeezed: a 64-pixel source with u0 = 0 and u1 = 0.25 gives 16
                // pixels.
                var partSrc = new Rectangle(src.X + (src.Width * u0), src.Y, src.Width * (u1 - u0), src.Height);
                RL.DrawTexturePro(texture, partSrc, Dest(part), Vector2.Zero, 0f, color);
            }
        }
        else if (sprite is null)
        {
            RL.DrawRectangleRec(Dest(r), color);
        }
        else if (HasBorder(sprite))
        {
            DrawSliced(texture, src, sprite.Border, r, color);
        }
        else
        {
            RL.DrawTexturePro(texture, src, Dest(r), Vector2.Zero, 0f, color);
        }

        // The glyph is placed in the full rectangle even when the image is partly filled. It takes
        // the raw tint because DrawGlyph applies alpha itself.
        if (sprite?.Glyph is { Length: > 0 } glyph)
        {
            DrawGlyph(glyph, r, tint, alpha, layout);
        }
    }

    private static void DrawRadial(Image image, Texture2D texture, Rectangle src, Rect r, RColor color)
    {
        image.GetRadialFill(out _, out var sweep);
        // The sign of the sweep carries direction and its size the fraction: -90 degrees gives
        // fill 0.25 and dir -1.
        var fill = MathF.Abs(sweep) / 360f;
        var dir = sweep < 0 ? -1f : 1f;
        // The sprite's bounds as texture fractions, so that the angle is measured around the
        // sprite's centre and not the whole texture's.
        var uv = new Vector4(src.X / texture.Width, src.Y / texture.Height, (src.X + src.Width) / texture.Width, (src.Y + src.Height) / texture.Height);
        RL.SetShaderValue(radialShader, fillLoc, fill, ShaderUniformDataType.Float);
        RL.SetShaderValue(radialShader, dirLoc, dir, ShaderUniformDataType.Float);
        RL.SetShaderValue(radialShader, rectLoc, uv, ShaderUniformDataType.Vec4);
        RL.BeginShaderMode(radialShader);
        RL.DrawTexturePro(texture, src, Dest(r), Vector2.Zero, 0f, color);
        // Leaving shader mode flushes the batch, so this quad is drawn before another radial image
        // changes the uniforms.
        RL.EndShaderMode();
    }

    private static void DrawSliced(Texture2D texture, Rectangle src, Vector4 border, Rect r, RColor color)
    {
        // The border vector is ordered left, bottom, right, top, and fractions of a pixel are
        // dropped.
        var info = new NPatchInfo
        {
            Source = src,
            Left = (int)border.X,
            Bottom = (int)border.Y,
            Right = (int)border.Z,
            Top = (int)border.W,
            Layout = NPatchLayout.NinePatch,
        };
        RL.DrawTextureNPatch(texture, info, Dest(r), Vector2.Zero, 0f, color);
    }

    /// <summary>A letter or glyph over an icon, in a colour that stands out from the icon's tint.</summary>
    private static void DrawGlyph(string glyph, Rect r, Color tint, float alpha, Matrix3x2 layout)
    {
        var size = Math.Min(r.Width, r.Height) * 0.6f;
        var luminance = (0.299f * tint.r) + (0.587f * tint.g) + (0.114f * tint.b);
        // Yellow (1, 1, 0) has luminance 0.886 and gets dark ink; pure red has 0.299 and gets
        // white.
        var ink = luminance > 0.6f ? new Color(0.12f, 0.12f, 0.16f, tint.a) : new Color(1f, 1f, 1f, tint.a);
        // The atlas is chosen by size in screen pixels, while measuring and drawing stay in local
        // units because the pushed matrix does the scaling.
        var font = fonts!.Pick(true, size * PixelScale(layout));
        var width = fonts.MeasureWidth(glyph, size, true);
        var position = new Vector2(r.Center.X - (width * 0.5f), -r.Center.Y - (size * 0.5f));
        RL.DrawTextEx(font, glyph, position, size, 0f, ToColor(ink, alpha));
    }

    private static bool HasBorder(EngineSprite sprite) => sprite.Border != Vector4.Zero;

    /// <summary>The sprite's pixels in raylib's texture (rows top first).</summary>
    private static Rectangle SourceRect(EngineSprite sprite)
    {
        var rect = sprite.Rect;
        // Sprite rectangles count y from the bottom: in a texture 256 high, one spanning y 0 to 64
        // starts at row 192.
        return new Rectangle(rect.x, sprite.Texture.Height - rect.YMax, rect.Width, rect.Height);
    }

    /// <summary>A local rectangle (y up) as a destination in the y-down drawing space.</summary>
    private static Rectangle Dest(Rect r) => new(r.XMin, -r.YMax, r.Width, r.Height);
}
