using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>Small geometry tests and scene-object helpers: points, lines, transforms, screen rectangles and pop-in activation.</summary>
public static partial class KorvathExtensions
{
    /// <summary>The point turned by <paramref name="degrees"/> about the vertical axis through <paramref name="pivot"/>.</summary>
    public static Vector3 RotatePointAroundPivotY(Vector3 point, Vector3 pivot, float degrees) =>
        pivot + Vector3.Transform(point - pivot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathf.Deg2Rad));

    /// <summary>t ≤ 0: from start to mid at t + 1; t &gt; 0: from mid to end at t (both clamped to 0..1).</summary>
    public static Vector3 Lerp3Number(Vector3 start, Vector3 mid, Vector3 end, float t) =>
        t <= 0f ? start + (mid - start) * Math.Clamp(t + 1f, 0f, 1f) : mid + (end - mid) * Math.Clamp(t, 0f, 1f);

    /// <summary><paramref name="count"/> evenly spaced points from start to end inclusive; empty for a count of one or less.</summary>
    public static List<Vector3> FindPositions(Vector3 start, Vector3 end, int count)
    {
        var result = new List<Vector3>(Math.Max(count, 0));
        if (count <= 1)
            return result;
        for (int i = 0; i < count; i++)
            result.Add(Vector3.Lerp(start, end, i / (float)(count - 1)));
        return result;
    }

    public static Vector3 GetClosestPointOnLineSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float t = Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Where the point projects on the line through a and b: 0 at a, 1 at b, unclamped.</summary>
    public static float GetNormalizedPositionBetween(Vector3 point, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        return Vector3.Dot(point - a, ab) / ab.LengthSquared();
    }

    public static bool IsInFront(this Transform transform, Vector3 target) =>
        Vector3.Dot(transform.forward, target - transform.position) > 0f;

    public static bool IsFirstPointCloser(this Transform transform, Vector3 p1, Vector3 p2) =>
        Vector3.Distance(transform.position, p1) < Vector3.Distance(transform.position, p2);

    /// <summary>The position of the nearest transform (the first of equals); the zero vector for none.</summary>
    public static Vector3 FindClosestPosition(List<Transform>? transforms, Vector3 position)
    {
        if (transforms is null || transforms.Count == 0)
            return Vector3.Zero;
        Vector3 best = Vector3.Zero;
        float bestSqr = float.PositiveInfinity;
        for (int i = 0; i < transforms.Count; i++)
        {
            Vector3 p = transforms[i].position;
            float d = Vector3.DistanceSquared(p, position);
            if (d < bestSqr)
            {
                bestSqr = d;
                best = p;
            }
        }
        return best;
    }

    /// <summary>The dominant horizontal direction as a unit step on x, else on z; the zero vector for a near-zero input.</summary>
    public static Vector3 NormalizeRemap01(Vector3 v)
    {
        if (MathF.Abs(v.X) > 0.01f)
            return v with { X = MathF.Sign(v.X) };
        if (MathF.Abs(v.Z) > 0.01f)
            return v with { Z = MathF.Sign(v.Z) };
        return Vector3.Zero;
    }

    /// <summary>Whether the point lies inside the camera's view and in front of it; the distance is not tested.</summary>
    public static bool IsPointVisible(Camera camera, Vector3 point, float maxDistance)
    {
        _ = maxDistance;
        Vector3 v = camera.WorldToViewportPoint(point);
        return v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f && v.Z > 0f;
    }

    /// <summary>Puts <paramref name="from"/> at the pose of <paramref name="to"/> (unit scale) and back under its old parent, keeping that world pose.</summary>
    public static void SetAllTransform(Transform from, Transform to)
    {
        Transform? oldParent = from.parent;
        from.SetParent(to, false);
        from.localPosition = Vector3.Zero;
        from.localRotation = Quaternion.Identity;
        from.localScale = Vector3.One;
        from.SetParent(oldParent, true);
    }

    /// <summary>Sets the local scale so the world scale becomes <paramref name="desired"/>.</summary>
    public static void SetLossyScale(this Transform transform, Vector3 desired)
    {
        Vector3 parentScale = transform.parent is { } p && p ? p.lossyScale : Vector3.One;
        transform.localScale = desired / parentScale;
    }

    // Corners of the rectangle being clamped; every caller is on the main thread.
    [ProcessWide("scratch buffer: filled by each clamp before it is read")]
    private static readonly Vector3[] ClampCorners = new Vector3[4];

    /// <summary>
    /// Moves a rectangle of an overlay canvas (whose world space is screen pixels) so that its four corners
    /// lie inside the screen shrunk by <paramref name="offset"/> pixels on every side. A rectangle larger
    /// than that area keeps its left and bottom edges inside.
    /// </summary>
    public static void ClampToScreen(this RectTransform rect, float offset)
    {
        rect.GetWorldCorners(ClampCorners);
        float minX = MathF.Min(ClampCorners[0].X, ClampCorners[2].X);
        float maxX = MathF.Max(ClampCorners[0].X, ClampCorners[2].X);
        float minY = MathF.Min(ClampCorners[0].Y, ClampCorners[2].Y);
        float maxY = MathF.Max(ClampCorners[0].Y, ClampCorners[2].Y);
        float dx = 0f, dy = 0f;
        if (maxX > Screen.width - offset)
            dx = Screen.width - offset - maxX;
        if (minX + dx < offset)
            dx = offset - minX;
        if (maxY > Screen.height - offset)
            dy = Screen.height - offset - maxY;
        if (minY + dy < offset)
            dy = offset - minY;
        if (dx != 0f || dy != 0f)
            rect.transform.position += new Vector3(dx, dy, 0f);
    }

    /// <summary>Shows or hides an object with a 0.5 s scale pop (overshooting ease); the state is final when the tween ends.</summary>
    public static void SetActiveSmoothly(this GameObject gameObject, bool state)
    {
        if (gameObject.activeSelf == state)
            return;
        Transform t = gameObject.transform;
        Tween.KillTarget(t);
        gameObject.SetActive(true);
        Vector3 end = state ? Vector3.One : Vector3.Zero;
        Tween.To(() => t.localScale, v => t.localScale = v, end, 0.5f)
            .SetEase(state ? Ease.OutBack : Ease.InBack)
            .SetTarget(t)
            .SetLink(gameObject)
            .OnComplete(() => gameObject.SetActive(state));
    }

    /// <summary>Anchors the rectangle to its parent's corners with no offsets.</summary>
    public static void StretchToParent(this RectTransform? rect)
    {
        if (!rect)
        {
            Log.Warning("RectTransform is null");
            return;
        }
        rect!.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
    }
}
