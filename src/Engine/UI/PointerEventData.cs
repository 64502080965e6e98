namespace Korvath.Engine.UI;

/// <summary>
/// State of one pointer (a finger; the mouse is finger 0) as the event system tracks it from press to release.
/// One instance per pointer is reused for its whole life, so handlers must not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>A pointer event of its own, for queries such as <see cref="EventSystem.RaycastAll"/>.</summary>
    public PointerEventData(int pointerId) => this.pointerId = pointerId;

    public int pointerId { get; internal set; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position { get; set; }

    /// <summary>Movement since the previous event.</summary>
    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    /// <summary>Wheel movement for scroll events.</summary>
    public Vector2 scrollDelta { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>The object the pointer is over (the deepest hit).</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that received the press (its up and click go there).</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The hit object of the press, handler or not.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object handling the click of this press, if any.</summary>
    public GameObject? pointerClick { get; set; }

    /// <summary>The object receiving drag events of this press.</summary>
    public GameObject? pointerDrag { get; set; }

    public bool dragging { get; set; }

    public bool eligibleForClick { get; set; }

    public bool useDragThreshold { get; set; } = true;

    public int clickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime { get; set; }

    /// <summary>Objects the pointer is currently over, deepest first.</summary>
    public List<GameObject> hovered { get; } = new(8);

    /// <summary>A handler may mark the event as used.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void ResetUsed() => used = false;

    /// <summary>True while the press has moved past the drag threshold.</summary>
    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
