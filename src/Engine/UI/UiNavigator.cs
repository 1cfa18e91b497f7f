namespace Engine.UI;

/// <summary>A direction of keyboard or d-pad navigation between controls.</summary>
public enum NavDirection
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// Keyboard and gamepad reach for every control a pointer can press: the controls are the press and click
/// handlers whose graphic a press on its middle would reach now (so a panel's controls, not what it covers),
/// interactable, inside the window. Tab goes through them in reading order (rows from the top, then left to
/// right) and past the last back to none; the arrows go to the nearest control that way, and at the edge of a
/// paged scroll view to its next page. <see cref="EventSystem.Selected"/> holds the choice, which the backend
/// draws a highlight around; <see cref="Submit"/> presses it as a tap would.
/// One per UI world; the lists it keeps are reused.
/// </summary>
public sealed class UiNavigator
{
    /// <summary>A control taking this share of both sides of the window is a touch panel, pressed by the main button rather than chosen.</summary>
    public const float PanelShare = 0.9f;

    private readonly UiWorld world;
    private readonly List<Entity> targets = new();
    private readonly List<Rect> rects = new();
    private readonly List<int> order = new();

    internal UiNavigator(UiWorld world) => this.world = world;

    /// <summary>The navigator of the current runtime.</summary>
    public static UiNavigator Current => UiWorld.Current.Navigator;

    /// <summary>The controls that can be chosen now, in reading order; refreshed from the current layout.</summary>
    public IReadOnlyList<Entity> Targets
    {
        get
        {
            Collect();
            return targets;
        }
    }

    /// <summary>The chosen control, when it can still be chosen; otherwise the choice is dropped.</summary>
    public Entity? Selected
    {
        get
        {
            var s = world.Events.Selected;
            if (s is null)
            {
                return null;
            }
            Collect();
            if (targets.IndexOf(s) < 0)
            {
                world.Events.Selected = null;
                return null;
            }
            return s;
        }
    }

    /// <summary>Tab: the next control in reading order (the previous with <paramref name="back"/>); past either end, none.</summary>
    public Entity? Step(bool back)
    {
        Collect();
        var at = world.Events.Selected is { } s ? targets.IndexOf(s) : -1;
        int next;
        if (at < 0)
        {
            next = back ? targets.Count - 1 : 0;
        }
        else
        {
            next = back ? at - 1 : at + 1;
        }
        return Choose(next >= 0 && next < targets.Count ? targets[next] : null);
    }

    /// <summary>
    /// An arrow: from the chosen control to the nearest one that way; with nothing chosen, <paramref name="start"/>
    /// when it can be chosen, else the first in reading order. Stays put when there is nothing that way.
    /// </summary>
    public Entity? Move(NavDirection direction, Entity? start = null)
    {
        Collect();
        var at = world.Events.Selected is { } s ? targets.IndexOf(s) : -1;
        if (at < 0)
        {
            var first = start is not null && targets.IndexOf(start) >= 0 ? start : targets.Count > 0 ? targets[0] : null;
            return Choose(first);
        }
        var best = Nearest(at, direction);
        if (best < 0 && direction is NavDirection.Left or NavDirection.Right && TurnPage(targets[at], direction))
        {
            var from = rects[at];
            Collect();
            best = NearestTo(from, direction, wrapAround: true);
        }
        return best < 0 ? targets[at] : Choose(targets[best]);
    }

    /// <summary>Chooses <paramref name="target"/> (none clears the choice).</summary>
    public Entity? Choose(Entity? target)
    {
        world.Events.Selected = target;
        return target;
    }

    /// <summary>Presses <paramref name="target"/> as a tap on it would: down, click, up. False when it takes neither.</summary>
    public bool Press(Entity target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var data = world.Events.Pointer;
        var down = EventSystem.FindHandler<IPointerDownHandler>(target);
        var click = EventSystem.FindHandler<IPointerClickHandler>(target);
        if (down is null && click is null)
        {
            return false;
        }
        if (down is not null)
        {
            foreach (var h in down.GetComponents<IPointerDownHandler>())
            {
                h.OnPointerDown(data);
            }
        }
        if (click is not null)
        {
            foreach (var h in click.GetComponents<IPointerClickHandler>())
            {
                h.OnPointerClick(data);
            }
        }
        if (down is not null)
        {
            foreach (var h in down.GetComponents<IPointerUpHandler>())
            {
                h.OnPointerUp(data);
            }
        }
        return true;
    }

