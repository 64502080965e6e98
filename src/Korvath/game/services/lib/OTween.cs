using System.Collections;
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using OlvoStudio.Utilities.Extensions;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Two motion routines the tween library does not offer: a parabola jump onto a target that may move while
/// the jump runs (pickups pulled to the player), and a noise wander that homes in on a target. Both step at
/// the end of every frame on game time.
/// </summary>
public static class OTween
{
    // End-of-frame waits hold no state: one object serves every running routine.
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>Jumps <paramref name="tr"/> onto <paramref name="target"/> over <paramref name="duration"/> game seconds, arcing <paramref name="jumpPower"/> high; hosted by the wallet.</summary>
    public static void DoGlobalJump(Transform tr, Transform target, float duration, float jumpPower, Action? onComplete)
    {
        if (CurrencyManager.Instance is { } host)
            host.StartCoroutine(GlobalJump(tr, target, duration, jumpPower, onComplete));
    }

    /// <summary>Wanders <paramref name="tr"/> on noise for <paramref name="duration"/> seconds while drifting to <paramref name="target"/>, then homes in; hosted by the tween anchor.</summary>
    public static void DoPerlinMove(Transform tr, Transform target, float duration, float speed, float power, Action? onComplete)
    {
        if (OTweenManager.Instance is { } host)
            host.StartCoroutine(PerlinMove(tr, target, duration, speed, power, onComplete));
    }

    private static IEnumerator GlobalJump(Transform tr, Transform target, float jumpDuration, float jumpPower, Action? onComplete)
    {
        Vector3 start = tr.position;
        float timer = 0f;
        while (timer <= jumpDuration)
        {
            yield return EndOfFrame;
            timer += Time.deltaTime;
            // A zero-length jump lands at once rather than dividing by zero.
            float t = jumpDuration > 0f ? timer / jumpDuration : 1f;
            tr.position = VectorExtensions.Parabola(start, target.position, jumpPower, t);
        }
        onComplete?.Invoke();
    }

    // Speed and power live in one shared box so that the closing value tweens can change them while the routine runs.
    private sealed class PerlinState
    {
        public float speed;
        public float power;
    }

    private static IEnumerator PerlinMove(Transform tr, Transform target, float duration, float speed, float power, Action? onComplete)
    {
        var state = new PerlinState { speed = speed, power = power };
        Vector3 offset = Rng.insideUnitSphere * 1000f;
        bool isClose = false;
        float distance = Vector3.Distance(tr.position, target.position);
        while (distance > 0.5f || duration > 0f)
        {
            yield return EndOfFrame;
            Vector3 current = tr.position;
            Vector3 goalBase = target.position;
            float measured = Vector3.Distance(current, goalBase);
            if (duration > 0f)
            {
                duration -= Time.deltaTime;
            }
            else if (!isClose)
            {
                isClose = true;
                Tween.To(() => state.speed, v => state.speed = v, state.speed * 10f, 3f).SetEase(Ease.InExpo);
                Tween.To(() => state.power, v => state.power = v, 0f, 1f);
            }
            float s = Time.time * state.speed;
            float nx = Mathf.PerlinNoise(offset.X, s) - 0.5f;
            float ny = Mathf.PerlinNoise(offset.Y, s) - 0.5f;
            float nz = Mathf.PerlinNoise(offset.Z, s) - 0.5f;
            float d = MathF.Sqrt(nx * nx + ny * ny + nz * nz);
            Vector3 direction = d > 0.00001f ? new Vector3(nx / d, MathF.Abs(ny) / d, nz / d) : Vector3.Zero;
            float amplitude = Mathf.PerlinNoise(Time.time * state.speed, 0f) * state.power;
            Vector3 goal = goalBase + direction * amplitude;
            tr.position = current + (goal - current) * Math.Clamp(Time.deltaTime * state.speed, 0f, 1f);
            distance = measured;
        }
        onComplete?.Invoke();
    }
}
