using System.Globalization;
using Engine;
using Engine.UI;

namespace Kernel;

/// <summary>A console row that edits a float member with a slider and shows its value with two decimals.</summary>
public class ConsoleSlider : Component
{
    public Slider? Slider;
    public new Label? Name;
    public Label? Value;

    public void Set(string name, float value, float minValue, float maxValue)
    {
        if (Name is not null)
        {
            Name.text = name;
        }
        if (Value is not null)
        {
            Value.text = value.ToString("0.00", CultureInfo.CurrentCulture);
        }
        if (Slider is not null)
        {
            Slider.MinValue = minValue;
            Slider.MaxValue = maxValue;
        }
    }

    /// <summary>Moves the slider; it keeps the value within its range and reports only a change.</summary>
    public void SetValue(float value)
    {
        if (Slider is not null)
        {
            Slider.value = value;
        }
    }
}
