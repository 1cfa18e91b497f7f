/*
 * Writes the value to the label in the current culture's format and, on request, starts the
 * inherited scale bump, which Bumpable's Update then plays out over the following frames.
 */
using System.Globalization;
using Engine.UI;

namespace QuillonProtoUI.Core;

/// <summary>A coin number that bumps when told to.</summary>
public class CoinCounter : Bumpable
{
    public Label? currencyText;
    public float _value;

    public void SetValue(float v)
    {
        _value = v;
        if (currencyText is not null)
        {
            currencyText.text = v.ToString(CultureInfo.CurrentCulture);
        }
    }

    public void SetValue(float v, bool bump)
    {
        SetValue(v);
        if (bump)
        {
            Bump();
        }
    }
}
