namespace Korvath.Engine.UI;

/// <summary>
/// Runs layout over a UI subtree: widths first (children's sizes bottom-up, then placement top-down), then
/// heights, so wrapped texts know their width before their height is asked. The canvas update does this once
/// per frame when something changed; <see cref="ForceRebuildLayoutImmediate"/> does it now.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<Behaviour> Nodes = new(64);
    private static bool _running;

    /// <summary>Lays out <paramref name="layoutRoot"/> and everything below it at once.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        RebuildTree(layoutRoot);
    }

    /// <summary>Asks for layout in this frame's canvas update.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        _ = rect;
        UIRegistry.LayoutChanged();
    }

    internal static void RebuildTree(RectTransform root)
    {
        if (_running || root._destroyed)
            return;
        _running = true;
        try
        {
            Nodes.Clear();
            Collect(root._gameObject!._transform);
            if (Nodes.Count == 0)
                return;
            for (int axis = 0; axis < 2; axis++)
            {
                for (int i = Nodes.Count - 1; i >= 0; i--)
                    if (Nodes[i] is LayoutGroup g)
                        g.CalculateLayoutInput(axis);
                for (int i = 0; i < Nodes.Count; i++)
                {
                    if (Nodes[i] is ContentSizeFitter f)
                        f.SetLayout(axis);
                    else if (Nodes[i] is LayoutGroup g)
                        g.SetLayout(axis);
                }
            }
        }
        finally
        {
            Nodes.Clear();
            _running = false;
        }
    }

    private static void Collect(Transform t)
    {
        var go = t._gameObject!;
        if (!go._activeInHierarchy)
            return;
        var comps = go._components;
        // A fitter sizes its object before that object's group places the children.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.isActiveAndEnabled)
                Nodes.Add(f);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.isActiveAndEnabled)
                Nodes.Add(g);
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i]);
    }
}
