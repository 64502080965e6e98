/*
 * Answers size queries by scanning all components on a rectangle's object and merging what the
 * enabled ILayoutElement ones report. The public methods only choose axis (0 width, 1 height) and
 * kind, then share one private scan. Nothing is cached, so a layout group's sizes are those from
 * its last CalculateLayoutInput.
 */
namespace Korvath.Engine.UI;

/// <summary>Minimum, preferred and flexible sizes of an element from its layout components.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, 0);

    /// <summary>
    /// Preferred never falls below minimum: min 50 with preferred 30 gives 50, even when a
    /// LayoutElement set the 30.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => Math.Max(Get(rect, axis, 0), Get(rect, axis, 1));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, 2);

    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, 0);

    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, 1);

    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);

    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);

    /// <summary>Whether the element takes part in its parent's layout (active, not ignored).</summary>
    internal static bool Participates(RectTransform rect)
    {
        var go = rect._gameObject!;
        if (!go._activeInHierarchy)
            return false;
        var comps = go._components;
        // A disabled LayoutElement cannot exclude its object; one enabled element with
        // ignoreLayout is enough.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement le && le.isActiveAndEnabled && le.ignoreLayout)
                return false;
        return true;
    }

    /// <summary>kind: 0 min, 1 preferred, 2 flexible. A layout element's set values win over the others.</summary>
    private static float Get(RectTransform rect, int axis, int kind)
    {
        var comps = rect._gameObject!._components;
        // Starting at 0 means negative sizes never come out.
        float value = 0f;
        bool overridden = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i]._destroyed)
                continue;
            if (comps[i] is Behaviour b && !b.isActiveAndEnabled)
                continue;
            float v = kind switch
            {
                0 => axis == 0 ? e.minWidth : e.minHeight,
                1 => axis == 0 ? e.preferredWidth : e.preferredHeight,
                _ => axis == 0 ? e.flexibleWidth : e.flexibleHeight,
            };
            if (comps[i] is LayoutElement)
            {
                if (v >= 0f)
                {
                    // Replaces even a larger value found earlier: a group's 120 and an element's
                    // 80 give 80 in either component order. Among several LayoutElements, the last
                    // set one wins.
                    value = v;
                    overridden = true;
                }
            }
            else if (!overridden && v > value)
            {
                value = v;
            }
        }
        return value;
    }
}
