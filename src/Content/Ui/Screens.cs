using System.Numerics;
using Content.Ui.Art;
using Controllers;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Kernel;
using Models;
using Views;

namespace Content.Ui;

/// <summary>
/// Builds the meta-game under the boot root: the shop controller with the item catalogue, and one portrait
/// canvas (540×960) holding every screen, back to front: start menu with its touch panel, world bar, progress
/// bar, victory, failure, unlock, shop, coin counter, loading. The canvas keeps the whole 540×960 area on screen
/// in a window of any shape (<see cref="CanvasScaleMode.Expand"/>); backdrops and scrims stretch to the window's edges.
/// </summary>
public static partial class Screens
{
    public const float Width = 540f;
    public const float Height = 960f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>What the screen builders share while building.</summary>
    public sealed record Context(Entity Canvas, Entity Templates, UiFactory Ui, BootContext Boot, ShopController Shop, GlobalsModel Globals);

    /// <summary>Adds the shop controller and the canvas with all screens; returns the canvas entity.</summary>
    public static Entity Build(BootContext boot)
    {
        ArgumentNullException.ThrowIfNull(boot);
        var inventory = DataAssets.Find<InventoryModel>(ShopCatalog.InventoryName) ?? ShopCatalog.Build();
        var shop = new Entity("ShopController", boot.Root.Transform).AddComponent<ShopController>();
        shop.Model = inventory;
        new Entity("SkinApplier", boot.Root.Transform).AddComponent<SkinApplier>().Shop = shop;

        var canvasEntity = new Entity("Canvas", boot.Root.Transform);
        var canvas = canvasEntity.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(Width, Height);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvasEntity.AddComponent<HyperUI>();

        var templates = new Entity("Templates", canvasEntity.Transform);
        templates.SetActive(false);
        var ui = new UiFactory(new UiSprites());
        var ctx = new Context(canvasEntity, templates, ui, boot, shop, boot.Globals);

        var startContent = BuildStart(ctx);
        BuildWorldBar(ctx);
        BuildProgressBar(ctx);
        BuildVictory(ctx);
        BuildLose(ctx);
        BuildUnlock(ctx);
        BuildShop(ctx);
        BuildCoinCounter(ctx);
        BuildPlayerScreens(ctx, startContent);
        BuildLoading(ctx);
        BuildSaveNotice(ctx);
        templates.Transform.SetAsLastSibling();
        return canvasEntity;
    }

    /// <summary>
    /// For a window: paints, on the thread pool, the pictures of the screens a start shows first (the loading
    /// screen, then the start menu with its drag hint), so that the window's first frames only upload them. The
    /// other screens' pictures are painted later (<see cref="ArtBook.PaintRest"/>): all of them at once would set
    /// off collections in the first frames. Call on the runtime's thread once the boot scene is loaded.
    /// </summary>
    public static void PaintFirstScreensSoon(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var textures = new List<Engine.Rendering.Texture2D>();
        AddPictures(runtime.Scenes.FindFirst<LoadingView>(true), textures);
        AddPictures(runtime.Scenes.FindFirst<StartView>(true), textures);
        AddPictures(runtime.Scenes.FindFirst<TutorialHintView>(true), textures);
        ArtBook.PaintSoon(textures);
    }

    private static void AddPictures(Component? view, List<Engine.Rendering.Texture2D> textures)
    {
        if (view is null)
        {
            return;
        }
        foreach (var image in view.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (image.Sprite?.Texture is { IsPainted: false } texture && !textures.Contains(texture))
            {
                textures.Add(texture);
            }
        }
    }

    /// <summary>A screen: the view component on a full-screen rectangle, its content as the first child.</summary>
    private static (T View, Entity Content) View<T>(Context ctx, string name)
        where T : HyperView, new()
    {
        var holder = UiFactory.Stretch(ctx.Canvas, name);
        var content = UiFactory.Stretch(holder.Entity, "Content").Entity;
        var view = holder.Entity.AddComponent<T>();
        return (view, content);
    }

