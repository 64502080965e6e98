namespace Korvath.Engine.UI;

/// <summary>
/// Step 14 of the frame: sizes overlay canvases to the screen, applies layout where an input changed, and
/// lays out texts. Also keeps the per-canvas draw and hit lists, rebuilt only after a structural change
/// (graphics, canvases, groups or masks coming, going or reordering).
/// </summary>
[EngineSystem(200)]
internal sealed class CanvasSystem : EngineSystemBase
{
    private static readonly List<Canvas> Sorted = new(16);
    private static readonly List<Text> Texts = new(64);
    private static int _sortedVersion = -1;
    private static int _layoutDoneVersion = -1;
    private static readonly Action<Transform> OnSiblingsChanged = static t =>
    {
        // Only UI elements matter here; world objects re-parent all the time.
        var go = t._gameObject;
        if (go is not null && !go._destroyed && (go.GetComponent<RectTransform>() is not null || (t._parent is not null && t._parent._gameObject!.GetComponent<RectTransform>() is not null)))
            UIRegistry.StructureChanged();
    };

    public override EnginePhase Phases => EnginePhase.PostLateUpdate;

    /// <summary>Canvases that sort on their own, topmost first (for hits; draw in reverse).</summary>
    internal static List<Canvas> SortedCanvases
    {
        get
        {
            EnsureLists();
            return Sorted;
        }
    }

    public override void Initialize(EngineHost host)
    {
        Text.Metrics = host.Options.FontMetrics ?? HeadlessFontMetrics.Instance;
        Transform.SiblingOrderChanged += OnSiblingsChanged;
    }

    public override void Run(EnginePhase phase)
    {
        UpdateCanvasRects();
        if (_layoutDoneVersion != UIRegistry.LayoutVersion)
        {
            EnsureLists();
            for (int i = 0; i < Sorted.Count; i++)
                LayoutRebuilder.RebuildTree(Sorted[i].rectTransform);
            _layoutDoneVersion = UIRegistry.LayoutVersion;
        }
        for (int i = 0; i < Texts.Count; i++)
            if (!Texts[i]._destroyed)
                Texts[i].EnsureLayout();
    }

    public override void Shutdown()
    {
        Transform.SiblingOrderChanged -= OnSiblingsChanged;
        Sorted.Clear();
        Texts.Clear();
        _sortedVersion = -1;
        _layoutDoneVersion = -1;
        UIRegistry.Reset();
        Canvas.ResetStatics();
        Text.Metrics = HeadlessFontMetrics.Instance;
    }

    /// <summary>Sizes root overlay canvases to the screen (no work when nothing changed).</summary>
    internal static void UpdateCanvasRects()
    {
        var canvases = UIRegistry.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            canvases[i].UpdateScreenRect();
    }

    /// <summary>Rebuilds the sorted canvas list and each canvas's draw list after a structural change.</summary>
    internal static void EnsureLists()
    {
        if (_sortedVersion == UIRegistry.StructureVersion)
            return;
        _sortedVersion = UIRegistry.StructureVersion;
        Sorted.Clear();
        Texts.Clear();
        var canvases = UIRegistry.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].isActiveAndEnabled && canvases[i].IsSortingRoot)
                Sorted.Add(canvases[i]);
        // Topmost first: higher sorting order, then the later registered.
        Sorted.Sort(static (a, b) => a.sortingOrder != b.sortingOrder
            ? b.sortingOrder.CompareTo(a.sortingOrder)
            : b._registrationIndex.CompareTo(a._registrationIndex));
        for (int i = 0; i < Sorted.Count; i++)
        {
            var c = Sorted[i];
            c._drawList.Clear();
            Collect(c, c._gameObject!._transform, null, true);
            c._builtVersion = _sortedVersion;
        }
    }

    private static void Collect(Canvas canvas, Transform t, RectMask2D? mask, bool isRoot)
    {
        var go = t._gameObject!;
        if (!go._activeInHierarchy)
            return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp._destroyed)
                continue;
            if (!isRoot && comp is Canvas nested && nested.isActiveAndEnabled && nested.overrideSorting)
                return; // draws and sorts on its own
        }
        RectMask2D? ownMask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectMask2D m when m.isActiveAndEnabled:
                    ownMask = m;
                    break;
                case Text text when text.isActiveAndEnabled:
                    Texts.Add(text);
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && !g._destroyed && g.isActiveAndEnabled)
            {
                g._clip = mask;
                canvas._drawList.Add(g);
            }
        if (ownMask is not null)
        {
            ownMask._parentMask = mask;
            mask = ownMask;
        }
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
            Collect(canvas, children[i], mask, false);
    }
}
