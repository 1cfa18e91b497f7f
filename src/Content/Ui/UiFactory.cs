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

    public static Image Image(RectTransform rt, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = rt.Entity.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = raycast;
        return image;
    }

    public static Image Image(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color color) =>
        Image(Rect(parent, name, anchor, position, size), sprite, color);

    /// <summary>A bold label with a soft drop shadow underneath.</summary>
    public static Label Text(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize,
        Color color, bool shadow = true, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var holder = Rect(parent, name, anchor, position, size);
        if (shadow)
        {
            var s = Rect(holder.Entity, "Shadow", new(0.5f, 0.5f), new(0, -Math.Max(2, fontSize / 14)), size);
            var sl = s.Entity.AddComponent<Label>();
            sl.text = text;
            sl.fontSize = fontSize;
            sl.bold = true;
            sl.color = new Color(0, 0, 0, 0.28f);
            sl.alignment = alignment;
            sl.raycastTarget = false;
            var main = Rect(holder.Entity, "Text", new(0.5f, 0.5f), Vector2.Zero, size);
            var ml = main.Entity.AddComponent<Label>();
            ml.text = text;
            ml.fontSize = fontSize;
            ml.bold = true;
            ml.color = color;
            ml.alignment = alignment;
            ml.raycastTarget = false;
            var sync = holder.Entity.AddComponent<LabelShadow>();
            sync.Source = ml;
            sync.Target = sl;
            return ml;
        }
        var label = holder.Entity.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.bold = true;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A bold rounded button: coloured face with a lip, a caption, press feedback.</summary>
    public Button Button(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, string caption,
        int fontSize, Action onClick, Sprite? icon = null)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var image = Image(rt, Sprites.ButtonFace((int)size.X, (int)size.Y), face, raycast: true);
        var button = rt.Entity.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        rt.Entity.AddComponent<Views.BumpOnClick>().DownScale = 0.94f;
        var textX = icon is null ? 0f : 22f;
        if (icon is not null)
        {
            Image(rt.Entity, "Icon", new(0.5f, 0.5f), new(-(size.X / 2f) + 44f, 3f), new(44, 44), icon, Color.white);
        }
        Text(rt.Entity, "Caption", new(0.5f, 0.5f), new(textX, 4f), new(size.X - 20f, size.Y), caption, fontSize, Color.white);
        return button;
    }

    /// <summary>A plain text button ("No, thanks").</summary>
    public static Button TextButton(Entity parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        int fontSize, Color color, Action onClick)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var hit = Image(rt, null, Color.clear, raycast: true);
        var button = rt.Entity.AddComponent<Button>();
        button.targetGraphic = hit;
        button.onClick.AddListener(onClick);
        Text(rt.Entity, "Caption", new(0.5f, 0.5f), Vector2.Zero, size, caption, fontSize, color, shadow: false);
        return button;
    }
}
