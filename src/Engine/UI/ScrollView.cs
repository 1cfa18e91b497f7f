using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A horizontally paged scroll view. The pages are the active children of <see cref="Content"/>, one
/// viewport wide each, left to right in sibling order; with <see cref="LayoutPages"/> the view sizes and places
/// them (and the content) itself every frame. Dragging moves the pages with the pointer (never past the first
/// or last page); on release it snaps to a whole page — the next or previous one when the drag went beyond
/// <see cref="PageSwipeThreshold"/> of a page, else the nearest — over <see cref="SnapDuration"/> seconds of
/// unscaled time, so it also works while the game is paused. <see cref="OnPageChanged"/> fires when
/// <see cref="CurrentPage"/> changes (on release or <see cref="GoToPage"/>). Drags start only on a raycast
/// target inside the view: give the view a background image (it may be fully transparent) to drag between pages.
/// The view clips its pages to its own rectangle (a <see cref="RectMask"/> is added when missing). On desktop
/// the mouse wheel over the view turns one page per notch (up = previous) when <see cref="WheelTurnsPages"/>.
/// </summary>
public class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The parent of the pages.</summary>
    public RectTransform? Content;

    /// <summary>The visible window; the view's own rectangle when not set.</summary>
    public RectTransform? Viewport;

    public bool LayoutPages = true;

    public float SnapDuration = 0.25f;

    /// <summary>Fraction of a page a drag must cover to turn the page.</summary>
    public float PageSwipeThreshold = 0.2f;

    public bool WheelTurnsPages = true;

    private float position;
    private float snapFrom;
    private float snapTo;
    private float snapElapsed;
    private bool snapping;
    private int dragStartPage;

    public UiEvent<int> OnPageChanged { get; } = new();

    /// <summary>The page the view shows or is snapping to.</summary>
    public int CurrentPage { get; private set; }

    /// <summary>The number of active children of <see cref="Content"/>.</summary>
    public int PageCount
    {
        get
        {
            if (Content is not { IsAlive: true })
            {
                return 0;
            }
            var n = 0;
            var t = Content.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).Entity.ActiveSelf)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>The scroll position in pages (0 = first page fully shown; fractional while moving).</summary>
    public float ScrollPosition => position;

    public bool IsDragging { get; private set; }

    public bool IsSnapping => snapping;

    private RectTransform View => Viewport is { IsAlive: true } v ? v : RectTransform.Ensure(Entity);

    /// <summary>Shows page <paramref name="page"/> (clamped to the pages there are), sliding there when <paramref name="animate"/>.</summary>
    public void GoToPage(int page, bool animate = true)
    {
        var count = PageCount;
        var target = count == 0 ? 0 : Math.Clamp(page, 0, count - 1);
        if (animate && SnapDuration > 0f && MathF.Abs(target - position) > 1e-4f)
        {
            snapFrom = position;
            snapTo = target;
            snapElapsed = 0f;
            snapping = true;
        }
        else
        {
            snapping = false;
            position = target;
        }
        ApplyLayout();
        SetCurrent(target);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        IsDragging = true;
        snapping = false;
        dragStartPage = CurrentPage;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging)
        {
            return;
        }
        var width = View.Rect.Width;
        var view = View;
        if (width <= 0f || !view.ScreenToLocal(eventData.position, out var now) || !view.ScreenToLocal(eventData.position - eventData.Delta, out var before))
        {
            return;
        }
        var max = Math.Max(0, PageCount - 1);
        position = Math.Clamp(position - ((now.X - before.X) / width), 0f, max);
        ApplyLayout();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!IsDragging)
        {
            return;
        }
        IsDragging = false;
        var offset = position - dragStartPage;
        var target = (int)MathF.Round(position);
        if (target == dragStartPage && MathF.Abs(offset) > PageSwipeThreshold)
        {
            target += offset > 0 ? 1 : -1;
        }
        GoToPage(target, true);
    }

    protected internal override void Awake()
    {
        if (Entity.GetComponent<RectTransform>() is null)
        {
            Entity.AddComponent<RectTransform>();
        }
        if (Entity.GetComponent<RectMask>() is null)
        {
            Entity.AddComponent<RectMask>();
        }
    }

    protected internal override void Update()
    {
        var wheel = Input.ScrollDelta;
        // One page per notch; smaller steps (touchpads) wait for the page in progress to arrive.
        if (WheelTurnsPages && wheel != 0f && !IsDragging && (!snapping || MathF.Abs(wheel) >= 1f)
            && View.ContainsScreenPoint(Input.MousePosition))
        {
            GoToPage(CurrentPage + (wheel > 0f ? -1 : 1));
        }
        if (snapping)
        {
            snapElapsed += Clock.UnscaledDeltaTime;
            var t = Math.Clamp(snapElapsed / SnapDuration, 0f, 1f);
            var eased = 1f - ((1f - t) * (1f - t) * (1f - t));
            position = t >= 1f ? snapTo : snapFrom + ((snapTo - snapFrom) * eased);
            snapping = t < 1f;
        }
        var count = PageCount;
        if (!IsDragging && !snapping && count > 0 && position > count - 1)
        {
            // Pages were removed under the view: show the last one left.
            GoToPage(count - 1, false);
        }
        ApplyLayout();
    }

    private void SetCurrent(int page)
    {
        if (page == CurrentPage)
        {
            return;
        }
        CurrentPage = page;
        OnPageChanged.Invoke(page);
    }

    private void ApplyLayout()
    {
        if (Content is not { IsAlive: true })
        {
            return;
        }
        var width = View.Rect.Width;
        if (LayoutPages)
        {
            var t = Content.Transform;
            var index = 0;
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).Entity;
                if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } page)
                {
                    continue;
                }
                page.AnchorMin = Vector2.Zero;
                page.AnchorMax = new Vector2(0f, 1f);
                page.Pivot = new Vector2(0f, 0.5f);
                page.SizeDelta = new Vector2(width, 0f);
                page.AnchoredPosition = new Vector2(index * width, 0f);
                index++;
            }
            Content.AnchorMin = Vector2.Zero;
            Content.AnchorMax = new Vector2(0f, 1f);
            Content.Pivot = new Vector2(0f, 0.5f);
            Content.SizeDelta = new Vector2(Math.Max(1, index) * width, 0f);
        }
        Content.AnchoredPosition = new Vector2(-position * width, Content.AnchoredPosition.Y);
    }
}
