using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A horizontal value control, left = <see cref="MinValue"/>, right = <see cref="MaxValue"/>. The value is kept
/// within the range (reversed bounds count as the same range) and rounded when <see cref="WholeNumbers"/> is on;
/// <see cref="OnValueChanged"/> fires only when the stored value really changes, and changing the bounds
/// re-clamps the value (firing when that moves it). Pressing or dragging the pointer on the slider sets the value
/// from the pointer's x within the track (the parent of <see cref="HandleRect"/> or <see cref="FillRect"/>, else the
/// slider's own rectangle). The fill is stretched from the left to the value and the handle anchored at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public RectTransform? FillRect;

    public RectTransform? HandleRect;

    private float minValueField;
    private float maxValueField = 1f;
    private float valueField;
    private bool wholeNumbersField;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValueField;
        set
        {
            if (!float.IsFinite(value) || value == minValueField)
            {
                return;
            }
            minValueField = value;
            Set(valueField, true);
        }
    }

    public float MaxValue
    {
        get => maxValueField;
        set
        {
            if (!float.IsFinite(value) || value == maxValueField)
            {
                return;
            }
            maxValueField = value;
            Set(valueField, true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbersField;
        set
        {
            if (value == wholeNumbersField)
            {
                return;
            }
            wholeNumbersField = value;
            Set(valueField, true);
        }
    }

    public float value
    {
        get => valueField;
        set => Set(value, true);
    }

    /// <summary>The value mapped to 0..1 across the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get
        {
            var (lo, hi) = Ends;
            return hi - lo <= 0f ? 0f : (valueField - lo) / (hi - lo);
        }
        set
        {
            var (lo, hi) = Ends;
            Set(lo + ((hi - lo) * Math.Clamp(value, 0f, 1f)), true);
        }
    }

    /// <summary>Sets the value (clamped, rounded) without invoking <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == 0 && IsInteractable())
        {
            SetFromPointer(eventData.position);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == 0 && IsInteractable())
        {
            SetFromPointer(eventData.position);
        }
    }

    /// <summary>Sets the value from a screen point (pixels, bottom-left origin) over the track.</summary>
    public void SetFromPointer(Vector2 screenPoint)
    {
        var track = HandleRect?.Transform.Parent?.Entity.GetComponent<RectTransform>()
            ?? FillRect?.Transform.Parent?.Entity.GetComponent<RectTransform>()
            ?? Entity.GetComponent<RectTransform>();
        if (track is null || !track.ScreenToLocal(screenPoint, out var local))
        {
            return;
        }
        var r = track.Rect;
        if (r.Width <= 0f)
        {
            return;
        }
        NormalizedValue = (local.X - r.XMin) / r.Width;
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    // The fill and handle may be assigned after creation; keeping them in step each frame is cheap.
    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        UpdateVisuals();
    }

    /// <summary>The range's ends in order, whichever way round min and max were set.</summary>
    private (float Low, float High) Ends => (Math.Min(minValueField, maxValueField), Math.Max(minValueField, maxValueField));

    private void Set(float input, bool notify)
    {
        if (float.IsNaN(input))
        {
            return;
        }
        var (lo, hi) = Ends;
        var v = Math.Clamp(input, lo, hi);
        if (wholeNumbersField)
        {
            var first = MathF.Ceiling(lo);
            var last = MathF.Floor(hi);
            // A range without a whole number in it keeps its lower end.
            v = first <= last ? Math.Clamp(MathF.Round(v, MidpointRounding.AwayFromZero), first, last) : lo;
        }
        if (v == valueField)
        {
            return;
        }
        valueField = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect is { IsAlive: true })
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        }
        if (HandleRect is { IsAlive: true })
        {
            HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }
}
