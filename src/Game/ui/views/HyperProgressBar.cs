using System.Globalization;
using System.Numerics;
using Controllers;
using Engine;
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

    private const float AnimationSeconds = 0.2f;

    private Vector3 verticalStartPos;

    // The fill animation in progress: from, to and elapsed time. Run here rather than as an engine tween, so
    // that progress reported every few frames allocates nothing.
    private bool tween;
    private float tweenFrom;
    private float tweenTo;
    private float tweenElapsed;

    protected override void Start()
    {
        base.Start();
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
            tween = false;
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
        ValueSprite.FillAmount = value;
        if (VerticalSprite is null)
        {
            return;
        }
        var rect = ValueSprite.GetComponent<RectTransform>();
        var w = rect?.Rect.Width ?? 0f;
        var x = FloatEx.Remap(value, 0f, 1f, -w / 2f, w / 2f, true);
        VerticalSprite.Transform.LocalPosition = new Vector3(x, verticalStartPos.Y, verticalStartPos.Z);
    }

    /// <summary>
    /// Animates up over 0.2 s with the tweening library's default ease, fill and marker together; a new value
    /// during the animation starts again from the fill reached. A lower value drops the fill at once and
    /// leaves the marker.
    /// </summary>
    public void SetValue(float value)
    {
        tween = false;
        if (ValueSprite is null)
        {
            return;
        }
        if (value < ValueSprite.FillAmount)
        {
            ValueSprite.FillAmount = value;
            return;
        }
        tween = true;
        tweenFrom = ValueSprite.FillAmount;
        tweenTo = value;
        tweenElapsed = 0f;
    }

    protected override void Update()
    {
        if (!tween)
        {
            return;
        }
        tweenElapsed += Clock.DeltaTime;
        var t = Math.Clamp(tweenElapsed / AnimationSeconds, 0f, 1f);
        SetValueNow(tweenFrom + ((tweenTo - tweenFrom) * Eases.Evaluate(Tween.DefaultEase, t)));
        if (t >= 1f)
        {
            tween = false;
        }
    }
}
