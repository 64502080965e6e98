/*
 * Runs once per UI phase and drives a small state machine per finger: Began goes to Press, Moved
 * and Stationary to Hold, Ended and Canceled to Hold and then Release. What a press found (press
 * target, click target, drag target) stays in that finger's PointerEventData until Release clears
 * it, so the phases must arrive in that order. Hit finds the object under a pointer and EnterExit
 * keeps the hover chain in step with it. Wheel and typed text are handled after the touches.
 */
namespace Korvath.Engine.UI;

/// <summary>
/// Step 6 of the frame: turns this frame's touches (the mouse is touch 0) into pointer events, then feeds
/// typed text to a focused input field. Press, drag and release follow these rules: down goes to the nearest
/// handler from the hit element up; up goes to the object that took the press; a click needs the release
/// over the same click handler and no drag; a drag begins once the press travelled the drag threshold, and
/// beginning it withdraws the press (up without click) from a different pressed object.
/// </summary>
[EngineSystem(100)]
internal sealed class UIEventSystem : EngineSystemBase
{
    private const int MaxPointers = 16;
    /// <summary>
    /// Indexed by fingerId and kept between frames, since a press, its drag and its release span
    /// many of them.
    /// </summary>
    private static readonly PointerEventData[] Pointers = CreatePointers();
    private static readonly List<RaycastResult> Hits = new(32);
    /// <summary>
    /// Separate from the finger pointers, so a wheel turn doesn't touch the state of a press in
    /// progress.
    /// </summary>
    private static readonly PointerEventData ScrollPointer = new(-1);

    public override EnginePhase Phases => EnginePhase.UIEvents;

