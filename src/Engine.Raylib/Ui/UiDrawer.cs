using System.Numerics;
using Engine.UI;

namespace Engine.Raylib.Ui;

/// <summary>
/// Draws the UI toolkit's canvases over the 3D view, inside the frame's BeginDrawing/EndDrawing, on the window's
/// thread: <see cref="Prepare"/> brings the layout up to date (the one the event system used, unless something
/// changed since) before the 3D pass, and <see cref="Draw"/> after it draws every graphic
/// of <see cref="UiWorld.DrawList"/> in order, each under its element's matrix (position, scale and rotation)
/// and its clip. Fonts, the radial-fill shader and sprite textures are made on first use and kept; nothing is
/// allocated per frame once they exist (label layouts are cached by the labels).
/// <para>Its fields are process-wide on purpose: they are resources of the one window's GL context, which outlives
/// any runtime; what belongs to a runtime (its canvases, its text measurer) stays in that runtime's UI world.</para>
/// </summary>
public static partial class UiDrawer
{
    private static readonly UiRenderStack Stack = new();
    private static UiFonts? fonts;
    private static bool clipActive;
    private static Rect clipRect;

    /// <summary>
    /// The UI world of <paramref name="runtime"/> with its layout brought up to date, measured with the window's
    /// fonts: once a frame, before the 3D view, for <see cref="HidesScene"/> and <see cref="Draw"/>.
    /// </summary>
    public static UiWorld Prepare(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        EnsureResources();
        var world = UiWorld.Of(runtime);
        if (!ReferenceEquals(world.TextMeasurer, fonts))
        {
            world.TextMeasurer = fonts!;
        }
        world.UpdateLayout();
        return world;
    }

    /// <summary>
    /// Whether the prepared UI paints over the whole 3D view (an opaque full-screen image, such as the loading
    /// screen), so the scene need not be drawn under it.
    /// </summary>
    public static bool HidesScene(UiWorld world) => world.CoversScreen(Engine.UI.Screen.Width, Engine.UI.Screen.Height);

    /// <summary>Draws every enabled root canvas of the prepared <paramref name="world"/>.</summary>
    public static void Draw(UiWorld world)
    {
        var items = world.DrawList;
        if (items.Count == 0)
        {
            return;
        }
        var screenHeight = (float)Engine.UI.Screen.Height;
        clipActive = false;
        try
        {
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                SetClip(item, screenHeight);
                var g = item.Graphic;
                var rt = g.RectTransform;
                Stack.PushMatrix(ToRaylibSpace(rt.LayoutMatrix, screenHeight));
                try
                {
                    switch (g)
                    {
                        case Image image:
                            DrawImage(image, rt.LayoutRect, item.Alpha, rt.LayoutMatrix);
                            break;
                        case Label label:
                            DrawLabel(label, rt.LayoutRect, item.Alpha, rt.LayoutMatrix);
                            break;
                    }
                }
                finally
                {
                    Stack.PopMatrix();
                }
            }
        }
        finally
        {
            Stack.Reset();
            clipActive = false;
        }
        DrawSelection(world, screenHeight);
    }

    private static readonly Raylib_cs.Color SelectionColor = new(255, 214, 10, 255);
    private static readonly Raylib_cs.Color SelectionEdge = new(20, 22, 40, 230);

    /// <summary>
    /// A ring around the control the keyboard or the pad has chosen, over everything of the UI: a bright band
    /// inside a dark one, so it shows on light and dark screens alike. Drawn as geometry, crisp at any size.
    /// </summary>
    private static void DrawSelection(UiWorld world, float screenHeight)
    {
        if (world.Events.Selected is not { IsAlive: true, ActiveInHierarchy: true } selected)
        {
            return;
        }
        var r = Engine.UI.RectTransform.Ensure(selected).GetScreenRect();
        var pad = 5f;
        var box = new Raylib_cs.Rectangle(r.XMin - pad, screenHeight - r.YMax - pad, r.Width + (2 * pad), r.Height + (2 * pad));
        var roundness = Math.Min(1f, 28f / Math.Max(1f, Math.Min(box.Width, box.Height)));
        RL.DrawRectangleRoundedLinesEx(box, roundness, 8, 7f, SelectionEdge);
        RL.DrawRectangleRoundedLinesEx(box, roundness, 8, 4f, SelectionColor);
    }

    /// <summary>Frees the fonts and the shader (before the window closes). Sprite textures belong to <see cref="GpuTextures"/>.</summary>
    public static void Unload()
    {
        fonts?.Unload();
        fonts = null;
        UnloadShader();
    }

    /// <summary>The fonts and the shader the UI draws with, once a window is open; the first frame then finds them.</summary>
    internal static void EnsureResources()
    {
        if (fonts is null)
        {
            fonts = new UiFonts();
            fonts.Load();
        }
        EnsureShader();
    }

    private static void SetClip(in UiDrawItem item, float screenHeight)
    {
        if (item.Clipped == clipActive && (!item.Clipped || item.ClipRect == clipRect))
        {
            return;
        }
        if (clipActive)
        {
            Stack.PopScissor();
        }
        clipActive = item.Clipped;
        clipRect = item.ClipRect;
        if (clipActive)
        {
            var r = item.ClipRect;
            var x0 = (int)MathF.Floor(r.XMin);
            var y0 = (int)MathF.Floor(screenHeight - r.YMax);
            var x1 = (int)MathF.Ceiling(r.XMax);
            var y1 = (int)MathF.Ceiling(screenHeight - r.YMin);
            Stack.PushScissor(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>
    /// The element's local space drawn y-down (so textures and text come out upright) to raylib's screen
    /// (origin top-left, y down): flip the local y, apply the layout matrix (screen pixels, y up), flip the screen.
    /// </summary>
    private static Matrix4x4 ToRaylibSpace(Matrix3x2 layout, float screenHeight)
    {
        var m = Matrix3x2.CreateScale(1f, -1f) * layout * Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(0f, screenHeight);
        return new Matrix4x4(
            m.M11, m.M12, 0f, 0f,
            m.M21, m.M22, 0f, 0f,
            0f, 0f, 1f, 0f,
            m.M31, m.M32, 0f, 1f);
    }

    /// <summary>Screen pixels per local unit along the element's axes (for choosing font atlases).</summary>
    private static float PixelScale(Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant()));

    private static RColor ToColor(Color c, float alpha) => (c with { a = c.a * alpha }).ToRaylib();
}
