/*
 * Stores size overrides for one object; LayoutUtility reads them when an element is measured.
 * Every property write goes through one shared setter that stores the value and then calls
 * UIRegistry.LayoutChanged, and enabling or disabling the component makes the same call.
 */
namespace Korvath.Engine.UI;

/// <summary>Overrides the sizes layout groups use for this element (values below 0 are unset), or takes it out of layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    private bool _ignoreLayout;
    /// <summary>
    /// Only negatives count as unset: LayoutUtility accepts any value from 0 up, so writing 0
    /// forces a zero size.
    /// </summary>
    private float _minWidth = -1f;
    private float _minHeight = -1f;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _flexibleWidth = -1f;
    private float _flexibleHeight = -1f;

    public bool ignoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public float minWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float minHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float preferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float preferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float flexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float flexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    private static void Set<T>(ref T field, T value)
    {
        // There is no equality check, so writing an unchanged value also reports a layout change.
        field = value;
        UIRegistry.LayoutChanged();
    }

    protected internal override void OnEnable() => UIRegistry.LayoutChanged();

    protected internal override void OnDisable() => UIRegistry.LayoutChanged();
}
