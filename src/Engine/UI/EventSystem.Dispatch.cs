/*
 * Delivers pointer events to handler components. Press, Move and Release choose an entity with
 * FindHandler, which climbs the hierarchy, then Execute calls the enabled handlers on that entity
 * alone; Bubble joins both steps for pointer-down. Each event has a stateless struct, passed as a
 * type argument, that selects the interface method to call.
 */
namespace Engine.UI;

public sealed partial class EventSystem
{
    private interface ICall<in T>
    {
        void Call(T handler, PointerEventData data);
    }

    /// <summary>The first entity from <paramref name="start"/> up through its ancestors with an enabled <typeparamref name="T"/>.</summary>
    public static Entity? FindHandler<T>(Entity? start)
        where T : class
    {
        // A null start skips the loop, so a press that hit no graphic finds no handler.
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var components = t.Entity.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // A disabled handler does not end the climb; an ancestor can still take the event.
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return t.Entity;
                }
            }
        }
        return null;
    }

    private static Entity? Bubble<T, TCall>(Entity? start, PointerEventData data)
        where T : class
        where TCall : struct, ICall<T>
    {
        var target = FindHandler<T>(start);
        if (target is not null)
        {
            Execute<T, TCall>(target, data);
        }
        // Returned even if a handler threw or destroyed the entity, so Move and Release check
        // IsAlive before using it.
        return target;
    }

    private static void Execute<T, TCall>(Entity entity, PointerEventData data)
        where T : class
        where TCall : struct, ICall<T>
    {
        var components = entity.Components;
        // Handlers may add components; only those present at the start are called.
        var count = components.Count;
        // The second bound is read again each pass because a handler may remove components: if 3
        // shrink to 2, index 2 is never read.
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                // Caught per handler, so the remaining ones still run and Release still reaches
                // the lines that clear the press.
                try
                {
                    default(TCall).Call(handler, data);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"A UI pointer handler on '{entity.Name}' failed");
                }
            }
        }
    }

    private readonly struct DownCall : ICall<IPointerDownHandler>
    {
        public void Call(IPointerDownHandler handler, PointerEventData data) => handler.OnPointerDown(data);
    }

    private readonly struct UpCall : ICall<IPointerUpHandler>
    {
        public void Call(IPointerUpHandler handler, PointerEventData data) => handler.OnPointerUp(data);
    }

    private readonly struct ClickCall : ICall<IPointerClickHandler>
    {
        public void Call(IPointerClickHandler handler, PointerEventData data) => handler.OnPointerClick(data);
    }

    /// <summary>
    /// Move runs this on the drag candidate only; if that entity handles just IDragHandler, nothing
    /// is called and no ancestor is tried.
    /// </summary>
    private readonly struct BeginDragCall : ICall<IBeginDragHandler>
    {
        public void Call(IBeginDragHandler handler, PointerEventData data) => handler.OnBeginDrag(data);
    }

    private readonly struct DragCall : ICall<IDragHandler>
    {
        public void Call(IDragHandler handler, PointerEventData data) => handler.OnDrag(data);
    }

    private readonly struct EndDragCall : ICall<IEndDragHandler>
    {
        public void Call(IEndDragHandler handler, PointerEventData data) => handler.OnEndDrag(data);
    }
}
