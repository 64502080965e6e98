using Korvath.Engine.UI;

namespace OlvoStudio.Utilities.Extensions;

/// <summary>Pointer tests against the UI of the current event system.</summary>
public static class UIExtensions
{
    /// <summary>Whether a UI element that catches the pointer lies under the pointer.</summary>
    public static bool IsPointerOverUIObject() => EventSystem.current is { } events && events.IsPointerOverGameObject();
}
