/*
 * Builds canvases and rectangles for the UI tests and computes the screen points at which they aim
 * touches.
 */
using Korvath.Engine;
using Korvath.Engine.UI;

namespace Korvath.Tests.framework.UIElements;

/// <summary>Builders for UI fixtures on the default 1080 × 1920 headless screen.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(string name = "canvas")
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        // A second canvas in the same host reuses the existing event system instead of adding
        // another.
        if (EventSystem.current == null)
            new GameObject("events").AddComponent<EventSystem>();
        return canvas;
    }

    /// <summary>An element with point anchors at the parent's centre.</summary>
    public static RectTransform Rect(string name, Component parent, Vector2 anchoredPosition, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on one point, sizeDelta is the actual size, whatever the size of the
        // parent.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>Screen centre of an element.</summary>
    public static Vector2 Center(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // The midpoint of two opposite corners is the centre, wherever the pivot lies.
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }
}
