using System.Collections;
using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Curved flights of objects to a fixed point: a quadratic Bézier through a random control point near the middle,
/// on unscaled time (they go on while the game is paused), ending exactly on the target. The routines run on the
/// scene's <see cref="TweenManager"/>; without one a flight lands at once.
/// </summary>
public static class TweenHandler
{
    /// <summary>The control point strays from the middle by up to this share of the flight's length.</summary>
    public const float CurveShare = 0.2f;

    /// <summary>Flies <paramref name="transform"/> in world space; returns at once (a duration of 0 lands in this call).</summary>
    public static void DoSplineMove(Transform transform, Vector3 targetPosition, float duration, Action? onComplete) =>
        Start(transform, targetPosition, duration, onComplete, local: false);

    /// <summary>As <see cref="DoSplineMove"/>, in the parent's space.</summary>
    public static void DoLocalSplineMove(Transform transform, Vector3 targetLocalPosition, float duration, Action? onComplete) =>
        Start(transform, targetLocalPosition, duration, onComplete, local: true);

    /// <summary>(1 − t)² p0 + 2 (1 − t) t p1 + t² p2.</summary>
    public static Vector3 CalculateBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    private static void Start(Transform transform, Vector3 target, float duration, Action? onComplete, bool local)
    {
        TweenManager? host = TweenManager.Instance;
        if (!host)
        {
            // No scene hosts the flights: the object lands at once, so what waits for its arrival still comes.
            if (local)
                transform.localPosition = target;
            else
                transform.position = target;
            onComplete?.Invoke();
            return;
        }
        host!.StartCoroutine(Fly(transform, target, duration, onComplete, local));
    }

    private static IEnumerator Fly(Transform transform, Vector3 p2, float duration, Action? onComplete, bool local)
    {
        Vector3 p0 = local ? transform.localPosition : transform.position;
        Vector3 p1 = (p0 + p2) / 2f + Rng.insideUnitSphere * (Vector3.Distance(p2, p0) * CurveShare);
        float elapsed = 0f;
        while (elapsed < duration)
        {
            if (!transform)
                yield break;
            Vector3 at = CalculateBezierPoint(elapsed / duration, p0, p1, p2);
            if (local)
                transform.localPosition = at;
            else
                transform.position = at;
            elapsed += Time.unscaledDeltaTime;
            yield return null;
        }
        if (!transform)
            yield break;
        if (local)
            transform.localPosition = p2;
        else
            transform.position = p2;
        onComplete?.Invoke();
    }
}
