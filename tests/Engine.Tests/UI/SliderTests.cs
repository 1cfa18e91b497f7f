/*
 * Checks a slider's value rules, its change event and its response to the pointer. Make builds a
 * track 500 wide with a fill whose right anchor follows the value, and returns a list that records
 * each change event. The tests then set values in code or press and drag along the track, and
 * compare the stored value with that list.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SliderTests
{
    private static (UiFixture F, Slider Slider, List<float> Changes) Make()
    {
        var f = new UiFixture();
        var track = UiFixture.Box("slider", f.Canvas.Transform, Vector2.Zero, new Vector2(500, 60));
        var slider = track.Entity.AddComponent<Slider>();
        var fill = UiFixture.Rect("fill", track.Transform, Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        return (f, slider, changes);
    }

    /// <summary>
    /// Halves round up, as 2.5 gives 3, and a reversed range of 10 to 0 clamps like 0 to 10.
    /// Between 0.2 and 0.8 there is no whole number and the result is 0.2; rounding 0.5 up to 1 and
    /// clamping would give 0.8.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 2.5f, 3f)]
    [InlineData(0f, 10f, true, 2.4f, 2f)]
    [InlineData(10f, 0f, false, 4f, 4f)]
    [InlineData(10f, 0f, false, 11f, 10f)]
    [InlineData(0.2f, 0.8f, true, 0.5f, 0.2f)]
    public void Value_IsClampedToTheRange_AndRoundedForWholeNumbers(float min, float max, bool whole, float input, float expected)
    {
        var (_, slider, _) = Make();
        slider.MaxValue = max;
        slider.MinValue = min;
        slider.WholeNumbers = whole;
        slider.value = input;
        Assert.Equal(expected, slider.value, 5);
    }

    [Fact]
    public void ChangeEvent_FiresOnlyWhenTheStoredValueChanges()
    {
        var (_, slider, changes) = Make();
        slider.MaxValue = 10;
        slider.value = 5;
        slider.value = 5;
        slider.value = 15;
        slider.value = 20;
        slider.value = float.NaN;
        slider.SetValueWithoutNotify(3);
        slider.MaxValue = 2;
        // 15 is stored as 10 and reported; 20 clamps to the same 10 and NaN is ignored, so both
        // stay silent. Lowering MaxValue to 2 cuts the silently set 3 and does report.
        Assert.Equal(new[] { 5f, 10f, 2f }, changes);
        Assert.Equal(2f, slider.value);
    }

    [Fact]
    public void PressingAndDragging_SetTheValueFromThePointer_AndMoveTheFill()
    {
        var (f, slider, changes) = Make();
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        // The track spans x 290..790 on the 1080-wide screen.
        f.Down(new Vector2(290 + 125, 960));
        Assert.Equal(25f, slider.value);
        f.Drag(new Vector2(290 + 400, 960));
        Assert.Equal(80f, slider.value);
        f.Drag(new Vector2(2000, 960));
        f.Up();
        Assert.Equal(100f, slider.value);
        // 125 of 500 gives 25 and 400 gives 80; x 2000 is past the end and clamps to 100. The
        // release adds no entry.
        Assert.Equal(new[] { 25f, 80f, 100f }, changes);
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);

        slider.Interactable = false;
        // This is the left end of the track, where an interactable slider would go to 0.
        f.Click(new Vector2(290, 960));
        Assert.Equal(100f, slider.value);
    }
}
