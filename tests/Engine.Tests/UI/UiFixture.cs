using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A fresh runtime with a scripted pointer and one canvas; helpers build elements and press the pointer.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Input = new ScriptedInput { ScreenWidth = width, ScreenHeight = height };
        Runtime = new Runtime(Input);
        Canvas = new Entity("Canvas").AddComponent<Canvas>();
    }

    public ScriptedInput Input { get; }

    public Runtime Runtime { get; }

    public Canvas Canvas { get; }

    public UiWorld World => UiWorld.Of(Runtime);

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size) =>
        RectTransform.Create(parent, name, anchorMin, anchorMax, pivot, position, size);

    /// <summary>A centred image of <paramref name="size"/> at <paramref name="position"/> from the parent's centre.</summary>
    public static Image Box(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
        return rt.Entity.AddComponent<Image>();
    }

    /// <summary>Canvas point (units from the bottom-left) to screen pixels for this fixture's canvas.</summary>
    public Vector2 Screen(float x, float y) => Canvas.CanvasToScreen(new Vector2(x, y));

    public void MoveTo(Vector2 screen) => Input.MoveTo(screen.X, screen.Y);

    /// <summary>Press at a screen point and hold for one frame.</summary>
    public void Down(Vector2 screen)
    {
        MoveTo(screen);
        Input.Press();
        Runtime.Frame(1f / 60f);
    }

    public void Drag(Vector2 screen)
    {
        MoveTo(screen);
        Runtime.Frame(1f / 60f);
    }

    public void Up()
    {
        Input.Release();
        Runtime.Frame(1f / 60f);
    }

    public void Click(Vector2 screen)
    {
        Down(screen);
        Up();
    }
}
