/*
 * Sizes and places children in one line, with IsVertical choosing the direction.
 * CalculateLayoutInput totals the children's min, preferred and flexible sizes for an axis, and
 * SetLayout later reads those totals back to share out the real size, so measuring must come
 * first, starting with axis 0, which collects the children. Each axis is handled either as the
 * stacking axis, where sizes add up, or as the cross axis, where the largest child counts. Both
 * passes read child sizes through GetChildSizes, which keeps them consistent.
 */
namespace Korvath.Engine.UI;

/// <summary>
/// Lays children out in a row or a column with <see cref="spacing"/>. With childControlWidth/Height the group
/// sizes the children from their min, preferred and flexible sizes; childForceExpand gives every child a share
/// of the spare room.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;

    public float spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public bool childControlWidth
    {
        get => _childControlWidth;
        set => Set(ref _childControlWidth, value);
    }

    public bool childControlHeight
    {
        get => _childControlHeight;
        set => Set(ref _childControlHeight, value);
    }

    public bool childForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => Set(ref _childForceExpandWidth, value);
    }

    public bool childForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => Set(ref _childForceExpandHeight, value);
    }

    internal abstract bool IsVertical { get; }

    internal override void CalculateLayoutInput(int axis)
    {
        if (axis == 0)
            CollectChildren();
        bool vertical = IsVertical;
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? _childControlWidth : _childControlHeight;
        bool expand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True on the cross axis: width (axis 0) for a column, height (axis 1) for a row.
        bool alongOtherAxis = vertical ^ (axis == 1);
        var children = _rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, control, expand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = Math.Max(min + combinedPadding, totalMin);
                totalPreferred = Math.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && children.Count > 0)
        {
            // The loop added a gap after every child, but there is none after the last: three
            // children of 50 with spacing 10 come to 180, less 10 = 170, plus padding.
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // Keeps preferred from falling below min, so the range that SetLayout interpolates over is
        // not negative.
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    internal override void SetLayout(int axis)
    {
        bool vertical = IsVertical;
        var rect = rectTransform.rect;
        float size = axis == 0 ? rect.width : rect.height;
        bool control = axis == 0 ? _childControlWidth : _childControlHeight;
        bool expand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = vertical ^ (axis == 1);
        var children = _rectChildren;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                // A flexible child fills the inner room, others stop at their preferred size: with
                // 200 inside, min 50 and preferred 120, the child gets 200 if flexible and 120 if
                // not.
                float required = Math.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    float current = axis == 0 ? child.rect.width : child.rect.height;
                    // The child keeps its own size and is shifted within its slot: a slot of 200,
                    // a child of 100 and an alignment of 0.5 move it by 50.
                    SetChildAlongAxis(child, axis, start + (required - current) * alignmentOnAxis);
                }
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0f;
        float totalPreferred = GetTotalPreferredSize(axis);
        float totalMin = GetTotalMinSize(axis);
        float totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // With no flexible child the whole block is aligned in the spare room, and padding is
            // taken off because the total includes it. Otherwise the surplus is split by weight:
            // 60 spare over weights 1 and 2 is 20 per unit, so the children gain 20 and 40.
            if (totalFlexible == 0f)
                pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else
                flexMultiplier = surplus / totalFlexible;
        }
        // Says how far children grow from min towards preferred: size 150 between totals of 100
        // and 200 gives 0.5, so each gets half its own range. Below the total min it stays 0 and
        // the children run past the edge. Equal totals skip the division, which would be by zero.
        float minMaxLerp = 0f;
        if (totalMin != totalPreferred)
            minMaxLerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexMultiplier;
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float current = axis == 0 ? child.rect.width : child.rect.height;
                SetChildAlongAxis(child, axis, pos + (childSize - current) * alignmentOnAxis);
            }
            // Advances by the slot, not by the child's actual size, so an uncontrolled child in an
            // expanded slot still leaves the next one in its proper place.
            pos += childSize + _spacing;
        }
    }

    /// <summary>
    /// An uncontrolled child reports its current size as both min and preferred, so its slot cannot
    /// shrink below that. Expansion applies in both cases and only raises the weight to 1; a child
    /// asking for 3 keeps 3.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = axis == 0 ? child.rect.width : child.rect.height;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand)
            flexible = Math.Max(flexible, 1f);
    }

    private static void Set<T>(ref T field, T value)
    {
        // Equal values are not filtered out, so every assignment requests a new layout.
        field = value;
        UIRegistry.LayoutChanged();
    }
}
