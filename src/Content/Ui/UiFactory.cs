/*
 * Assembles UI entities by layering: a rectangle is created under a parent, then an image, label
 * or button component is added to it. Text and both button builders go through Rect, which fixes
 * the pivot at the centre, so their positions refer to the middle of the rectangle. Of the
 * builders, only Button needs an instance, because its face sprite comes from the UiSprites given
 * at construction.
 */
using System.Numerics;
using Content.Ui.Art;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Content.Ui;

/// <summary>Small builders for the screens' UI entities: rectangles, images, labels and buttons.</summary>
public sealed class UiFactory
{
    public UiFactory(UiSprites sprites) => Sprites = sprites;

    public UiSprites Sprites { get; }

    /// <summary>A rectangle anchored at one point of its parent (0..1 each way, y up), placed relative to it.</summary>
    public static RectTransform Rect(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        RectTransform.Create(parent.Transform, name, anchor, position, size, new Vector2(0.5f, 0.5f));

    /// <summary>A rectangle stretched over its whole parent.</summary>
    public static RectTransform Stretch(Entity parent, string name) => RectTransform.CreateStretched(parent.Transform, name);

    /// <summary>
    /// Raycasts are off unless asked for, so a decorative image laid over a button does not take
    /// its clicks. A null sprite is accepted.
    /// </summary>
    public static Image Image(RectTransform rt, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = rt.Entity.AddComponent<Image>();
        image.Sprite = sprite;
        image.color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Image Image(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color color) =>
        Image(Rect(parent, name, anchor, position, size), sprite, color);

    /// <summary>A bold label with a soft drop shadow underneath.</summary>
    public static Label Text(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize,
        Color color, bool shadow = true, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var holder = Rect(parent, name, anchor, position, size);
        // With a shadow the holder has no label of its own but two child labels, and the coloured
        // one is returned. LabelShadow gets that one as source and the shadow as target, so change
        // the text on the returned label.
        if (shadow)
        {
            // Integer division sets the drop, with a floor of 2: font size 72 gives 72 / 14 = 5
            // units down, while 20 gives 1 and is raised to 2. The shadow is made before the main
            // text so that it comes first among the holder's children.
            var s = Rect(holder.Entity, "Shadow", new(0.5f, 0.5f), new(0, -Math.Max(2, fontSize / 14)), size);
            var sl = s.Entity.AddComponent<Label>();
            sl.text = text;
            sl.FontSize = fontSize;
            sl.Bold = true;
            sl.color = new Color(0, 0, 0, 0.28f);
            sl.Alignment = alignment;
            sl.RaycastTarget = false;
            var main = Rect(holder.Entity, "Text", new(0.5f, 0.5f), Vector2.Zero, size);
            var ml = main.Entity.AddComponent<Label>();
            ml.text = text;
            ml.FontSize = fontSize;
            ml.Bold = true;
            ml.color = color;
            ml.Alignment = alignment;
            ml.RaycastTarget = false;
            var sync = holder.Entity.AddComponent<LabelShadow>();
            sync.Source = ml;
            sync.Target = sl;
            return ml;
        }
        var label = holder.Entity.AddComponent<Label>();
        label.text = text;
        label.FontSize = fontSize;
        label.Bold = true;
        label.color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A bold rounded button: coloured face with a lip, a caption, press feedback.</summary>
    public Button Button(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, string caption,
        int fontSize, Action onClick, Sprite? icon = null)
    {
        var rt = Rect(parent, name, anchor, position, size);
        // The face is the button's raycast target; the icon and caption leave raycasts off, so a
        // press on them still reaches it. The sprite size drops any fraction.
        var image = Image(rt, Sprites.ButtonFace((int)size.X, (int)size.Y), face, raycast: true);
        var button = rt.Entity.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        rt.Entity.AddComponent<Views.BumpOnClick>().DownScale = 0.94f;
        var textX = icon is null ? 0f : 22f;
        if (icon is not null)
        {
            // For a width of 300 the icon's centre is at -150 + 44 = -106, which puts its left
            // edge 22 units inside the button's.
            Image(rt.Entity, "Icon", new(0.5f, 0.5f), new(-(size.X / 2f) + 44f, 3f), new(44, 44), icon, Color.White);
        }
        Text(rt.Entity, "Caption", new(0.5f, 0.5f), new(textX, 4f), new(size.X - 20f, size.Y), caption, fontSize, Color.White);
        return button;
    }

    /// <summary>A plain text button ("No, thanks").</summary>
    public static Button TextButton(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        int fontSize, Color color, Action onClick)
    {
        var rt = Rect(parent, name, anchor, position, size);
        // A clear image without a sprite serves as the hit area, so the full size is clickable and
        // not just the letters.
        var hit = Image(rt, null, Color.Clear, raycast: true);
        var button = rt.Entity.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.OnClick.AddListener(onClick);
        Text(rt.Entity, "Caption", new(0.5f, 0.5f), Vector2.Zero, size, caption, fontSize, color, shadow: false);
        return button;
    }
}
