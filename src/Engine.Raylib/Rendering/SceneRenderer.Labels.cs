/*
 * Draws the world's text labels as 2D text on top of the 3D view. LoadEffects calls LoadLabelFont
 * to choose the font, and UnloadEffects releases it through UnloadLabelFont. DrawLabels works out
 * depth and pixel height from the camera it is given but projects with the view field, so both
 * must describe the same camera. Shown supplies the tag-free text from a cache kept per label.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;

namespace Engine.Raylib.Rendering;

internal sealed partial class SceneRenderer
{
    internal const int LabelAtlasSize = 48;

    /// <summary>
    /// Keyed by object identity, so each label has its own entry however the type defines equality.
    /// </summary>
    private readonly Dictionary<TextLabel3D, (string Source, string Shown)> labelText = new(ReferenceEqualityComparer.Instance);
    private Font labelFont;
    /// <summary>
    /// True only while labelFont was loaded here; it keeps UnloadFont away from raylib's shared
    /// default font.
    /// </summary>
    private bool ownFont;

    private void LoadLabelFont()
    {
        var path = SystemFonts.Find(bold: true);
        if (path is not null)
        {
            var cps = SystemFonts.Codepoints();
            labelFont = Ui.FontAtlases.Load(path, LabelAtlasSize, cps);
            // A texture id of 0 means the load gave no usable atlas, and the built-in font is
            // taken below.
            ownFont = labelFont.Texture.Id != 0;
        }
        if (!ownFont)
        {
            Log.Warning("No TrueType font found for 3D labels; using the built-in font.");
            labelFont = RL.GetFontDefault();
        }
        // Labels are drawn at many sizes from one atlas, so its glyphs are nearly always scaled.
        RL.SetTextureFilter(labelFont.Texture, TextureFilter.Bilinear);
    }

    private void UnloadLabelFont()
    {
        if (ownFont)
        {
            RL.UnloadFont(labelFont);
            ownFont = false;
        }
    }

    /// <summary>
    /// Labels are drawn flat over the 3D view at their projected position, sized by distance, so they always
    /// face the camera and stay crisp; they are not hidden behind nearer objects.
    /// </summary>
    private void DrawLabels(RenderWorld world, Camera cam)
    {
        var labels = world.Labels;
        if (labels.Count == 0)
        {
            return;
        }
        var screenH = RL.GetScreenHeight();
        var fwd = cam.Transform.Forward;
        var camPos = cam.Transform.Position;
        var tan = TanHalfFov(cam);
        for (var i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (!l.IsActiveAndEnabled || string.IsNullOrEmpty(l.text) || l.color.a <= 0.003f)
            {
                continue;
            }
            var pos = l.Transform.Position;
            // Distance along the view direction, not straight to the label, so sideways position
            // does not alter its size. The near plane check also drops labels behind the camera.
            var depth = Vector3.Dot(pos - camPos, fwd);
            if (depth <= cam.NearClipPlane)
            {
                continue;
            }
            // Label size as a share of the view's height, times the screen's: size 0.5 at depth 10
            // with a 60° field of view on 1080 pixels gives 0.5 / 11.55 × 1080 ≈ 47.
            var px = cam.Orthographic
                ? l.size / (cam.OrthographicSize * 2) * screenH
                : l.size / (2 * depth * tan) * screenH;
            // Too small to read, or so close that it would cover the view (a label passing under the camera).
            if (px < 2 || px > screenH * 0.3f)
            {
                continue;
            }
            var text = Shown(l);
            var screen = RL.GetWorldToScreen(ToGl(pos), view);
            var size = RL.MeasureTextEx(labelFont, text, px, 0);
            var at = screen - size * 0.5f;
            if (at.X > RL.GetScreenWidth() || at.Y > screenH || at.X + size.X < 0 || at.Y + size.Y < 0)
            {
                continue;
            }
            if (l.Outline)
            {
                // The outline is two dark copies, shifted down-right and down-left by a sixteenth
                // of the text height, at least one pixel: 3 at 48. They go first so the label
                // covers them.
                var o = MathF.Max(1, px / 16);
                var shade = new RColor((byte)20, (byte)24, (byte)36, GpuTextures.ToByte(l.color.a * 0.8f));
                RL.DrawTextEx(labelFont, text, at + new Vector2(o, o), px, 0, shade);
                RL.DrawTextEx(labelFont, text, at + new Vector2(-o, o), px, 0, shade);
                counts.Draws += 2;
                Recording?.Texts.Add(new DrawRecording.TextDraw(text, at + new Vector2(o, o), px, shade));
                Recording?.Texts.Add(new DrawRecording.TextDraw(text, at + new Vector2(-o, o), px, shade));
            }
            RL.DrawTextEx(labelFont, text, at, px, 0, l.color.ToRaylib());
            counts.Draws++;
            Recording?.Texts.Add(new DrawRecording.TextDraw(text, at, px, l.color.ToRaylib()));
        }
    }

    /// <summary>The label's text without rich-text tags, recomputed only when the text changes.</summary>
    private string Shown(TextLabel3D l)
    {
        // Compares string references, which costs the same for any length; an equal text in a new
        // string is stripped again.
        if (labelText.TryGetValue(l, out var e) && ReferenceEquals(e.Source, l.text))
        {
            return e.Shown;
        }
        var shown = Log.StripTags(l.text);
        // Emptying the whole cache bounds its size and lets go of labels no longer in use; those
        // still drawn are added again as they come up.
        if (labelText.Count > 4096)
        {
            labelText.Clear();
        }
        labelText[l] = (l.text, shown);
        return shown;
    }
}