    public override void Run(EnginePhase phase)
    {
        var es = EventSystem.current;
        if (es is null)
            return;
        // Comes before any raycast, so that hits are tested against this frame's rectangles.
        CanvasSystem.UpdateCanvasRects();
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.Touches[i];
            // The id is the index into Pointers; a finger numbered 16 or above is ignored.
            if (touch.fingerId is < 0 or >= MaxPointers)
                continue;
            Process(es, Pointers[touch.fingerId], touch);
        }
        var wheel = Input.mouseScrollDelta;
        if (wheel != Vector2.Zero)
        {
            var p = Input.mousePosition;
            ScrollPointer.position = new Vector2(p.X, p.Y);
            ScrollPointer.scrollDelta = wheel;
            EventDispatch.ScrollHierarchy(Hit(ScrollPointer), ScrollPointer);
        }
        // Read after the touches, so a press that moves the selection in this frame also decides
        // who gets this frame's text.
        var selected = es.currentSelectedGameObject;
        if (selected is not null && Input.inputString.Length > 0 && selected.GetComponent<InputField>() is { } field && field.isFocused)
            field.ProcessTyping(Input.inputString);
    }

    public override void Shutdown()
    {
        // The array is static and outlives this instance; fresh entries drop the scene objects the
        // old ones still refer to.
        for (int i = 0; i < Pointers.Length; i++)
            Pointers[i] = new PointerEventData(i);
        EventSystem.ResetStatics();
        Hits.Clear();
    }

    private static PointerEventData[] CreatePointers()
    {
        var a = new PointerEventData[MaxPointers];
        for (int i = 0; i < a.Length; i++)
            a[i] = new PointerEventData(i);
        return a;
    }

    private static GameObject? Hit(PointerEventData p)
    {
        EventSystem.Raycast(p.position, Hits);
        // With nothing hit, the default result replaces the former one, so Release can't click an
        // object the pointer has left.
        p.pointerCurrentRaycast = Hits.Count > 0 ? Hits[0] : default;
        return Hits.Count > 0 ? Hits[0].gameObject : null;
    }

    private static void Process(EventSystem es, PointerEventData p, in Touch touch)
    {
        p.ResetUsed();
        switch (touch.phase)
        {
            case TouchPhase.Began:
                Press(es, p, touch.position, touch.tapCount);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Hold(es, p, touch.position);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (p.pointerPress is null && p.pointerDrag is null && p.pointerEnter is null && !p.eligibleForClick)
                {
                    // A press we never saw (the event system appeared mid-touch): nothing to finish.
                    break;
                }
                // The lift may come with a new position: Hold first updates the hit and may still
                // begin a drag, which then rules out the click.
                Hold(es, p, touch.position);
                // A cancelled touch still gets its up and end-drag, but no click.
                Release(p, touch.phase == TouchPhase.Ended);
                break;
        }
    }

    private static void Press(EventSystem es, PointerEventData p, Vector2 position, int tapCount)
    {
        p.position = position;
        // The pointer still holds the place of its last touch; the jump from there to here is no
        // movement.
        p.delta = Vector2.Zero;
        p.pressPosition = position;
        p.dragging = false;
        // Reset before InitializePotentialDrag below hands the pointer to the drag handler, which
        // can clear it for this press.
        p.useDragThreshold = true;
        var hit = Hit(p);
        p.pointerPressRaycast = p.pointerCurrentRaycast;
        EnterExit(p, hit);

        var down = EventDispatch.PointerDownHierarchy(hit, p);
        var click = EventDispatch.GetEventHandler<IPointerClickHandler>(hit);
        // If nothing takes the down, the click handler counts as pressed, so that Release can
        // still match it.
        p.pointerPress = down is not null ? down : click;
        p.pointerClick = click;
        p.rawPointerPress = hit;
        p.eligibleForClick = true;
        p.clickCount = tapCount;
        p.clickTime = Time.unscaledTime;

        // Pressing anything else deselects; a selectable selects itself.
        var selectable = EventDispatch.GetEventHandler<ISelectHandler>(hit);
        if (!es.alreadySelecting && !ReferenceEquals(selectable, es.currentSelectedGameObject))
            es.SetSelectedGameObject(selectable, p);

        // Chosen once at the press: the same object gets the drag even after the pointer has left
        // it.
        p.pointerDrag = EventDispatch.GetEventHandler<IDragHandler>(hit);
        if (p.pointerDrag is not null)
            EventDispatch.InitializePotentialDrag(p.pointerDrag, p);
    }

    private static void Hold(EventSystem es, PointerEventData p, Vector2 position)
    {
        // Must come before position is overwritten, as it still holds the previous place.
        p.delta = position - p.position;
        bool moved = p.delta != Vector2.Zero;
        p.position = position;
        // Only movement casts again; a still finger keeps its last hit.
        if (moved)
            EnterExit(p, Hit(p));
        if (p.pointerDrag is null)
            return;
        if (!p.dragging)
        {
            float threshold = es.pixelDragThreshold;
            // Compares squares to save the root: with a threshold of 10, a travel of (6, 8) gives
            // 100 >= 100 and begins the drag. It is measured from the press point, so slow
            // movement adds up over frames.
            if (moved && (!p.useDragThreshold || (position - p.pressPosition).LengthSquared() >= threshold * threshold))
            {
                EventDispatch.BeginDrag(p.pointerDrag, p);
                p.dragging = true;
            }
        }
        if (p.dragging && moved)
        {
            // A button inside a scroll list, say, gets its up here and is forgotten, so Release
            // sends it no second one. If one object is both pressed and dragged it stays pressed
            // until Release.
            if (p.pointerPress is not null && !ReferenceEquals(p.pointerPress, p.pointerDrag))
            {
                EventDispatch.PointerUp(p.pointerPress, p);
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
            // Covers the object that is both pressed and dragged: its press remains, but it must
            // not click.
            p.eligibleForClick = false;
            if (p.pointerDrag is not null)
                EventDispatch.Drag(p.pointerDrag, p);
        }
    }

    private static void Release(PointerEventData p, bool ended)
    {
        var over = p.pointerCurrentRaycast.gameObject;
        if (p.pointerPress is not null)
            EventDispatch.PointerUp(p.pointerPress, p);
        var clickHandler = EventDispatch.GetEventHandler<IPointerClickHandler>(over);
        // Compares with the handler found under the pointer now, so sliding off a button before
        // lifting gives no click, while sliding between two children of the same button does.
        if (ended && p.eligibleForClick && p.pointerPress is not null && ReferenceEquals(p.pointerPress, clickHandler))
            EventDispatch.PointerClick(p.pointerPress, p);
        // Comes after up and click, and before the fields are cleared, so the handlers still see
        // the drag state.
        if (p.dragging && p.pointerDrag is not null)
            EventDispatch.EndDrag(p.pointerDrag, p);
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerClick = null;
        p.pointerDrag = null;
        p.dragging = false;
        // A lifted finger is over nothing.
        EnterExit(p, null);
    }

    /// <summary>Sends exit to the objects left and enter to the objects entered, up to their common ancestor.</summary>
    private static void EnterExit(PointerEventData p, GameObject? target)
    {
        var old = p.pointerEnter;
        // A destroyed object gets no exit; the new target's whole chain is then entered as if from
        // nothing.
        if (old is not null && old._destroyed)
            old = null;
        if (ReferenceEquals(old, target))
            return;
        var common = CommonRoot(old, target);
        // Moving from A/B/C to A/D sends exit to C and B, then enter to D; A is under the pointer
        // throughout and hears nothing.
        for (var t = old is null ? null : old._transform; t is not null && !ReferenceEquals(t, common); t = t._parent)
        {
            EventDispatch.PointerExit(t._gameObject, p);
            p.hovered.Remove(t._gameObject!);
        }
        p.pointerEnter = target;
        for (var t = target is null ? null : target._transform; t is not null && !ReferenceEquals(t, common); t = t._parent)
        {
            EventDispatch.PointerEnter(t._gameObject, p);
            // After a destroyed target an ancestor may still be listed, so it is not added twice.
            if (!p.hovered.Contains(t._gameObject!))
                p.hovered.Add(t._gameObject!);
        }
    }

    private static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
            return null;
        // Climbs from a and tests each step against b's whole chain, so the first match is the
        // deepest shared ancestor. Separate trees give null, and EnterExit then walks both chains
        // to their tops.
        for (var x = a._transform; x is not null; x = x._parent)
            for (var y = b._transform; y is not null; y = y._parent)
                if (ReferenceEquals(x, y))
                    return x;
        return null;
    }
}
