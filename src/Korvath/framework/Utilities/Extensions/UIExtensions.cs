using System.Numerics;
using System.Reflection;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace OlvoStudio.Utilities.Extensions;

/// <summary>Pointer tests against the UI of the current event system, at the pointer's current screen position.</summary>
public static class UIExtensions
{
    private static readonly List<RaycastResult> Hits = new(16);
    private static PointerEventData? _pointer;
    private static bool _pointerUnavailable;

    /// <summary>Whether a UI element that catches the pointer lies under the pointer.</summary>
    public static bool IsPointerOverUIObject() => EventSystem.current is { } events && events.IsPointerOverGameObject();

    /// <summary>
    /// True when no UI element lies under the pointer, or when the topmost one is <paramref name="tr"/>
    /// itself; false when another element is on top.
    /// </summary>
    public static bool IsPointerOverObject(GameObject tr)
    {
        EventSystem? events = EventSystem.current;
        if (events is null)
            return true;
        PointerEventData? pointer = Pointer();
        if (pointer is null)
            return !events.IsPointerOverGameObject();
        Vector3 mouse = Input.mousePosition;
        pointer.position = new Vector2(mouse.X, mouse.Y);
        events.RaycastAll(pointer, Hits);
        bool over = Hits.Count == 0 || ReferenceEquals(Hits[0].gameObject, tr);
        Hits.Clear();
        return over;
    }

    /// <summary><see cref="IsPointerOverObject(GameObject)"/> for the object of <paramref name="tr"/>.</summary>
    public static bool IsPointerOverObject(Transform tr) => IsPointerOverObject(tr.gameObject);

    // The engine hands pointer events only to its own dispatch, so the one event these queries reuse is
    // made through its pointer-id constructor. Should that ever go, IsPointerOverObject answers true only
    // when no UI is under the pointer, and says so once.
    private static PointerEventData? Pointer()
    {
        if (_pointer is not null || _pointerUnavailable)
            return _pointer;
        ConstructorInfo? constructor = typeof(PointerEventData).GetConstructor(
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);
        if (constructor is null)
        {
            _pointerUnavailable = true;
            Log.Error("UIExtensions: the engine offers no way to make a pointer event; IsPointerOverObject answers only whether the pointer is over any UI.");
            return null;
        }
        _pointer = (PointerEventData)constructor.Invoke([0]);
        return _pointer;
    }
}
