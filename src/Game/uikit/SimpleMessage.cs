/*
 * Shows a text on a Label for a set time, scaling it in and out with tweens. Show fills the label,
 * starts the pop-in and sets a countdown in _elapsedTime; Update runs that down and calls Hide,
 * which disables the label once its pop-out has ended. Start looks up the label and hides it
 * unless Show has already run.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>Options of a kit message's text.</summary>
public readonly record struct ProtoUIFontOptions(float size, Color color)
{
    public ProtoUIFontOptions(float size)
        : this(size, Color.White)
    {
    }

    public ProtoUIFontOptions(Color color)
        : this(64f, color)
    {
    }
}

/// <summary>
/// A short animated text: pops in, stays for a duration (or until hidden when the duration is not positive),
/// then pops out.
/// </summary>
public class SimpleMessage : Component
{
    public Label? _textfield;
    public float _elapsedTime;
    private bool shown;

    protected override void Start()
    {
        _textfield ??= GetComponent<Label>();
        // A message asked for before this first frame (by a component created earlier) stays shown.
        if (_textfield is not null && !shown)
        {
            _textfield.Enabled = false;
        }
    }

    public void Show(string message, float duration, float verticalAlignment, ProtoUIFontOptions options)
    {
        ApplyOptions(options);
        Show(message, duration, verticalAlignment);
    }

    public void ApplyOptions(ProtoUIFontOptions options)
    {
        if (_textfield is not null)
        {
            _textfield.FontSize = options.size;
            _textfield.color = options.color;
        }
    }

    public void Show(string message, float duration, float verticalAlignment)
    {
        _textfield ??= GetComponent<Label>();
        if (_textfield is null)
        {
            return;
        }
        shown = true;
        _textfield.Enabled = true;
        _textfield.text = message;
        // The pivot runs against the alignment: 0 gives a pivot y of 1, and 0.25 gives 0.75.
        _textfield.RectTransform.Pivot = new Vector2(0.5f, 1 - verticalAlignment);
        // Subtracting a frame's time leaves float.MaxValue unchanged, since the step is far below
        // its precision, so this countdown never ends.
        _elapsedTime = duration <= 0 ? float.MaxValue : duration;
        var t = _textfield.Transform;
        // A pop-out still under way would otherwise disable the label when it completes, in the
        // middle of the new message.
        t.KillTweens();
        t.LocalScale = new Vector3(0.3f);
        t.ScaleTo(1f, 0.12f).SetEase(Ease.OutBack);
    }

    public void Hide()
    {
        if (_textfield is null)
        {
            return;
        }
        var label = _textfield;
        label.Transform.KillTweens();
        label.Transform.ScaleTo(0f, 0.12f).SetEase(Ease.InBack).OnComplete(() => label.Enabled = false);
    }

    protected override void Update()
    {
        if (_elapsedTime > 0)
        {
            _elapsedTime -= Clock.DeltaTime;
        }
        else if (_elapsedTime < 0)
        {
            // Zero is the idle value that neither branch acts on, so the timer does not call Hide
            // again in the next frame.
            _elapsedTime = 0;
            Hide();
        }
    }
}
