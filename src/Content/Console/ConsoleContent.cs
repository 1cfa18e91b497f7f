/*
 * Builds the entity tree of the developer console in code and connects it to a HyperConsole
 * component. AddBootConsole hangs the tree under the boot root and passes on whether the
 * command-line switch is present. Build makes the canvas, the corner button, the row container and
 * the templates, hands them to the component and only then activates the root. The three template
 * methods share Row for the background panel and Text for the labels, and each returns the row's
 * entity, which Build stores on the console.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Kernel;

namespace Content;

public static partial class SceneCatalog
{
    /// <summary>The command-line switch that enables the developer console.</summary>
    public const string ConsoleSwitch = "console";

    /// <summary>
    /// The console is built with or without the switch; the switch only decides the value of
    /// Enabled.
    /// </summary>
    private static void AddBootConsole(BootContext boot) =>
        ConsoleContent.Build(boot.Root.Transform, Runtime.Current.App.Switches.Contains(ConsoleSwitch));
}

/// <summary>
/// The developer console's canvas: the top-left corner of the screen (a square that shows a star while the console
/// is open) opens a column of rows; the three row templates (button, slider, selector) are kept inactive beside it.
/// </summary>
public static class ConsoleContent
{
    private static readonly Color RowColour = new(0.08f, 0.09f, 0.16f, 0.86f);
    /// <summary>
    /// Shared by the corner star, the slider's fill and the selector's arrow buttons, so a change
    /// here recolours them together.
    /// </summary>
    private static readonly Color Accent = new(0.36f, 0.62f, 1f);

    public static HyperConsole Build(Transform parent, bool enabled)
    {
        // Built inactive so the console's creation sees its references set.
        var root = new Entity("HyperConsole", parent);
        root.SetActive(false);
        var canvasEntity = new Entity("ConsoleCanvas", root.Transform);
        var canvas = canvasEntity.AddComponent<Canvas>();
        // Well above the order of ordinary canvases, the level editor's 10 for example, so the
        // console is drawn over them.
        canvas.SortingOrder = 1000;

        // The corner itself, up to the pause button below it, so a tap into the corner opens it. Pivoted at its
        // centre: it spins about it when the panel opens.
        var gear = RectTransform.Create(canvasEntity.Transform, "Activate", new Vector2(0, 1), new Vector2(50, -50), new Vector2(96, 96), new Vector2(0.5f));
        // With its centre at (50, -50) and a size of 96, the corner button covers 2 to 98 units
        // from the left and from the top. The image is kept because the console receives it as its
        // view of the button.
        var gearImage = Image.AddTo(gear, SpriteFactory.Icon(IconShape.Star), Accent);

        var container = RectTransform.Create(canvasEntity.Transform, "Container", new Vector2(0, 1), new Vector2(30, -170), new Vector2(820, HyperConsole.RowHeight));
        var templates = new Entity("Templates", canvasEntity.Transform);
        // Switching off the shared parent hides the three templates while their own active flags
        // stay on.
        templates.SetActive(false);

        var console = root.AddComponent<HyperConsole>();
        console.Enabled = enabled;
        console.ConsoleCanvas = canvas;
        console.Container = container.Entity;
        console.ActivateButtonView = gearImage;
        console.ConsoleButton = ButtonRow(templates.Transform);
        console.ConsoleSlider = SliderRow(templates.Transform);
        console.ConsoleSelector = SelectorRow(templates.Transform);
        // The listener is bound to this console instance, so the component has to exist before
        // this line.
        gear.Entity.AddComponent<Button>().OnClick.AddListener(console.Show);
        // Has to stay after the last assignment. The Templates entity keeps its own inactive flag
        // and does not appear with the root.
        root.SetActive(true);
        return console;
    }

    private static RectTransform Row(Transform parent, string name)
    {
        // The panel is 12 units lower than RowHeight, so rows placed RowHeight apart show a
        // 12-unit gap between them.
        var rt = RectTransform.Create(parent, name, new Vector2(0, 1), Vector2.Zero, new Vector2(820, HyperConsole.RowHeight - 12));
        Image.AddTo(rt, SpriteFactory.RoundedPanel(18), RowColour);
        return rt;
    }

    /// <summary>
    /// Makes a label that stretches between two anchors, given as fractions of the parent, instead
    /// of having a fixed size. On the 820-wide slider row, anchors 0 to 0.4 span 0 to 328, and the
    /// side margins leave 24 to 304 for the text.
    /// </summary>
    private static Label Text(Transform parent, string name, TextAnchor alignment, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = new Entity(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = new Vector2(24, 0);
        // The right margin is negative because the offset is measured from the right anchor, and
        // inward is to the left.
        rt.OffsetMax = new Vector2(-24, 0);
        var label = rt.Entity.AddComponent<Label>();
        label.FontSize = 40;
        label.Bold = true;
        label.Alignment = alignment;
        label.color = Color.White;
        return label;
    }

    private static Entity ButtonRow(Transform parent)
    {
        var row = Row(parent, "ConsoleButton");
        var button = row.Entity.AddComponent<Button>();
        // Row returns only the rectangle, so the background it added is fetched again to serve as
        // the button's graphic.
        button.TargetGraphic = row.Entity.GetComponent<Image>();
        Text(row.Transform, "Text", TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One);
        return row.Entity;
    }

    /// <summary>
    /// The labels are placed by fractions of the row and the track by fixed units from the left
    /// edge. If the row width changes, the labels move and the track does not, so the numbers have
    /// to be adjusted together.
    /// </summary>
    private static Entity SliderRow(Transform parent)
    {
        var row = Row(parent, "ConsoleSlider");
        var component = row.Entity.AddComponent<ConsoleSlider>();
        component.Name = Text(row.Transform, "Name", TextAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(0.4f, 1));
        component.Value = Text(row.Transform, "Value", TextAnchor.MiddleRight, new Vector2(0.78f, 0), new Vector2(1, 1));

        var track = RectTransform.Create(row.Transform, "Slider", new Vector2(0, 0.5f), new Vector2(330, 0), new Vector2(300, 26));
        Image.AddTo(track, SpriteFactory.RoundedPanel(13), new Color(1, 1, 1, 0.2f));
        var fill = RectTransform.CreateStretched(track.Transform, "Fill");
        Image.AddTo(fill, SpriteFactory.RoundedPanel(13), Accent);
        var handle = RectTransform.Create(track.Transform, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(48, 48), new Vector2(0.5f));
        var handleImage = Image.AddTo(handle, SpriteFactory.Icon(IconShape.Circle), Color.White);
        // The slider sits on the track, not on the row, and is added once the fill and the handle
        // exist to be assigned. The row's component then points to it.
        var slider = track.Entity.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handleImage;
        component.Slider = slider;
        return row.Entity;
    }

    /// <summary>
    /// The arrows are anchored to the row's left and right edges with mirrored offsets and the
    /// action button to its centre, so a wider row spreads them without new numbers.
    /// </summary>
    private static Entity SelectorRow(Transform parent)
    {
        var row = Row(parent, "ConsoleSelector");
        var component = row.Entity.AddComponent<ConsoleSelector>();
        component.leftButton = SmallButton(row.Transform, "Left", "<", new Vector2(0, 0.5f), new Vector2(12, 0));
        component.rightButton = SmallButton(row.Transform, "Right", ">", new Vector2(1, 0.5f), new Vector2(-12, 0));
        var action = RectTransform.Create(row.Transform, "Action", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 84));
        var actionImage = Image.AddTo(action, SpriteFactory.RoundedPanel(16), new Color(1, 1, 1, 0.12f));
        var actionButton = action.Entity.AddComponent<Button>();
        actionButton.TargetGraphic = actionImage;
        component.actionButton = actionButton;
        component.actionText = Text(action.Transform, "Text", TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One);
        return row.Entity;
    }

    /// <summary>
    /// The image becomes the button's target graphic and the glyph is an ordinary label over it.
    /// Text's margins of 24 on both sides leave 48 of the 96 units for the glyph, enough for a
    /// single character but not for a word.
    /// </summary>
    private static Button SmallButton(Transform parent, string name, string glyph, Vector2 anchor, Vector2 position)
    {
        var rt = RectTransform.Create(parent, name, anchor, position, new Vector2(96, 84));
        var image = Image.AddTo(rt, SpriteFactory.RoundedPanel(16), Accent);
        var button = rt.Entity.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Text(rt.Transform, "Text", TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One);
        label.text = glyph;
        // Replaces the size of 40 that Text has just set, so it must come after that call.
        label.FontSize = 48;
        return button;
    }
}
