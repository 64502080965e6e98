namespace Korvath.Engine.UI;

/// <summary>
/// Fades and gates a whole UI subtree: <see cref="alpha"/> multiplies down the tree, <see cref="interactable"/>
/// false disables the widgets below, <see cref="blocksRaycasts"/> false lets the pointer pass through them.
/// <see cref="ignoreParentGroups"/> stops the effect of groups further up.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true;
    private bool _interactable = true;
    private bool _ignoreParentGroups;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value)
                return;
            _blocksRaycasts = value;
            UIRegistry.StructureChanged();
        }
    }

    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            _ignoreParentGroups = value;
            UIRegistry.StructureChanged();
        }
    }

    protected internal override void OnEnable() => UIRegistry.StructureChanged();

    protected internal override void OnDisable() => UIRegistry.StructureChanged();

    /// <summary>Product of the alphas of the enabled groups on <paramref name="t"/> and above.</summary>
    internal static float AlphaOf(Transform t)
    {
        float a = 1f;
        for (var x = t; x is not null; x = x._parent)
        {
            var comps = x._gameObject!._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    a *= g._alpha;
                    if (g._ignoreParentGroups)
                        return a;
                }
        }
        return a;
    }

    /// <summary>False when an enabled group on <paramref name="t"/> or above is not interactable.</summary>
    internal static bool AllowsInteraction(Transform t)
    {
        for (var x = t; x is not null; x = x._parent)
        {
            var comps = x._gameObject!._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    if (!g._interactable)
                        return false;
                    if (g._ignoreParentGroups)
                        return true;
                }
        }
        return true;
    }

    /// <summary>False when an enabled group on <paramref name="t"/> or above does not block raycasts.</summary>
    internal static bool AllowsRaycasts(Transform t)
    {
        for (var x = t; x is not null; x = x._parent)
        {
            var comps = x._gameObject!._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    if (!g._blocksRaycasts)
                        return false;
                    if (g._ignoreParentGroups)
                        return true;
                }
        }
        return true;
    }
}
