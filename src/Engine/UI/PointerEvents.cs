using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The pointer as the event system saw it this frame. One instance per event system, reused every frame:
/// read it inside the handler, do not keep it. Positions are screen pixels, origin bottom-left.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>0 = primary (touch / left mouse).</summary>
    public int Button { get; internal set; }

    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The graphic under the pointer (top-most raycast target), or null.</summary>
    public Graphic? PointerCurrentRaycast { get; internal set; }

    /// <summary>The entity that took the pointer-down (or, failing that, the click target), while pressed.</summary>
    public Entity? PointerPress { get; internal set; }

    /// <summary>The entity receiving drag events, while a drag runs.</summary>
    public Entity? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag began: the release then is no click.</summary>
    public bool EligibleForClick { get; internal set; }
}

/// <summary>Receives the pointer going down on this element or a descendant that does not handle it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives the release of a press that went down on this element (wherever the pointer is then).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives a press and release on the same element, without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Receives the start of a drag: the pointer moved beyond the drag threshold while pressed.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Receives every frame of a drag in which the pointer moved.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