    /// <summary>Presses the chosen control; false when none is chosen.</summary>
    public bool Submit() => Selected is { } s && Press(s);

    private int Nearest(int at, NavDirection direction) => NearestTo(rects[at], direction, wrapAround: false, skip: at);

    /// <summary>
    /// The control whose middle lies most nearly that way from <paramref name="from"/>'s: distance along the way plus
    /// twice the distance across it. <paramref name="wrapAround"/> (after a page turned) takes the nearest across
    /// the way, wherever it lies along it.
    /// </summary>
    private int NearestTo(Rect from, NavDirection direction, bool wrapAround, int skip = -1)
    {
        var c = from.Center;
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < targets.Count; i++)
        {
            if (i == skip)
            {
                continue;
            }
            var d = rects[i].Center - c;
            var (along, across) = direction switch
            {
                NavDirection.Up => (d.Y, d.X),
                NavDirection.Down => (-d.Y, d.X),
                NavDirection.Left => (-d.X, d.Y),
                _ => (d.X, d.Y),
            };
            if (!wrapAround && along <= 1f)
            {
                continue;
            }
            var score = wrapAround ? MathF.Abs(across) + (MathF.Abs(along) * 0.01f) : along + (2f * MathF.Abs(across));
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    private bool TurnPage(Entity from, NavDirection direction)
    {
        var scroll = from.GetComponentInParent<ScrollView>();
        if (scroll is null)
        {
            return false;
        }
        var page = scroll.CurrentPage + (direction == NavDirection.Right ? 1 : -1);
        if (page < 0 || page >= scroll.PageCount)
        {
            return false;
        }
        scroll.GoToPage(page, animate: false);
        world.UpdateLayout(force: true);
        return true;
    }

    private void Collect()
    {
        world.UpdateLayout();
        targets.Clear();
        rects.Clear();
        var input = world.Runtime.Input;
        var w = (float)input.ScreenWidth;
        var h = (float)input.ScreenHeight;
        var list = world.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            var g = item.Graphic;
            if (!item.Raycastable || !g.RaycastTarget || !g.IsActiveAndEnabled)
            {
                continue;
            }
            var handler = EventSystem.FindHandler<IPointerClickHandler>(g.Entity) ?? EventSystem.FindHandler<IPointerDownHandler>(g.Entity);
            if (handler is null || targets.IndexOf(handler) >= 0)
            {
                continue;
            }
            if (handler.GetComponent<Selectable>() is { } sel && !sel.IsInteractable())
            {
                continue;
            }
            if (!CanvasGroup.AllowsInteraction(handler))
            {
                continue;
            }
            var r = g.RectTransform.GetScreenRect();
            if (r.Width >= w * PanelShare && r.Height >= h * PanelShare)
            {
                continue;
            }
            var middle = r.Center;
            if (middle.X < 0f || middle.Y < 0f || middle.X > w || middle.Y > h)
            {
                continue;
            }
            var top = world.Events.RaycastTop(middle);
            if (top is null || !ReferenceEquals(EventSystem.FindHandler<IPointerClickHandler>(top.Entity) ?? EventSystem.FindHandler<IPointerDownHandler>(top.Entity), handler))
            {
                continue;
            }
            targets.Add(handler);
            rects.Add(r);
        }
        SortReadingOrder();
    }

    /// <summary>Rows from the top (middles within half the smaller height of each other share a row), each left to right.</summary>
    private void SortReadingOrder()
    {
        var n = targets.Count;
        if (n < 2)
        {
            return;
        }
        order.Clear();
        for (var i = 0; i < n; i++)
        {
            order.Add(i);
        }
        // An insertion sort: a screen holds a few dozen controls at most, and it needs no comparer object.
        for (var i = 1; i < n; i++)
        {
            var v = order[i];
            var j = i - 1;
            while (j >= 0 && Before(rects[v], rects[order[j]]))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = v;
        }
        for (var i = 0; i < n; i++)
        {
            targets.Add(targets[order[i]]);
            rects.Add(rects[order[i]]);
        }
        targets.RemoveRange(0, n);
        rects.RemoveRange(0, n);
    }

    private static bool Before(Rect a, Rect b)
    {
        var rowGap = Math.Min(a.Height, b.Height) / 2f;
        var dy = a.Center.Y - b.Center.Y;
        if (MathF.Abs(dy) > rowGap)
        {
            return dy > 0f;
        }
        return a.Center.X < b.Center.X;
    }
}
