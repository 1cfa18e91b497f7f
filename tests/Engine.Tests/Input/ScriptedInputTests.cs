/*
 * Checks that ScriptedInput, once given to a Runtime, shows through the static Engine.Input as a
 * real device would: down and up last one frame, and axes follow the held keys. Changes to buttons
 * and keys are made between calls to Frame, which turns them into per-frame edges.
 */
namespace Engine.Tests.Input;

public sealed class ScriptedInputTests
{
    [Fact]
    public void ButtonsAndKeys_ReportDownAndUpOnlyInTheirFrame()
    {
        var source = new ScriptedInput();
        var rt = new Runtime(source);
        var seen = new List<string>();
        // Packs one frame into five characters: button down, held, up, then key down, held.
        // "DH-kK" is the frame in which both were pressed.
        void Frame()
        {
            rt.Frame(1f / 60f);
            seen.Add($"{(Engine.Input.GetMouseButtonDown(0) ? "D" : "-")}{(Engine.Input.GetMouseButton(0) ? "H" : "-")}{(Engine.Input.GetMouseButtonUp(0) ? "U" : "-")}"
                + $"{(Engine.Input.GetKeyDown(Key.Space) ? "k" : "-")}{(Engine.Input.GetKey(Key.Space) ? "K" : "-")}");
        }
        source.Press();
        source.SetKey(Key.Space, true);
        Frame();
        Frame();
        source.Release();
        source.SetKey(Key.Space, false);
        Frame();
        Frame();
        // Tap needs no Release: the button is held for one frame and reports up in the next.
        source.Tap();
        Frame();
        Frame();
        Assert.Equal(["DH-kK", "-H--K", "--U--", "-----", "DH---", "--U--"], seen);
        Assert.False(Engine.Input.GetMouseButton(7));
    }

    [Fact]
    public void Axes_ComeFromArrowsAndLetters_UnlessSetDirectly()
    {
        var source = new ScriptedInput();
        var rt = new Runtime(source);
        source.SetKey(Key.D, true);
        source.SetKey(Key.S, true);
        rt.Frame(1f / 60f);
        Assert.Equal(1f, Engine.Input.GetAxis("Horizontal"));
        Assert.Equal(-1f, Engine.Input.GetAxis("Vertical"));
        Assert.Equal(0f, Engine.Input.GetAxis("Nope"));
        // D is still held, so -0.25 instead of 1 shows that a directly set axis wins over keys. No
        // Frame is needed before reading it.
        source.SetAxis("Horizontal", -0.25f);
        Assert.Equal(-0.25f, Engine.Input.GetAxis("Horizontal"));
        source.MoveTo(10, 20);
        Assert.Equal(new System.Numerics.Vector2(10, 20), Engine.Input.MousePosition);
        Assert.Equal((540, 960), (Engine.Input.ScreenWidth, Engine.Input.ScreenHeight));
    }
}
