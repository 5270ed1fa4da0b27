using System.Buffers;

namespace Tessix.Engine.UI;

/// <summary>
/// Sends events to the handler components of objects. A handler is an active and enabled component that
/// implements the handler interface; a handler that throws is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnterHandler = (h, d) => h.OnPointerEnter(Pointer(d));
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExitHandler = (h, d) => h.OnPointerExit(Pointer(d));
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDownHandler = (h, d) => h.OnPointerDown(Pointer(d));
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUpHandler = (h, d) => h.OnPointerUp(Pointer(d));
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClickHandler = (h, d) => h.OnPointerClick(Pointer(d));
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDragHandler = (h, d) => h.OnInitializePotentialDrag(Pointer(d));
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDragHandler = (h, d) => h.OnBeginDrag(Pointer(d));
    public static readonly Action<IDragHandler, BaseEventData> DragHandler = (h, d) => h.OnDrag(Pointer(d));
    public static readonly Action<IEndDragHandler, BaseEventData> EndDragHandler = (h, d) => h.OnEndDrag(Pointer(d));
    public static readonly Action<IDropHandler, BaseEventData> DropHandler = (h, d) => h.OnDrop(Pointer(d));
    public static readonly Action<IScrollHandler, BaseEventData> ScrollHandler = (h, d) => h.OnScroll(Pointer(d));
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelectedHandler = (h, d) => h.OnUpdateSelected(d);
    public static readonly Action<ISelectHandler, BaseEventData> SelectHandler = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> DeselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly Action<IMoveHandler, BaseEventData> MoveHandler = (h, d) => h.OnMove(Axis(d));
    public static readonly Action<ISubmitHandler, BaseEventData> SubmitHandler = (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> CancelHandler = (h, d) => h.OnCancel(d);

    /// <summary>Calls every handler of type <typeparamref name="T"/> on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed)
            return false;
        var components = target.Components;
        var count = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i]))
                count++;
        }
        if (count == 0)
            return false;
        // Handlers may add or remove components: they are called from a snapshot, rented, because the pointer's
        // hover and drag send events every frame.
        var handlers = ArrayPool<T>.Shared.Rent(count);
        var found = 0;
        for (var i = 0; i < components.Count && found < count; i++)
        {
            if (components[i] is T handler && IsLive(components[i]))
                handlers[found++] = handler;
        }
        try
        {
            for (var i = 0; i < found; i++)
            {
                try
                {
                    functor(handlers[i], eventData);
                }
                catch (Exception exception)
                {
                    target.Host.Log.Write(LogLevel.Error, $"{handlers[i].GetType().Name} on '{target.Name}' failed handling {typeof(T).Name}: {exception}");
                }
            }
        }
        finally
        {
            Array.Clear(handlers, 0, found);
            ArrayPool<T>.Shared.Return(handlers);
        }
        if (Announced<T>.Verb is { } verb)
            target.Host.Log.Write(LogLevel.Info, $"UI {verb} '{target.Name}'");
        return true;
    }

    // The pointer events a player's action ends in are logged once each, so a run can be followed (and
    // watched by the window tests) without logging every hover and drag step.
    private static class Announced<T>
    {
        public static readonly string? Verb =
            typeof(T) == typeof(IPointerDownHandler) ? "press" :
            typeof(T) == typeof(IPointerClickHandler) ? "click" :
            typeof(T) == typeof(IBeginDragHandler) ? "drag" :
            typeof(T) == typeof(IEndDragHandler) ? "drag end" :
            typeof(T) == typeof(ISubmitHandler) ? "submit" : null;
    }

    /// <summary>Sends to the first object from <paramref name="root"/> up the hierarchy that handles the event; answers that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
        {
            if (Execute(t.SceneObject, eventData, functor))
                return t.SceneObject;
        }
        return null;
    }

    /// <summary>The first object from <paramref name="root"/> up the hierarchy that would handle the event.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || root.IsDestroyed)
            return null;
        for (var t = root.Transform; t is not null; t = t.Parent)
        {
            if (CanHandleEvent<T>(t.SceneObject))
                return t.SceneObject;
        }
        return null;
    }

    public static bool CanHandleEvent<T>(SceneObject target) where T : class, IEventSystemHandler
    {
        foreach (var component in target.Components)
        {
            if (component is T && IsLive(component))
                return true;
        }
        return false;
    }

    private static bool IsLive(Component component) =>
        component is Behaviour behaviour ? behaviour.IsActiveAndEnabled : component.IsActiveAndEnabled;

    private static PointerEventData Pointer(BaseEventData data) =>
        data as PointerEventData ?? throw new ArgumentException($"A pointer event needs a {nameof(PointerEventData)}, not {data.GetType().Name}.");

    private static AxisEventData Axis(BaseEventData data) =>
        data as AxisEventData ?? throw new ArgumentException($"A move event needs an {nameof(AxisEventData)}, not {data.GetType().Name}.");
}
