using Korvath.Engine.Cameras;

namespace Korvath.Engine.UI;

/// <summary>
/// Conversions between screen points and UI rectangles. Pass a null camera for overlay canvases, whose world
/// space is screen pixels; for a world-space canvas pass the camera that sees it.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>Whether a screen point lies inside the rectangle (rotation and scale included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local))
            return false;
        var r = rect.rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    /// <summary>The screen point in the rectangle's local space (relative to its pivot).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world))
            return false;
        if (!Matrix4x4.Invert(rect.transform.localToWorldMatrix, out var inv))
            return false;
        var p = Vector3.Transform(world, inv);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>The screen point on the rectangle's plane in world space (the point itself with a null camera).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var t = rect.transform;
        if (cam is null)
        {
            worldPoint = new Vector3(screenPoint.X, screenPoint.Y, t.position.Z);
            return true;
        }
        var ray = cam.ScreenPointToRay(screenPoint);
        var plane = new Plane(t.forward, t.position);
        if (plane.Raycast(ray, out float enter))
        {
            worldPoint = ray.GetPoint(enter);
            return true;
        }
        worldPoint = default;
        return false;
    }

    /// <summary>Screen point of a world position: x, y of the position with a null camera (overlay canvases).</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null)
            return new Vector2(worldPoint.X, worldPoint.Y);
        var p = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }
}
