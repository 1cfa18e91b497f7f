using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks;

/// <summary>
/// The UI toolkit's per-frame work on a canvas of 300 elements: 20 scaled and nested panels, each with a
/// title label, a button with a caption and 11 icons, under a clipping view. Layout is the whole pass
/// (rectangles, matrices, clips, the draw list); the hit test finds the top-most target under 8 pointer
/// positions; the frame case is a headless frame with the pointer held and dragging, so the event system runs
/// with the layout. Labels are laid out once in set-up (their layout is cached until something changes); the
/// two label cases measure a counter label refreshed every frame with equal text and with a new number.
/// The three "UI frame" cases run a headless frame and then ask for the layout as the window's drawer does, so
/// both of its users are in: nothing changing, one icon moving every frame, and the same with a full rebuild.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private const int Panels = 20;
    private readonly Vector2[] points = new Vector2[8];
    private readonly string[] numbers = new string[100];

    // Two equal strings that are different objects, as a counter formatted anew every frame gives.
    private readonly string[] equalTexts = [new string('7', 4), new string('7', 4)];
    private Runtime runtime = null!;
    private Label counter = null!;
    private ScriptedInput input = null!;
    private UiWorld world = null!;
    private RectTransform mover = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        input = new ScriptedInput { ScreenWidth = 1080, ScreenHeight = 1920 };
        runtime = new Runtime(input);
        var canvas = new Entity("Canvas").AddComponent<Canvas>();
        var view = Rect("View", canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40, -40));
        view.Entity.AddComponent<RectMask>();
        var count = 1;
        for (var p = 0; p < Panels; p++)
        {
            var panel = Rect("Panel" + p, view.Transform, new Vector2(0.5f, 1f - ((p + 0.5f) / Panels)), new Vector2(0.5f, 1f - ((p + 0.5f) / Panels)), Vector2.Zero, new Vector2(960, 86));
            Image(panel, SpriteFactory.RoundedPanel(16), new Color(0.1f, 0.1f, 0.2f, 0.8f));
            panel.Transform.LocalScale = new Vector3(0.98f, 0.98f, 1f);
            var title = Rect("Title", panel.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(240, 70));
            var label = title.Entity.AddComponent<Label>();
            label.text = "<b>Row</b> <color=#ffc845>" + p + "</color>";
            var button = Rect("Button", panel.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-90, 0), new Vector2(160, 70));
            Image(button, SpriteFactory.RoundedPanel(16), Color.White);
            button.Entity.AddComponent<Button>();
            var caption = Rect("Caption", button.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            caption.Entity.AddComponent<Label>().text = "GO";
            count += 4;
            for (var i = 0; i < 11; i++)
            {
                var icon = Rect("Icon" + i, panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2((i - 5) * 50, 0), new Vector2(44, 44));
                Image(icon, SpriteFactory.Icon(IconShape.Star), Color.Yellow).FillAmount = i / 10f;
                if (p == Panels / 2 && i == 5)
                {
                    mover = icon;
                }
                count++;
            }
        }
        if (count != 301)
        {
            throw new InvalidOperationException($"Expected 300 elements under the canvas, built {count - 1}.");
        }
        counter = Rect("Counter", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(300, 80)).Entity.AddComponent<Label>();
        for (var i = 0; i < numbers.Length; i++)
        {
            numbers[i] = (1000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        world = UiWorld.Of(runtime);
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new Vector2(100 + (i * 120), 100 + (i * 230));
        }
        world.UpdateLayout(force: true);
        foreach (var l in canvas.GetComponentsInChildren<Label>())
        {
            l.GetLayout();
        }
        runtime.Frames(60);
        input.Press();
        runtime.Frames(10);
    }

    [Benchmark(Description = "UI layout, 300 elements")]
    public int Layout()
    {
        runtime.MakeCurrent();
        world.UpdateLayout(force: true);
        return world.DrawList.Count;
    }

    [Benchmark(Description = "UI frame, nothing changing")]
    public int SteadyFrame()
    {
        runtime.MakeCurrent();
        runtime.Frame(1f / 60f);
        return DrawerLayout();
    }

    [Benchmark(Description = "UI frame, one icon moving")]
    public int MovingFrame()
    {
        runtime.MakeCurrent();
        frame++;
        mover.AnchoredPosition = new Vector2(frame & 15, 0);
        runtime.Frame(1f / 60f);
        return DrawerLayout();
    }

    [Benchmark(Description = "UI frame, full rebuild")]
    public int RebuildFrame()
    {
        runtime.MakeCurrent();
        runtime.Frame(1f / 60f);
        world.UpdateLayout(force: true);
        return world.DrawList.Count;
    }

    /// <summary>What the window asks every frame before drawing the 3D view: does an opaque image cover the screen (here none does).</summary>
    [Benchmark(Description = "UI screen-cover check, 300 elements")]
    public bool CoverCheck()
    {
        runtime.MakeCurrent();
        return world.CoversScreen(1080, 1920);
    }

    [Benchmark(Description = "UI hit test, 8 points over 300 elements")]
    public int HitTest()
    {
        runtime.MakeCurrent();
        var hits = 0;
        var events = world.Events;
        for (var i = 0; i < points.Length; i++)
        {
            if (events.RaycastTop(points[i]) is not null)
            {
                hits++;
            }
        }
        return hits;
    }

    [Benchmark(Description = "UI frame, 300 elements, pointer dragging")]
    public void Frame()
    {
        runtime.MakeCurrent();
        frame++;
        input.MoveTo(540 + ((frame & 31) * 4), 960);
        runtime.Frame(1f / 60f);
    }

    [Benchmark(Description = "Label set to equal text each frame, laid out")]
    public int LabelSameText()
    {
        runtime.MakeCurrent();
        frame++;
        counter.text = equalTexts[frame & 1];
        return counter.GetLayout().Pieces.Count;
    }

    [Benchmark(Description = "Label counter changing each frame, laid out")]
    public int LabelNewNumber()
    {
        runtime.MakeCurrent();
        frame++;
        counter.text = numbers[frame % numbers.Length];
        return counter.GetLayout().Pieces.Count;
    }

    // What the window's drawer asks of the layout before it draws.
    private int DrawerLayout()
    {
        world.UpdateLayout();
        return world.DrawList.Count;
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rt = new Entity(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private static Image Image(RectTransform rt, Sprite sprite, Color color)
    {
        var image = rt.Entity.AddComponent<Image>();
        image.Sprite = sprite;
        image.color = color;
        return image;
    }
}
