/*
 * Builds the engine demo's canvas in code and ties it to an EngineDemoDriver. Build lays out the
 * panel, title and button, then hands the panel's transform to BuildSlider and BuildPages for the
 * rest. Nothing is kept in fields apart from two colours: what must last lives on in the
 * listeners, which capture the driver, the audio source or the page dots. Control goes one way,
 * from button and slider to the driver; the pages only recolour their own dots.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Haptics;
using Engine.Rendering;
using Engine.UI;

namespace Content;

/// <summary>
/// The engine demo's UI: a panel at the bottom with a rich-text label, a button that fires the bursts, a
/// slider for the game speed and a paged scroll view with three cards.
/// </summary>
internal static class EngineDemoPanel
{
    private static readonly Color PanelColor = new(0.1f, 0.12f, 0.22f, 0.82f);
    private static readonly Color Accent = new(1f, 0.72f, 0.2f);

    public static void Build(EngineDemoDriver driver)
    {
        var canvas = new Entity("Canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        var root = canvas.Transform;

        // Placed by fractions of the canvas, 4% to 96% across and 1.5% to 30% up, so the panel
        // scales with the window. Its children are laid out from its edges in canvas units.
        var panel = RectTransform.Create(root, "Panel", new Vector2(0.04f, 0.015f), new Vector2(0.96f, 0.3f), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        Image.AddTo(panel, SpriteFactory.RoundedPanel(24), PanelColor);

        var title = RectTransform.Create(panel.Transform, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(-60, 70));
        var label = title.Entity.AddComponent<Label>();
        label.text = "<b>Engine demo</b>  <color=#ffc845>lit · trails · bursts</color>";
        label.FontSize = 40;
        label.color = Color.White;

        var buttonRt = RectTransform.Create(panel.Transform, "Button", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(36, -118), new Vector2(330, 110));
        var buttonImage = Image.AddTo(buttonRt, SpriteFactory.RoundedPanel(24), Accent);
        var button = buttonRt.Entity.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        var buttonText = RectTransform.CreateStretched(buttonRt.Transform, "Text").Entity.AddComponent<Label>();
        buttonText.text = "<b>BURST!</b>";
        buttonText.FontSize = 44;
        buttonText.color = new Color(0.2f, 0.12f, 0.05f);
        var source = buttonRt.Entity.AddComponent<AudioSource>();
        // BurstAll reads the driver's list at the moment of the click, so balls created after this
        // panel was built burst too.
        button.OnClick.AddListener(() =>
        {
            driver.BurstAll();
            source.PlayOneShot(AudioClips.Click);
            Haptics.Play(HapticType.MediumImpact);
        });

        BuildSlider(panel.Transform, driver);
        BuildPages(panel.Transform);
    }

    private static void BuildSlider(Transform panel, EngineDemoDriver driver)
    {
        var caption = RectTransform.Create(panel, "SpeedCaption", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(410, -112), new Vector2(560, 44));
        var text = caption.Entity.AddComponent<Label>();
        text.text = "Speed";
        text.FontSize = 32;
        text.Alignment = TextAnchor.MiddleLeft;
        text.color = new Color(0.85f, 0.88f, 1f);

        var sliderRt = RectTransform.Create(panel, "Speed", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(410, -166), new Vector2(560, 44));
        Image.AddTo(sliderRt, SpriteFactory.RoundedPanel(16), new Color(1f, 1f, 1f, 0.18f));
        var fill = RectTransform.Create(sliderRt.Transform, "Fill", Vector2.Zero, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Fill and handle lie over the track image. With raycasts off they do not catch the
        // pointer, which reaches the entity that carries the Slider.
        Image.AddTo(fill, SpriteFactory.RoundedPanel(16), Accent).RaycastTarget = false;
        var handle = RectTransform.Create(sliderRt.Transform, "Handle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(64, 64));
        Image.AddTo(handle, SpriteFactory.Icon(IconShape.Circle), Color.White).RaycastTarget = false;
        var slider = sliderRt.Entity.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The range lies inside the driver's own clamp of 0.1 to 3, so every value the slider can
        // give is applied unchanged. Normal speed is not in the middle: (1 - 0.25) / (2 - 0.25) is
        // about 43% of the way.
        slider.MinValue = 0.25f;
        slider.MaxValue = 2f;
        slider.value = 1f;
        // Added after the value is set, so building the panel does not write the game speed; only
        // later changes reach the driver.
        slider.OnValueChanged.AddListener(v => driver.Speed = v);
    }

    private static void BuildPages(Transform panel)
    {
        var viewRt = RectTransform.Create(panel, "Pages", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(-72, 250));
        Image.AddTo(viewRt, SpriteFactory.RoundedPanel(20), new Color(1f, 1f, 1f, 0.08f));
        // Clips the pages to the view, so that neighbours do not show outside it while one is
        // dragged.
        viewRt.Entity.AddComponent<RectMask>();
        var content = RectTransform.CreateStretched(viewRt.Transform, "Content");
        var view = viewRt.Entity.AddComponent<ScrollView>();
        view.Content = content;
        string[] pages = ["<b>Page 1</b>\nDrag sideways to turn the page", "<b>Page 2</b>\n<color=#7fe0ff>Snaps</color> to whole pages", "<b>Page 3</b>\nThe last page"];
        // Read with the same index as the page texts. A page added without a tint would run past
        // the end of this array.
        Color[] tints = [new(0.35f, 0.55f, 1f, 0.55f), new(0.3f, 0.85f, 0.6f, 0.55f), new(1f, 0.5f, 0.45f, 0.55f)];
        var dots = new Image[pages.Length];
        for (var i = 0; i < pages.Length; i++)
        {
            // Each page gets the same stretched rectangle under Content; no sideways offset is set
            // here, so setting them side by side is left to the ScrollView.
            var page = RectTransform.CreateStretched(content.Transform, "Page" + (i + 1));
            var card = RectTransform.Create(page.Transform, "Card", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-40, -60));
            // The card and its dot are only decoration, so they let the pointer through to the
            // view behind them, where dragging is handled.
            Image.AddTo(card, SpriteFactory.RoundedPanel(20), tints[i]).RaycastTarget = false;
            var label = RectTransform.CreateStretched(card.Transform, "Text").Entity.AddComponent<Label>();
            label.text = pages[i];
            label.FontSize = 36;
            label.color = Color.White;
            // Dots hang on the view and not on Content, so they stay put while pages slide. The
            // offsets are -36, 0 and 36, centred for three pages only; with another count the 1 in
            // (i - 1) must change.
            var dot = RectTransform.Create(viewRt.Transform, "Dot" + (i + 1), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f), new Vector2((i - 1) * 36, 16), new Vector2(18, 18));
            // The first dot starts bright because the listener below is not attached yet and runs
            // only on a page change.
            dots[i] = Image.AddTo(dot, SpriteFactory.Icon(IconShape.Circle), Color.White.WithAlpha(i == 0 ? 1f : 0.35f));
            dots[i].RaycastTarget = false;
        }
        view.OnPageChanged.AddListener(p =>
        {
            // Repaints the whole row rather than tracking the previous page, so at most one dot is
            // bright whatever page came before. The page index counts from zero.
            for (var i = 0; i < dots.Length; i++)
            {
                dots[i].color = Color.White.WithAlpha(i == p ? 1f : 0.35f);
            }
        });
    }
}
