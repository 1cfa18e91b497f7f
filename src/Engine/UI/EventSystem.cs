using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the primary pointer (button 0 of <see cref="Input"/>) into UI events, once per frame, early: the first
/// canvas to update calls <see cref="Process"/> (canvases run ahead of ordinary components), so handlers see
/// this frame's press. The target is the top-most raycast-target graphic under the pointer — canvases by sort
/// order, then hierarchy draw order, last drawn first — and each event bubbles from that graphic's entity up
/// through its ancestors to the first entity with an enabled handler of the event, where every such handler runs.
/// <list type="bullet">
/// <item>Down: the press target; up goes to the entity that took the down (else the click target), wherever
/// the pointer is on release.</item>
/// <item>Click: on release over the same click handler that was under the press, unless a drag began.</item>
/// <item>Drag: once the pointer moves <see cref="DragThreshold"/> pixels from the press, the nearest drag
/// handler above the press target gets begin, then a drag call on every frame of movement, then end on release.</item>
/// </list>
/// While an overlay blocks input (or the event system is disabled) the pointer counts as released, and a press
/// cut short that way is no click.
/// <para>Each frame also answers whether this frame's press belongs to the UI or to the world behind it
/// (<see cref="PressTakenByUI"/>, <see cref="WorldPressDown"/>, <see cref="WorldPressHeld"/>): a press on a
/// raycast-target element, or any press while an overlay blocks input, is the UI's, and so is the hold that
/// follows it. Game code that acts on a bare press (launching, steering) asks these instead of <see cref="Input"/>.</para>
/// <para>A multiple tap belongs to the screen its first tap was aimed at: presses that follow each other within
/// <see cref="TapBurstSeconds"/> and land within <see cref="TapBurstRadius"/> of each other form one burst, and once the screen has been replaced since the burst began
/// (<see cref="ScreenReplaced"/>, or an overlay coming or going) the burst's later presses on UI elements are taken
/// and dropped.
/// A press after a pause starts a burst of its own and acts at once, however soon after the screen appeared.</para>
/// </summary>
public sealed partial class EventSystem
{
    private readonly UiWorld world;
    private int processedFrame = -1;
    private bool pressed;
    private bool hasLastPosition;
    private Vector2 lastPosition;
    private Entity? pressClickTarget;
    private Entity? dragCandidate;
    private bool passToWorld;
    private bool worldHeld;
    private int screenStamp;
    private int burstStamp;
    private float lastDownAt = float.NegativeInfinity;
    private Vector2 lastDownPosition;
    private bool wasBlocked;
    private bool staleDown;

    internal EventSystem(UiWorld world) => this.world = world;

    /// <summary>The event system of the current runtime.</summary>
    public static EventSystem current => UiWorld.Current.Events;

    /// <summary>When false the pointer reaches no UI element (presses in flight are released).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Screen pixels the pointer must travel while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// Longest gap, in unscaled seconds, between two presses of one multiple tap: taps of a double or triple tap
    /// come about 0.15 s apart, and nobody sees a new screen and aims at it that fast.
    /// </summary>
    public float TapBurstSeconds { get; set; } = 0.3f;

    /// <summary>
    /// Farthest the taps of one multiple tap land from each other, as a share of the screen's longer side: a finger
    /// tapping again hits nearly the same spot, while a tap elsewhere is aimed at something new.
    /// </summary>
    public float TapBurstRadius { get; set; } = 0.06f;

    /// <summary>True when this frame's press was dropped as the late tap of a multiple tap aimed at a screen since replaced.</summary>
    public bool PressDroppedAsStale => staleDown;

    /// <summary>
    /// Tells the event system that what the player sees was replaced (a screen shown or hidden, a panel opened or
    /// closed): later taps of a multiple tap begun before act on nothing.
    /// </summary>
    public void ScreenReplaced() => screenStamp++;

    /// <summary>The pointer state of this frame (reused; read it inside handlers).</summary>
    public PointerEventData Pointer { get; } = new();

    /// <summary>
    /// The control chosen by keyboard or gamepad (<see cref="UiNavigator"/>), which the backend highlights; none
    /// until the player navigates, and dropped again as soon as the pointer moves or presses.
    /// </summary>
    public Entity? Selected { get; set; }

    /// <summary>True when the pointer was over a raycast-target UI element at this frame's processing.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>True while a press that started on a UI element is held.</summary>
    public bool IsPointerCaptured => pressed && Pointer.PointerPress is not null;

    /// <summary>True when the primary pointer went down this frame on a UI element or under a blocking overlay.</summary>
    public bool PressTakenByUI
    {
        get
        {
            Process();
            return pressTakenByUI;
        }
    }

    /// <summary>True when the primary pointer went down this frame and no UI element or overlay took the press.</summary>
    public bool WorldPressDown
    {
        get
        {
            Process();
            return worldPressDown;
        }
    }

    /// <summary>True while the primary pointer is held by a press that went to the world, not to the UI.</summary>
    public bool WorldPressHeld
    {
        get
        {
            Process();
            return worldHeld;
        }
    }

    private bool pressTakenByUI;
    private bool worldPressDown;

    /// <summary>
    /// Called by a pointer-down handler to let the press it took count for the world too (a touch panel whose
    /// press also starts play). Ignored outside this frame's press.
    /// </summary>
    public void PassPressToWorld() => passToWorld = true;

