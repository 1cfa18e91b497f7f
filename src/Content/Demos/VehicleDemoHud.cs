/*
 * Builds the demo's caption in one pass: a canvas laid out for 1080 by 1920, a translucent rounded
 * panel along its top edge, and two lines of text inside it. Nothing is kept for later updates.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Content;

/// <summary>The vehicle demo's caption: what it shows and how to drive.</summary>
internal static class VehicleDemoHud
{
    public static void Build()
    {
        var canvas = new Entity("Canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);

        var panel = new Entity("Caption", canvas.Transform).AddComponent<RectTransform>();
        // The anchors span 92% of the canvas width, so the zero width in SizeDelta adds nothing
        // and only the height of 150 is a fixed size.
        panel.AnchorMin = new Vector2(0.04f, 1f);
        panel.AnchorMax = new Vector2(0.96f, 1f);
        panel.Pivot = new Vector2(0.5f, 1f);
        panel.AnchoredPosition = new Vector2(0, -28);
        panel.SizeDelta = new Vector2(0, 150);
        var image = panel.Entity.AddComponent<Image>();
        image.Sprite = SpriteFactory.RoundedPanel(24);
        image.color = new Color(0.1f, 0.12f, 0.22f, 0.72f);
        image.RaycastTarget = false;

        Line(panel.Transform, "Title", "<b>Vehicle demo</b>  <color=#ffc845>sphere vehicles · grass · fracture</color>", 40, -16);
        Line(panel.Transform, "Hint", "Hold to drive, drag sideways to steer · Left Alt + right drag moves a crate", 27, -86);
    }

    private static void Line(Transform parent, string name, string text, float size, float y)
    {
        var rt = new Entity(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, y);
        // The box is 1.5 times the font size high: size 40 from -16 ends at -76, size 27 from -86
        // ends at -126.5, both within the panel's 150.
        rt.SizeDelta = new Vector2(-40, size * 1.5f);
        var label = rt.Entity.AddComponent<Label>();
        label.text = text;
        label.FontSize = size;
        label.color = Color.White;
        label.RaycastTarget = false;
    }
}
