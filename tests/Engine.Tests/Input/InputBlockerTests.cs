/*
 * Checks that blocking input hides buttons, keys and axes from the static Engine.Input, while the
 * pointer position and the runtime's own Input still show what the source holds.
 */
using Engine;

namespace Engine.Tests.Input;

public sealed class InputBlockerTests
{
    [Fact]
    public void Blocked_input_reports_no_buttons_keys_or_axes_until_every_owner_releases()
    {
        var source = new ScriptedInput();
        var runtime = new Runtime(source);
        source.Press(0);
        source.SetKey(Key.W, true);
        source.SetAxis("Horizontal", 1f);
        source.MoveTo(10, 20);
        runtime.Frame(1f / 60f);
        Assert.True(Engine.Input.GetMouseButton(0));

        var first = new object();
        var second = new object();
        runtime.InputBlocker.Block(first);
        runtime.InputBlocker.Block(second);
        // The same owner blocks twice, yet one Release below is enough to clear it, so owners are
        // held as a set and not counted per call.
        runtime.InputBlocker.Block(first);
        Assert.False(Engine.Input.GetMouseButton(0));
        Assert.False(Engine.Input.GetKey(Key.W));
        Assert.Equal(0f, Engine.Input.GetAxis("Horizontal"));
        Assert.Equal(new System.Numerics.Vector2(10, 20), Engine.Input.MousePosition);
        Assert.True(runtime.Input.GetMouseButton(0));

        // The block outlives this release because second still holds it.
        runtime.InputBlocker.Release(first);
        Assert.True(Engine.Input.IsBlocked);
        runtime.InputBlocker.Release(second);
        Assert.False(Engine.Input.IsBlocked);
        Assert.True(Engine.Input.GetMouseButton(0));
        Assert.True(Engine.Input.GetKey(Key.W));
    }
}
