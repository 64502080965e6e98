namespace Korvath.Engine.UI;

/// <summary>One UI element under a screen point, as returned topmost first by <see cref="EventSystem.RaycastAll"/>.</summary>
public struct RaycastResult
{
    public GameObject? gameObject { get; set; }

    public Graphic? graphic { get; set; }

    /// <summary>Sorting order of the canvas the element is drawn in.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Position in its canvas's draw order (higher = drawn later, on top).</summary>
    public int depth { get; set; }

    /// <summary>Position in the result list (0 = topmost).</summary>
    public int index { get; set; }

    public Vector2 screenPosition { get; set; }

    public Vector3 worldPosition { get; set; }

    public readonly bool isValid => gameObject is not null;

    public void Clear() => this = default;
}
