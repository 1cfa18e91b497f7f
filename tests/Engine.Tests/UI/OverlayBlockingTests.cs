using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class OverlayBlockingTests
{
    [Fact]
    public void A_blocking_overlay_keeps_pointer_events_and_clicks_from_the_ui_under_it()
    {
        var f = new UiFixture();
        var image = UiFixture.Box("button", f.Canvas.Transform, Vector2.Zero, new Vector2(300, 120));
        var button = image.Entity.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var centre = new Vector2(540, 960);
        var overlay = new object();

        // Pressed before the overlay opened: the release under it is not a click.
        f.Down(centre);
        f.Runtime.InputBlocker.Block(overlay);
        f.Up();
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);

        // A whole click while it is shown reaches nothing.
        f.Click(centre);
        Assert.Equal(0, clicks);
        Assert.False(f.World.Events.IsPointerOverUI);

        // Once it is gone a deliberate click (not the next tap of the same burst) reaches the button again.
        f.Runtime.InputBlocker.Release(overlay);
        f.Runtime.Frames(30);
        f.Click(centre);
        Assert.Equal(1, clicks);
    }
}
