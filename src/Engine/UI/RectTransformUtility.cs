namespace Korvath.Engine.UI;

/// <summary>
/// Conversions between screen points and UI rectangles. For overlay canvases pass a null camera: their world
/// space is screen pixels. World-space canvases are converted the same way (their camera is not consulted).
/// </summary>
public static class RectTransformUtility
{
    /// <summary>Whether a screen point lies inside the rectangle (rotation and scale included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Component? cam = null)
    {
        ArgumentNullException.ThrowIfNull(rect);
        _ = cam;
        return rect.ContainsWorldPoint(screenPoint);
    }

    /// <summary>The screen point in the rectangle's local space (relative to its pivot).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Component? cam, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        _ = cam;
        localPoint = default;
        if (!Matrix4x4.Invert(rect.transform.localToWorldMatrix, out var inv))
            return false;
        var p = Vector3.Transform(new Vector3(screenPoint.X, screenPoint.Y, 0f), inv);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>The screen point on the rectangle's plane in world space (the point itself on an overlay canvas).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Component? cam, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        _ = cam;
        worldPoint = new Vector3(screenPoint.X, screenPoint.Y, rect.transform.position.Z);
        return true;
    }

    /// <summary>Screen point of a world position on an overlay canvas (x, y of the position).</summary>
    public static Vector2 WorldToScreenPoint(Component? cam, Vector3 worldPoint)
    {
        _ = cam;
        return new Vector2(worldPoint.X, worldPoint.Y);
    }
}
