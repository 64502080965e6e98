/*
 * Builds canvases, elements and an event system for the UI tests, and plays touches into the host.
 * Elements start from Rect: Stretch calls it and then spreads the anchors, and With adds a
 * component to the result so that calls can be chained. Tap and Drag work on touch 0 and step the
 * host after each change, so a press, a move and a release fall into separate frames.
 */
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

/// <summary>Small builders for UI fixtures on the default 1080 × 1920 headless screen.</summary>
internal static class UiKit
{
    public static Canvas Canvas(string name = "canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    public static EventSystem Events() => new GameObject("events").AddComponent<EventSystem>();

    /// <summary>An element with point anchors at <paramref name="anchor"/>, centred pivot.</summary>
    public static RectTransform Rect(string name, Component parent, Vector2 anchoredPosition, Vector2 size, Vector2? anchor = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on one point, sizeDelta is the element's own size. By default that
        // point is the parent's centre, so position zero means the middle.
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A rectangle covering its parent.</summary>
    public static RectTransform Stretch(string name, Component parent)
    {
        // Once the anchors sit on opposite corners, sizeDelta is the difference from the parent's
        // size, so the zero passed here gives an exact fit.
        var rt = Rect(name, parent, Vector2.Zero, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        return rt;
    }

    public static T With<T>(this RectTransform rt) where T : Component, new() => rt.gameObject.AddComponent<T>();

    /// <summary>Screen centre of an element.</summary>
    public static Vector2 Center(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // Corners 0 and 2 lie on a diagonal, so their average is the centre.
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    public static void Tap(EngineHost host, Vector2 at)
    {
        host.Input.PressTouch(0, at);
        host.Step();
        host.Input.ReleaseTouch(0, at);
        host.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases there.</summary>
    public static void Drag(EngineHost host, Vector2 from, Vector2 to, int steps = 5)
    {
        host.Input.PressTouch(0, from);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            // Counting from 1 makes the last move land on the target: 5 steps go to 0.2, 0.4, 0.6,
            // 0.8 and 1. The cast avoids integer division, which would give 0 until the last step.
            host.Input.MoveTouch(0, Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
        host.Input.ReleaseTouch(0, to);
        host.Step();
    }
}
