using Korvath.Engine.Cameras;

namespace Korvath.Engine.UI;

/// <summary>How a canvas maps to the screen.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything; its world space is screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Placed in front of a camera; treated as an overlay for hit tests and drawing.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle in the 3D world (health bars, labels over characters).</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a UI tree. An overlay canvas sizes its rectangle to the screen divided by its scale factor and
/// sits at the screen centre, so children's world positions are screen pixels. Higher <see cref="sortingOrder"/>
/// draws on top and is hit first; a nested canvas keeps its parent's order unless <see cref="overrideSorting"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    private RenderMode _renderMode;
    private int _sortingOrder;
    private bool _overrideSorting;

    [NotCloned]
    internal int _registrationIndex;

    /// <summary>Graphics of this canvas's draw tree, back to front (rebuilt when the structure changes).</summary>
    [NotCloned]
    internal readonly List<Graphic> _drawList = new(64);

    [NotCloned]
    internal int _builtVersion;

    public RenderMode renderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            UIRegistry.StructureChanged();
        }
    }

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            UIRegistry.StructureChanged();
        }
    }

    public bool overrideSorting
    {
        get => _overrideSorting;
        set
        {
            _overrideSorting = value;
            UIRegistry.StructureChanged();
        }
    }

    /// <summary>Camera of a world-space or camera-space canvas (unused by overlay canvases).</summary>
    public Camera? worldCamera { get; set; }

    /// <summary>Screen pixels per canvas unit (from the <see cref="CanvasScaler"/>, 1 without one).</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>No canvas above it in the hierarchy.</summary>
    public bool isRootCanvas => ParentCanvas() is null;

    /// <summary>Draws and sorts on its own: a root canvas, or a nested one with <see cref="overrideSorting"/>.</summary>
    internal bool IsSortingRoot => _overrideSorting || ParentCanvas() is null;

    internal bool IsOverlayLike => _renderMode != RenderMode.WorldSpace;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>The nearest canvas that sorts on its own (itself when it does).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            while (!c.IsSortingRoot && c.ParentCanvas() is { } p)
                c = p;
            return c;
        }
    }

    internal Canvas? ParentCanvas()
    {
        for (var t = _gameObject!._transform._parent; t is not null; t = t._parent)
        {
            var comps = t._gameObject!._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && !c._destroyed && c.isActiveAndEnabled)
                    return c;
        }
        return null;
    }

    /// <summary>Sizes an overlay root canvas to the screen.</summary>
    internal void UpdateScreenRect()
    {
        if (!IsOverlayLike || ParentCanvas() is not null)
            return;
        var scaler = GetComponent<CanvasScaler>();
        float scale = scaler is not null && scaler.enabled ? scaler.ComputeScale(Screen.width, Screen.height) : 1f;
        if (scale <= 0f || float.IsNaN(scale))
            scale = 1f;
        scaleFactor = scale;
        var size = new Vector2(Screen.width / scale, Screen.height / scale);
        RectTransform.Of(gameObject).DriveAsCanvas(size, new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f), scale);
    }

    protected internal override void OnEnable()
    {
        if (!UIRegistry.Canvases.Contains(this))
        {
            _registrationIndex = ++_registrations;
            UIRegistry.Canvases.Add(this);
        }
        UpdateScreenRect();
        UIRegistry.StructureChanged();
    }

    protected internal override void OnDisable()
    {
        UIRegistry.Canvases.Remove(this);
        UIRegistry.StructureChanged();
    }

    private static int _registrations;

    internal static void ResetStatics() => _registrations = 0;
}
