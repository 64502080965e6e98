/*
 * Fits the object's own rectangle to its content, one axis at a time. The setters and the enable
 * hooks only report a layout change to UIRegistry; the size is written when SetLayout runs for an
 * axis, using the mode held at that moment.
 */
namespace Korvath.Engine.UI;

/// <summary>Sizes its own rectangle to its content's minimum or preferred size (a layout group or a text on the same object).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    /// <summary>How one axis is fitted.</summary>
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode horizontalFit
    {
        get => _horizontalFit;
        set
        {
            _horizontalFit = value;
            UIRegistry.LayoutChanged();
        }
    }

    public FitMode verticalFit
    {
        get => _verticalFit;
        set
        {
            _verticalFit = value;
            UIRegistry.LayoutChanged();
        }
    }

    /// <summary>
    /// Axis 0 reads the horizontal mode and any other value the vertical one. An unconstrained axis
    /// returns before the rectangle is touched, so its current size stays.
    /// </summary>
    internal void SetLayout(int axis)
    {
        var mode = axis == 0 ? _horizontalFit : _verticalFit;
        if (mode == FitMode.Unconstrained)
            return;
        var rt = RectTransform.Of(gameObject);
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void OnEnable() => UIRegistry.LayoutChanged();

    protected internal override void OnDisable() => UIRegistry.LayoutChanged();
}