    /// <summary>The top-most graphic under <paramref name="screenPoint"/> that takes the pointer, from the current layout.</summary>
    public Graphic? RaycastTop(Vector2 screenPoint)
    {
        var list = world.DrawList;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            var g = item.Graphic;
            if (!item.Raycastable || !g.RaycastTarget || !g.IsActiveAndEnabled)
            {
                continue;
            }
            if (item.Clipped && !Inside(item.ClipRect, screenPoint))
            {
                continue;
            }
            if (g.Raycast(screenPoint))
            {
                return g;
            }
        }
        return null;
    }

    /// <summary>Runs this frame's pointer events; later calls in the same frame do nothing.</summary>
    public void Process()
    {
        var frame = world.Runtime.Clock.FrameCount;
        if (frame == processedFrame)
        {
            return;
        }
        processedFrame = frame;
        world.UpdateLayout();

        var position = Input.MousePosition;
        var data = Pointer;
        data.Button = 0;
        data.Delta = hasLastPosition ? position - lastPosition : Vector2.Zero;
        data.position = position;
        lastPosition = position;
        hasLastPosition = true;

        // Under a blocking overlay nothing of the UI is hit: a press in flight ends without a click.
        var hit = Enabled && !Input.IsBlocked ? RaycastTop(position) : null;
        data.PointerCurrentRaycast = hit;
        IsPointerOverUI = hit is not null;

        var down = Enabled && Input.GetMouseButtonDown(0);
        var held = Enabled && Input.GetMouseButton(0);
        if (down || data.Delta != Vector2.Zero)
        {
            // The pointer is back in use: the keyboard's highlight would only be in the way.
            Selected = null;
        }
        passToWorld = false;
        // Only a press on the UI can be a screen's: a late tap into the world (a hold to steer) is left alone.
        staleDown = IsStale(world.Runtime.Input.GetMouseButtonDown(0)) && hit is not null;
        if (down && !pressed && !staleDown)
        {
            Press(hit, position);
        }
        ClassifyPress(hit);
        if (pressed && held)
        {
            Move(position);
        }
        if (pressed && (!held || Input.GetMouseButtonUp(0)))
        {
            Release(hit, Enabled && !Input.IsBlocked);
        }
    }

    /// <summary>
    /// Whether this frame's press (read from the unfiltered source, so taps on an overlay count) is a late tap of a
    /// burst whose screen has been replaced; keeps the burst's bookkeeping.
    /// </summary>
    private bool IsStale(bool rawDown)
    {
        var blocked = Input.IsBlocked;
        if (blocked != wasBlocked)
        {
            wasBlocked = blocked;
            screenStamp++;
        }
        if (!rawDown)
        {
            return false;
        }
        var now = world.Runtime.Clock.UnscaledTime;
        var source = world.Runtime.Input;
        var position = source.MousePosition;
        var radius = TapBurstRadius * Math.Max(source.ScreenWidth, source.ScreenHeight);
        var inBurst = now - lastDownAt < TapBurstSeconds && Vector2.DistanceSquared(position, lastDownPosition) <= radius * radius;
        lastDownAt = now;
        lastDownPosition = position;
        if (!inBurst)
        {
            burstStamp = screenStamp;
            return false;
        }
        return burstStamp != screenStamp;
    }

    /// <summary>Whose this frame's press is, and whether the world's hold goes on; reads the unfiltered source so a press under an overlay counts as the overlay's.</summary>
    private void ClassifyPress(Graphic? hit)
    {
        var source = world.Runtime.Input;
        var rawDown = source.GetMouseButtonDown(0);
        var taken = rawDown && (Input.IsBlocked || staleDown || (hit is not null && !passToWorld));
        passToWorld = false;
        pressTakenByUI = taken;
        worldPressDown = rawDown && !taken;
        if (worldPressDown)
        {
            worldHeld = true;
        }
        else if (rawDown || !Input.GetMouseButton(0))
        {
            worldHeld = false;
        }
    }

    private void Press(Graphic? hit, Vector2 position)
    {
        var data = Pointer;
        pressed = true;
        data.PressPosition = position;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.PointerDrag = null;
        var start = hit?.Entity;
        var downTarget = Bubble<IPointerDownHandler, DownCall>(start, data);
        pressClickTarget = FindHandler<IPointerClickHandler>(start);
        data.PointerPress = downTarget ?? pressClickTarget;
        dragCandidate = FindHandler<IDragHandler>(start) ?? FindHandler<IBeginDragHandler>(start);
    }

    private void Move(Vector2 position)
    {
        var data = Pointer;
        if (!data.Dragging && dragCandidate is { IsAlive: true } && Vector2.Distance(position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            data.EligibleForClick = false;
            data.PointerDrag = dragCandidate;
            Execute<IBeginDragHandler, BeginDragCall>(dragCandidate, data);
        }
        if (data.Dragging && data.Delta != Vector2.Zero && data.PointerDrag is { IsAlive: true } target)
        {
            Execute<IDragHandler, DragCall>(target, data);
        }
    }

    private void Release(Graphic? hit, bool mayClick)
    {
        var data = Pointer;
        pressed = false;
        if (data.PointerPress is { IsAlive: true } press)
        {
            Execute<IPointerUpHandler, UpCall>(press, data);
        }
        var clickNow = FindHandler<IPointerClickHandler>(hit?.Entity);
        if (mayClick && data.EligibleForClick && pressClickTarget is { IsAlive: true } && ReferenceEquals(clickNow, pressClickTarget))
        {
            Execute<IPointerClickHandler, ClickCall>(clickNow, data);
        }
        if (data.Dragging && data.PointerDrag is { IsAlive: true } drag)
        {
            Execute<IEndDragHandler, EndDragCall>(drag, data);
        }
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        pressClickTarget = null;
        dragCandidate = null;
    }

    private static bool Inside(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
}
