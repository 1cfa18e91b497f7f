/*
 * Drives the bar either at once or through a 0.4 second tween, clamping to 0..1 only as values
 * reach the bar.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace QuillonProtoUI.Core;

/// <summary>A level caption above a progress bar.</summary>
public class LevelProgress : Component
{
    public ProgressbarBase? progressbar;
    public Label? levelText;
    public float _lastValue;

    public void SetProgress01(float value, bool instant)
    {
        if (instant)
        {
            progressbar?.SetValue(Math.Clamp(value, 0f, 1f));
        }
        else
        {
            Tween.Float(_lastValue, value, 0.4f, OnStep).SetTarget(this);
        }
        // Stores the unclamped target at once, without waiting for the tween: after 1.2, a call
        // with 0.5 animates from 1.2.
        _lastValue = value;
    }

    public void SetLevel(int value)
    {
        if (levelText is not null)
        {
            levelText.text = string.Format(System.Globalization.CultureInfo.CurrentCulture, "Level {0}", value);
        }
    }

    private void OnStep(float v) => progressbar?.SetValue(Math.Clamp(v, 0f, 1f));
}
