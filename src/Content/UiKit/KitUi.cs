/*
 * Builds the kit's rectangles, labels and buttons under a parent transform, and holds the palette
 * shared by the template and the demo. Button combines the other builders: Rect places it, a
 * rounded panel gives it a face and click target, and Text fills it with the caption.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Content.UiKit;

/// <summary>Small builders for the kit's template and demo: rectangles, texts and buttons.</summary>
internal static class KitUi
{
    public static readonly Color Ink = new(0.13f, 0.12f, 0.22f);
    public static readonly Color Accent = new(1f, 0.66f, 0.15f);
    public static readonly Color Good = new(0.3f, 0.78f, 0.42f);
    public static readonly Color Bad = new(0.93f, 0.33f, 0.36f);

    /// <summary>
    /// No pivot is passed, so the default of RectTransform.Create applies.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        RectTransform.Create(parent, name, anchor, position, size);

    public static RectTransform Stretch(Transform parent, string name) => RectTransform.CreateStretched(parent, name);

    /// <summary>
    /// The label stretches over its whole parent, so alignment alone decides where the words sit
    /// until a caller changes the offsets.
    /// </summary>
    public static Label Text(Transform parent, string name, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Stretch(parent, name);
        var label = rt.Entity.AddComponent<Label>();
        label.text = text;
        label.FontSize = size;
        label.color = color;
        label.Bold = true;
        label.Alignment = alignment;
        return label;
    }

    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var image = Image.AddTo(rt, SpriteFactory.RoundedPanel(24), color);
        var button = rt.Entity.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        // The font follows the button's height alone: 150 high gives 63 and 110 gives 46.2,
        // however long the caption is.
        Text(rt.Transform, "Text", caption, size.Y * 0.42f, Color.White);
        return button;
    }
}
