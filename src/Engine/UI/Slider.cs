using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A horizontal value control, left = <see cref="minValue"/>, right = <see cref="maxValue"/>. The value is kept
/// within the range (reversed bounds count as the same range) and rounded when <see cref="wholeNumbers"/> is on;
/// <see cref="onValueChanged"/> fires only when the stored value really changes, and changing the bounds
/// re-clamps the value (firing when that moves it). Pressing or dragging the pointer on the slider sets the value
/// from the pointer's x within the track (the parent of <see cref="handleRect"/> or <see cref="fillRect"/>, else the
/// slider's own rectangle). The fill is stretched from the left to the value and the handle anchored at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public RectTransform? fillRect;

    public RectTransform? handleRect;

    private float minValueField;
    private float maxValueField = 1f;
    private float valueField;
    private bool wholeNumbersField;

    public UiEvent<float> onValueChanged { get; } = new();

    public float minValue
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

    public float maxValue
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

    public bool wholeNumbers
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
    public float normalizedValue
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

    /// <summary>Sets the value (clamped, rounded) without invoking <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == 0 && IsInteractable())
        {
            SetFromPointer(eventData.position);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == 0 && IsInteractable())
        {
            SetFromPointer(eventData.position);
        }
    }

    /// <summary>Sets the value from a screen point (pixels, bottom-left origin) over the track.</summary>
    public void SetFromPointer(Vector2 screenPoint)
    {
        var track = handleRect?.Transform.Parent?.Entity.GetComponent<RectTransform>()
            ?? fillRect?.Transform.Parent?.Entity.GetComponent<RectTransform>()
            ?? Entity.GetComponent<RectTransform>();
        if (track is null || !track.ScreenToLocal(screenPoint, out var local))
        {
            return;
        }
        var r = track.rect;
        if (r.width <= 0f)
        {
            return;
        }
        normalizedValue = (local.X - r.xMin) / r.width;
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
            onValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        if (fillRect is { IsAlive: true })
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect is { IsAlive: true })
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }
}