    private static void Dim(Entity content, Color colour)
    {
        var rt = UiFactory.Stretch(content, "Dim");
        // Catches the touches behind the screen, so the level below never sees them.
        UiFactory.Image(rt, null, colour, raycast: true);
    }

    private static void BuildLoading(Context ctx)
    {
        var (_, content) = View<LoadingView>(ctx, "LoadingView");
        var bg = UiFactory.Stretch(content, "Backdrop");
        UiFactory.Image(bg, ctx.Ui.Sprites.Gradient("loading", 8, 256, Palette.Night, Palette.NightDeep), Color.White, raycast: true);
        UiFactory.Image(content, "Ball", Centre, new(0, 150), new(150, 150), ctx.Ui.Sprites.Circle(150), Palette.Orange);
        UiFactory.Image(content, "Shine", Centre, new(-26, 178), new(40, 40), ctx.Ui.Sprites.Circle(40), Color.White with { a = 0.6f });
        UiFactory.Text(content, "Title", Centre, new(0, -10), new(520, 90), "RICOCHET", 76, Color.White);
        UiFactory.Text(content, "Title2", Centre, new(0, -85), new(520, 80), "RUN", 76, Palette.Gold);
        UiFactory.Text(content, "Loading", Centre, new(0, -330), new(520, 50), "LOADING...", 30, Palette.Grey, shadow: false);
    }

    private static Entity BuildStart(Context ctx)
    {
        var (view, content) = View<StartView>(ctx, "StartView");
        var panel = UiFactory.Stretch(content, "TouchPanel");
        UiFactory.Image(panel, null, Color.Clear, raycast: true);
        panel.Entity.AddComponent<StartScreenPanel>();

        // Soft scrims keep the texts readable over a bright level.
        var scrimTop = RectTransform.Create(content.Transform, "ScrimTop", new(0f, 1f), new(1f, 1f), Top, Vector2.Zero, new(0, 380));
        UiFactory.Image(scrimTop, ctx.Ui.Sprites.Gradient("scrim-top", 4, 128, Palette.NightDeep with { a = 0.7f }, Palette.NightDeep with { a = 0f }), Color.White);
        var scrimBottom = RectTransform.Create(content.Transform, "ScrimBottom", Vector2.Zero, new(1f, 0f), new(0.5f, 0f), Vector2.Zero, new(0, 340));
        UiFactory.Image(scrimBottom, ctx.Ui.Sprites.Gradient("scrim-bottom", 4, 128, Palette.NightDeep with { a = 0f }, Palette.NightDeep with { a = 0.7f }), Color.White);
        UiFactory.Text(content, "Title", Top, new(0, -300), new(520, 80), "RICOCHET", 64, Color.White);
        UiFactory.Text(content, "Title2", Top, new(0, -370), new(520, 70), "RUN", 60, Palette.Gold);
        // Held to the bottom: in a narrow window the screen shrinks towards its middle, where the runner stands.
        var tap = UiFactory.Text(content, "TapToPlay", new(0.5f, 0f), new(0, 175), new(520, 70), "TAP TO PLAY", 46, Color.White);
        tap.Transform.Parent!.ScaleTo(new Vector3(1.08f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var hand = UiFactory.Image(content, "Pointer", new(0.5f, 0f), new(0, 90), new(70, 70), ctx.Ui.Sprites.Ring(70, 8), Color.White with { a = 0.85f });
        hand.Transform.ScaleTo(new Vector3(0.7f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        view.ShopButton = ctx.Ui.Button(content, "ShopButton", new(1f, 0f), new(-80, 80), new(120, 80), Palette.Blue, "SHOP", 28, view.ShopButton_Clicked);
        BuildStartMenuExtras(ctx, content);
        return content;
    }
}
