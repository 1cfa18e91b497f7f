using System.Numerics;
using Content.Ui.Art;
using Engine;
using Views;

namespace Content.Ui;

public static partial class Screens
{
    /// <summary>The "Progress could not be saved" notice: a small pill near the bottom edge, above every screen, taking no touches.</summary>
    private static void BuildSaveNotice(Context ctx)
    {
        var holder = UiFactory.Rect(ctx.Canvas, "SaveNotice", new(0.5f, 0f), new(0, 34), new(360, 40));
        var panel = UiFactory.Stretch(holder.Entity, "Panel");
        UiFactory.Image(panel, ctx.Ui.Sprites.Panel(360, 40, 20), Palette.Track with { a = 0.8f });
        UiFactory.Text(panel.Entity, "Text", new(0.5f, 0.5f), Vector2.Zero, new(340, 36), SaveNotice.Message, 20, Color.White, shadow: false);
        holder.Entity.AddComponent<SaveNotice>().Panel = panel.Entity;
    }
}
