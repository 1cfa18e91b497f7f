/*
 * Checks that a UI subtree cloned with EngineObject.Instantiate keeps its settings without sharing
 * listeners or text runs with its source, and that a press interrupted by an input block ends
 * without a click. Each test builds its own UiFixture, puts widgets under its canvas and reads the
 * components back. The second test depends on its order of pointer calls, block changes and
 * frames.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiTemplateTests
{
    [Fact]
    public void CopiesOfATemplate_KeepTheirSettings_AndStartWithFreshCachesAndListeners()
    {
        var f = new UiFixture();
        var template = UiFixture.Box("Row", f.Canvas.Transform, Vector2.Zero, new Vector2(400, 100));
        var button = template.Entity.AddComponent<Button>();
        button.OnClick.AddListener(() => throw new InvalidOperationException("the template's listener"));
        var label = new Entity("Text", template.Transform).AddComponent<Label>();
        label.RectTransform.Stretch();
        label.text = "<b>Row</b> one";
        // Reading Runs before the copy is made has the template's text already split into "Row"
        // and " one", so runs shared with the copy would show below.
        Assert.Equal(2, label.Runs.Count);
        var slider = new Entity("Slider", template.Transform).AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.value = 4;

        var copy = EngineObject.Instantiate(template.Entity, Vector3.Zero, Quaternion.Identity, f.Canvas.Transform);
        var copiedLabel = copy.GetComponentInChildren<Label>()!;
        var copiedSlider = copy.GetComponentInChildren<Slider>()!;
        var copiedButton = copy.GetComponent<Button>()!;

        Assert.Equal(new[] { "Row", " one" }, copiedLabel.Runs.Select(r => r.Text));
        Assert.Same(copy.GetComponent<Image>(), copiedButton.TargetGraphic);
        Assert.Equal(0, copiedButton.OnClick.ListenerCount);
        Assert.Equal((10f, 4f), (copiedSlider.MaxValue, copiedSlider.value));
        copiedLabel.text = "changed";
        Assert.Equal("<b>Row</b> one", label.text);
        Assert.Equal(2, label.Runs.Count);
    }

    [Fact]
    public void APressCutShortByAnInputBlock_ReleasesWithoutAClick()
    {
        var f = new UiFixture();
        var image = UiFixture.Box("b", f.Canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        var button = image.Entity.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var overlay = new object();
        f.Down(new Vector2(540, 960));
        f.Runtime.InputBlocker.Block(overlay);
        f.Runtime.Frame(1f / 60f);
        Assert.False(button.IsPressed);
        f.Runtime.InputBlocker.Release(overlay);
        // The block is lifted before the pointer goes up, so only the cancelled press can keep
        // this from counting as a click.
        f.Up();
        Assert.Equal(0, clicks);
        f.Runtime.Frames(30);
        // A full click at the same point counts once, so the zero above did not come from missing
        // the button.
        f.Click(new Vector2(540, 960));
        Assert.Equal(1, clicks);
    }
}
