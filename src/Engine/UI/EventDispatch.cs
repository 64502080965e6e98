/*
 * Routes pointer, drag, scroll and selection events to components through one shared path. Each
 * event method pairs a handler interface with a Kind and calls Send, which walks the object's
 * components and lets Invoke make the matching interface call. Send never climbs the hierarchy: a
 * caller that wants the nearest handler finds it first with GetEventHandler, as the two Hierarchy
 * methods do. No state is kept between calls.
 */
namespace Korvath.Engine.UI;

/// <summary>
/// Sends UI events to handler components without allocating: to every enabled handler on one object, or to
/// the nearest object from a start object up that has one.
/// </summary>
public static class EventDispatch
{
    /// <summary>Whether <paramref name="go"/> has an enabled component implementing <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(GameObject? go) where T : class
    {
        if (go is null || go._destroyed || !go._activeInHierarchy)
            return false;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i]))
                return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="start"/> up (itself included) that handles <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class
    {
        if (start is null || start._destroyed)
            return null;
        // A disabled handler or an inactive object doesn't end the climb. For a click on a label
        // under a Button, the label has no click handler, so the loop moves to the parent and
        // returns the Button's object.
        for (var t = start._transform; t is not null; t = t._parent)
            if (CanHandle<T>(t._gameObject))
                return t._gameObject;
        return null;
    }

    public static bool PointerDown(GameObject? go, PointerEventData e) => Send<IPointerDownHandler>(go, e, Kind.Down);

    public static bool PointerUp(GameObject? go, PointerEventData e) => Send<IPointerUpHandler>(go, e, Kind.Up);

    public static bool PointerClick(GameObject? go, PointerEventData e) => Send<IPointerClickHandler>(go, e, Kind.Click);

    public static bool PointerEnter(GameObject? go, PointerEventData e) => Send<IPointerEnterHandler>(go, e, Kind.Enter);

    public static bool PointerExit(GameObject? go, PointerEventData e) => Send<IPointerExitHandler>(go, e, Kind.Exit);

    public static bool InitializePotentialDrag(GameObject? go, PointerEventData e) => Send<IInitializePotentialDragHandler>(go, e, Kind.Potential);

    public static bool BeginDrag(GameObject? go, PointerEventData e) => Send<IBeginDragHandler>(go, e, Kind.BeginDrag);

    public static bool Drag(GameObject? go, PointerEventData e) => Send<IDragHandler>(go, e, Kind.Drag);

    public static bool EndDrag(GameObject? go, PointerEventData e) => Send<IEndDragHandler>(go, e, Kind.EndDrag);

    public static bool Scroll(GameObject? go, PointerEventData e) => Send<IScrollHandler>(go, e, Kind.Scroll);

    internal static bool Select(GameObject? go, PointerEventData? e) => Send<ISelectHandler>(go, e, Kind.Select);

    internal static bool Deselect(GameObject? go, PointerEventData? e) => Send<IDeselectHandler>(go, e, Kind.Deselect);

    /// <summary>Sends to the nearest handler from <paramref name="start"/> up; returns the object that took it.</summary>
    internal static GameObject? PointerDownHierarchy(GameObject? start, PointerEventData e)
    {
        // The returned object only shows that a live handler was found; the result stays the same
        // if that handler throws.
        var target = GetEventHandler<IPointerDownHandler>(start);
        if (target is not null)
            PointerDown(target, e);
        return target;
    }

    internal static GameObject? ScrollHierarchy(GameObject? start, PointerEventData e)
    {
        var target = GetEventHandler<IScrollHandler>(start);
        if (target is not null)
            Scroll(target, e);
        return target;
    }

    /// <summary>
    /// Passing a value instead of a delegate lets Send stay generic without allocating a closure
    /// per event. The names also appear in the logged error text.
    /// </summary>
    private enum Kind
    {
        Down,
        Up,
        Click,
        Enter,
        Exit,
        Potential,
        BeginDrag,
        Drag,
        EndDrag,
        Scroll,
        Select,
        Deselect,
    }

    /// <summary>
    /// Returns true once a live handler has been reached, even if it throws, and false for a null
    /// or destroyed object.
    /// </summary>
    private static bool Send<T>(GameObject? go, PointerEventData? e, Kind kind) where T : class
    {
        if (go is null || go._destroyed)
            return false;
        bool handled = false;
        var comps = go._components;
        // Count and liveness are read again on each pass, because a handler may destroy, disable
        // or remove components while the loop runs.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !IsLive(c))
                continue;
            handled = true;
            // Caught per component, so one failing handler is logged and the remaining ones still
            // get the event.
            try
            {
                Invoke(handler, e, kind);
            }
            catch (Exception ex)
            {
                Log.Exception($"UI: {c.GetType().Name} threw in its {kind} handler.", ex, c);
            }
        }
        return handled;
    }

    /// <summary>
    /// The kind must match the interface Send tested for; a mismatched pair would fail the cast,
    /// and Send would log it as a handler error.
    /// </summary>
    private static void Invoke(object handler, PointerEventData? e, Kind kind)
    {
        switch (kind)
        {
            case Kind.Down: ((IPointerDownHandler)handler).OnPointerDown(e!); break;
            case Kind.Up: ((IPointerUpHandler)handler).OnPointerUp(e!); break;
            case Kind.Click: ((IPointerClickHandler)handler).OnPointerClick(e!); break;
            case Kind.Enter: ((IPointerEnterHandler)handler).OnPointerEnter(e!); break;
            case Kind.Exit: ((IPointerExitHandler)handler).OnPointerExit(e!); break;
            case Kind.Potential: ((IInitializePotentialDragHandler)handler).OnInitializePotentialDrag(e!); break;
            case Kind.BeginDrag: ((IBeginDragHandler)handler).OnBeginDrag(e!); break;
            case Kind.Drag: ((IDragHandler)handler).OnDrag(e!); break;
            case Kind.EndDrag: ((IEndDragHandler)handler).OnEndDrag(e!); break;
            case Kind.Scroll: ((IScrollHandler)handler).OnScroll(e!); break;
            // Selection can change without a pointer, so these two kinds pass a possibly null
            // event on; the others require one by signature.
            case Kind.Select: ((ISelectHandler)handler).OnSelect(e); break;
            case Kind.Deselect: ((IDeselectHandler)handler).OnDeselect(e); break;
        }
    }

    /// <summary>
    /// A component that isn't a Behaviour has no enabled flag, so it counts as live until
    /// destroyed.
    /// </summary>
    private static bool IsLive(Component c) => !c._destroyed && (c is not Behaviour b || b.isActiveAndEnabled);
}
