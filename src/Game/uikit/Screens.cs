/*
 * Holds the result screens and tutorial hints that ProtoUIManager shows and hides by switching
 * their entities on and off. The result screens fill in their text first and then call the
 * inherited Show. The hints set their text and record the target's position in Start; Update then
 * moves the target relative to that position, and a hint without a target only shows its text.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace QuillonProtoUI.Core;

public enum TutorialType
{
    Slide = 0,
    Swerve = 1,
    Swipe = 2,
}

/// <summary>A kit screen: shown by activating its own entity.</summary>
public class ScreenBase : Component
{
    public virtual void Show() => Entity.SetActive(true);

    public virtual void Hide() => Entity.SetActive(false);
}

public class ScreenFail : ScreenBase
{
    public Label? reasonText;

    /// <summary>
    /// An overload, not an override: calling the parameterless Show instead leaves the label's
    /// previous text in place.
    /// </summary>
    public void Show(string reason)
    {
        if (reasonText is not null)
        {
            reasonText.text = reason;
        }
        Show();
    }
}

public class ScreenSuccess : ScreenBase
{
    public Label? levelText;

    /// <summary>Shows "Level n" with the number as given (callers pass the number to display).</summary>
    public void Show(int level)
    {
        if (levelText is not null)
        {
            levelText.text = string.Format(CultureInfo.CurrentCulture, "Level {0}", level);
        }
        Show();
    }
}

/// <summary>A hint sliding back and forth along <see cref="axis"/>.</summary>
public class ScreenTutorialSlide : ScreenBase
{
    public Label? tutorialText;
    public string message = "Slide to MOVE";
    public Transform? target;
    /// <summary>
    /// Not normalised, so its length scales the travel together with amplitude.
    /// </summary>
    public Vector3 axis = new(1, 0, 0);
    public float speed = 3;
    public float amplitude = 100;
    private Vector3 start;

    protected override void Start()
    {
        if (target is not null)
        {
            start = target.LocalPosition;
        }
        if (tutorialText is not null)
        {
            tutorialText.text = message;
        }
    }

    protected override void Update()
    {
        if (target is not null)
        {
            // The sine swings the offset from -amplitude to +amplitude along the axis. A full
            // cycle takes 2π / speed seconds, about 2.1 at speed 3.
            target.LocalPosition = start + (axis * (MathF.Sin(Clock.Time * speed) * amplitude));
        }
    }
}

/// <summary>A hint tracing a figure-eight around its start.</summary>
public class ScreenTutorialSwerve : ScreenBase
{
    public Label? tutorialText;
    public string message = "Slide to MOVE";
    public Transform? target;
    public float radius = 100;
    public float speed = 1;
    private RectTransform? rect;
    private Vector2 start;

    protected override void Start()
    {
        rect = target?.Entity.GetComponent<RectTransform>();
        if (rect is not null)
        {
            start = rect.AnchoredPosition;
        }
        if (tutorialText is not null)
        {
            tutorialText.text = message;
        }
    }

    protected override void Update()
    {
        if (rect is null)
        {
            return;
        }
        var t = Clock.Time * speed;
        // The divisor stays between 2 and 4, so it cannot reach zero. With radius 100, t = 0 gives
        // the offset (200, 0), t = π/4 about (94, 67) and t = π/2 the crossing point (0, 0).
        var s = 2f / (3f - MathF.Cos(2 * t));
        rect.AnchoredPosition = start + new Vector2(radius * 2 * MathF.Cos(t) * s, radius * s * MathF.Sin(2 * t));
    }
}

/// <summary>A hint swiping from start to end, resting at the end for <see cref="delay"/> seconds.</summary>
public class ScreenTutorialSwipe : ScreenBase
{
    public Label? tutorialText;
    public string message = "Swipe to MOVE";
    public Transform? target;
    public Vector3 direction = new(1, 0, 0);
    public float amplitude = 100;
    public float duration = 0.5f;
    public float delay = 1;
    private Vector3 start;
    private Vector3 end;
    private float counter;

    protected override void Start()
    {
        if (target is not null)
        {
            // Moves the target back by half the stroke, so its placed position becomes the
            // midpoint: placed at x 0 with amplitude 100, it runs from -50 to 50.
            target.LocalPosition -= direction * amplitude / 2;
            start = target.LocalPosition;
            end = start + (direction * amplitude);
        }
        if (tutorialText is not null)
        {
            tutorialText.text = message;
        }
    }

    protected override void Update()
    {
        counter += Clock.DeltaTime;
        // One cycle lasts delay + duration, 1.5 seconds by default. The frame that resets the
        // counter leaves the target where it is; the next one begins the stroke again.
        if (counter >= delay + duration)
        {
            counter = 0;
            return;
        }
        if (counter > duration || target is null)
        {
            return;
        }
        var x = Math.Clamp(counter % duration / duration, 0f, 1f);
        // Smoothstep eases both ends: a quarter of the time covers about 0.16 of the way, half of
        // it 0.5.
        var s = x * x * (3 - (2 * x));
        target.LocalPosition = start + ((end - start) * s);
    }
}
