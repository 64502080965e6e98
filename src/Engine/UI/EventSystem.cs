namespace Korvath.Engine.UI;

/// <summary>
/// The scene's UI event hub: the selected object, pointer queries and raycasts. Pointer events are dispatched
/// in step 6 of the frame while an enabled event system exists (<see cref="current"/>, the last one enabled).
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static readonly List<EventSystem> Enabled = [];

    [NotCloned]
    private GameObject? _selected;
    [NotCloned]
    private bool _selecting;
    [NotCloned]
    private readonly List<RaycastResult> _scratch = new(16);
    [NotCloned]
    private int _overFrame = -1;
    [NotCloned]
    private bool _overResult;
    [NotCloned]
    private int _overVersion;

    /// <summary>The active event system, or null.</summary>
    public static EventSystem? current => Enabled.Count > 0 ? Enabled[^1] : null;

    /// <summary>Pixels a press must travel before it becomes a drag.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public GameObject? currentSelectedGameObject => _selected is not null && !_selected._destroyed ? _selected : null;

    /// <summary>True while a selection change is being dispatched.</summary>
    public bool alreadySelecting => _selecting;

    /// <summary>Changes the selected object, sending deselect to the old one and select to the new one.</summary>
    public void SetSelectedGameObject(GameObject? selected, PointerEventData? eventData = null)
    {
        if (_selecting)
        {
            Log.Warning("EventSystem: SetSelectedGameObject called while a selection change is running; ignored.", this);
            return;
        }
        var old = currentSelectedGameObject;
        if (ReferenceEquals(old, selected))
            return;
        _selecting = true;
        try
        {
            if (old is not null)
                EventDispatch.Deselect(old, eventData);
            _selected = selected;
            if (selected is not null)
                EventDispatch.Select(selected, eventData);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Whether the mouse (touch 0) is over a UI element that catches the pointer.</summary>
    public bool IsPointerOverGameObject()
    {
        // Answered once per frame unless the UI changed meanwhile (a popup opened in Update).
        if (_overFrame == Time.frameCount && _overVersion == UIRegistry.StructureVersion)
            return _overResult;
        _overFrame = Time.frameCount;
        _overVersion = UIRegistry.StructureVersion;
        var p = Input.mousePosition;
        _overResult = RaycastTop(new Vector2(p.X, p.Y)) is not null;
        return _overResult;
    }

    /// <summary>Whether finger <paramref name="pointerId"/> (the mouse is 0; −1 also means the mouse) is over a UI element.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (pointerId <= 0)
            return IsPointerOverGameObject();
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.fingerId == pointerId)
                return RaycastTop(t.position) is not null;
        }
        return false;
    }

    /// <summary>UI elements under the event's position, topmost first: canvas order, then draw order.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        Raycast(eventData.position, raycastResults);
    }

    /// <summary>The topmost element under a screen point, or null.</summary>
    internal GameObject? RaycastTop(Vector2 screenPoint)
    {
        Raycast(screenPoint, _scratch);
        return _scratch.Count > 0 ? _scratch[0].gameObject : null;
    }

    internal static void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var canvases = CanvasSystem.SortedCanvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsOverlayLike || canvas._destroyed)
                continue;
            var list = canvas._drawList;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var g = list[i];
                if (g._destroyed || !g.raycastTarget || !g.isActiveAndEnabled)
                    continue;
                if (g._clip is not null && !g._clip.Contains(screenPoint))
                    continue;
                if (!g.HitTest(screenPoint))
                    continue;
                if (!CanvasGroup.AllowsRaycasts(g._gameObject!._transform))
                    continue;
                results.Add(new RaycastResult
                {
                    gameObject = g._gameObject,
                    graphic = g,
                    sortingOrder = canvas.sortingOrder,
                    depth = i,
                    index = results.Count,
                    screenPosition = screenPoint,
                    worldPosition = new Vector3(screenPoint.X, screenPoint.Y, 0f),
                });
            }
        }
    }

    protected internal override void OnEnable()
    {
        Enabled.Remove(this);
        Enabled.Add(this);
    }

    protected internal override void OnDisable() => Enabled.Remove(this);

    internal static void ResetStatics() => Enabled.Clear();
}
