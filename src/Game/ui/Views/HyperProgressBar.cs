using System.Globalization;
using System.Numerics;
using Controllers;
using Engine.Tweening;
using Engine.UI;
using Kernel;
using Models;

namespace Views;

/// <summary>
/// The in-level progress bar: a fill that follows the model's progress, a marker riding on the fill's edge,
/// and the numbers of the current and the next level at its ends.
/// </summary>
public class HyperProgressBar : HyperView
{
    public Image? ValueSprite;
    public Image? VerticalSprite;
    public Label? CurrentLevelText;
    public Label? NextLevelText;

    private Vector3 verticalStartPos;
    private Tween? tween;
    private Action<float>? setValueNow;

    protected override void Start()
    {
        base.Start();
        setValueNow = SetValueNow;
        if (VerticalSprite is not null)
        {
            verticalStartPos = VerticalSprite.Transform.LocalPosition;
        }
        SetValueNow(0);
        if (GameModel is null)
        {
            return;
        }
        SetLevel(GameModel.Level);
        GameModel.ProgressChangedEvent += GameModelProgressChangedEvent;
        GameModel.StateChangedEvent += GameModelStateChangedEvent;
        GameModel.LevelChangedEvent += GameModelOnLevelChangedEvent;
    }

    protected override void OnDestroy()
    {
        if (GameModel is not null)
        {
            GameModel.ProgressChangedEvent -= GameModelProgressChangedEvent;
            GameModel.StateChangedEvent -= GameModelStateChangedEvent;
            GameModel.LevelChangedEvent -= GameModelOnLevelChangedEvent;
        }
        base.OnDestroy();
    }

    public void GameModelStateChangedEvent()
    {
        if (GameModel?.State == GameState.Game)
        {
            SetValueNow(0);
            Show();
        }
        else
        {
            Hide();
        }
    }

    public void GameModelProgressChangedEvent()
    {
        if (GameModel is not null)
        {
            SetValue(GameModel.Progress);
        }
    }

    public void GameModelOnLevelChangedEvent()
    {
        if (GameModel is not null)
        {
            SetLevel(GameModel.Level);
        }
    }

    public void SetLevel(int level)
    {
        if (CurrentLevelText is not null)
        {
            CurrentLevelText.text = (level + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (NextLevelText is not null)
        {
            NextLevelText.text = (level + 2).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Sets the fill at once and puts the marker on the fill's edge (x from −w/2 to w/2).</summary>
    public void SetValueNow(float value)
    {
        if (ValueSprite is null)
        {
            return;
        }
        ValueSprite.fillAmount = value;
        if (VerticalSprite is null)
        {
            return;
        }
        var rect = ValueSprite.GetComponent<RectTransform>();
        var w = rect?.rect.width ?? 0f;
        var x = FloatEx.Remap(value, 0f, 1f, -w / 2f, w / 2f, true);
        VerticalSprite.Transform.LocalPosition = new Vector3(x, verticalStartPos.Y, verticalStartPos.Z);
    }

    /// <summary>Animates up over 0.2 s; a lower value drops the fill at once and leaves the marker.</summary>
    public void SetValue(float value)
    {
        if (tween is not null)
        {
            tween.Kill(false);
            tween = null;
        }
        if (ValueSprite is null)
        {
            return;
        }
        if (value < ValueSprite.fillAmount)
        {
            ValueSprite.fillAmount = value;
            return;
        }
        tween = Tween.Float(ValueSprite.fillAmount, value, 0.2f, setValueNow ??= SetValueNow).SetTarget(this);
    }
}
