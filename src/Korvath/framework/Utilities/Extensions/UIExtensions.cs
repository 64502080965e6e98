using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace OlvoStudio.Utilities.Extensions;

/// <summary>Pointer tests against the UI of the current event system, at the pointer's current screen position.</summary>
public static class UIExtensions
{
    [ProcessWide("a scratch list, cleared before every use")]
    private static readonly List<RaycastResult> Hits = new(16);
    // One event reused by every query, so a test every frame allocates nothing.
    private static readonly PointerEventData Pointer = new(0);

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
        Vector3 mouse = Input.mousePosition;
        Pointer.position = new Vector2(mouse.X, mouse.Y);
        events.RaycastAll(Pointer, Hits);
        bool over = Hits.Count == 0 || ReferenceEquals(Hits[0].gameObject, tr);
        Hits.Clear();
        return over;
    }

    /// <summary><see cref="IsPointerOverObject(GameObject)"/> for the object of <paramref name="tr"/>.</summary>
    public static bool IsPointerOverObject(Transform tr) => IsPointerOverObject(tr.gameObject);
}
