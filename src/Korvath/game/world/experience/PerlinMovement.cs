using System.Collections;
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath.Experience;

/// <summary>The values of one phase of the noise flight.</summary>
public struct PerlinMoveVariableContainer
{
    public float noise;
    public float speed;
    public float maxSpeed;
    public float radius;
    public float duration;
}

/// <summary>
/// The noise flight: an optional drifting phase around the start point, then a rush to the target along a
/// noisy path whose speed grows from the follow phase's speed to its maximum, ending within 0.5 of the
/// target. Steps run at the end of every frame on game time, so the flight stands still while paused.
/// </summary>
public class PerlinMovement : Behaviour
{
    /// <summary>How close to the target the rush ends.</summary>
    public const float ArriveDistance = 0.5f;

    public PerlinMoveVariableContainer orbitVariables = new() { noise = 1000f, speed = 2f, radius = 1f, duration = 0.6f };
    public PerlinMoveVariableContainer followVariables = new() { noise = 1000f, speed = 2f, maxSpeed = 12f, radius = 1f, duration = 1f };
    public bool rotateAlso;
    public float rotateSpeed = 11000f;

    /// <summary>Raised when the rush starts.</summary>
    public event Action? onRush;

    private static readonly WaitForEndOfFrame EndOfFrame = new();
    private float _speed;

    /// <summary>Starts the flight to <paramref name="target"/>; without a start position it starts 2 above the object.</summary>
    public void Move(Transform target, Action? onComplete, Vector3? startPosition = null, bool skipFirstPhase = false)
    {
        Vector3 start = startPosition ?? transform.position + new Vector3(0f, 2f, 0f);
        StartCoroutine(Flight(target, onComplete, start, skipFirstPhase));
    }

    /// <summary>One step toward the goal wobbled by noise; see the class summary.</summary>
    public void NoiseStep(float speed, float radius, Vector3 seed, Vector3 goal)
    {
        float s = Time.time * speed;
        var d = new Vector3(Mathf.PerlinNoise(seed.X, s) - 0.5f, Mathf.PerlinNoise(seed.Y, s) - 0.5f, Mathf.PerlinNoise(seed.Z, s) - 0.5f);
        float length = d.Length();
        d = length > 0.00001f ? d / length : Vector3.Zero;
        d.Y = MathF.Abs(d.Y);
        float amplitude = Mathf.PerlinNoise(s, 0f) * radius;
        Vector3 wobbled = goal + d * amplitude;
        Transform t = transform;
        t.position = Vector3.Lerp(t.position, wobbled, Math.Clamp(Time.deltaTime * speed, 0f, 1f));
        if (!rotateAlso)
            return;
        Vector3 direction = wobbled - t.position;
        if (direction.LengthSquared() > 0f)
            t.rotation = Quaternion.Slerp(t.rotation, Quat.LookRotation(Vector3.Normalize(direction), Vector3.UnitY), Math.Clamp(Time.deltaTime * rotateSpeed, 0f, 1f));
    }

    private IEnumerator Flight(Transform target, Action? onComplete, Vector3 start, bool skipFirstPhase)
    {
        if (!skipFirstPhase)
        {
            Vector3 seed = Rng.insideUnitSphere * orbitVariables.noise;
            float elapsed = 0f;
            while (elapsed < orbitVariables.duration)
            {
                yield return EndOfFrame;
                elapsed += Time.deltaTime;
                NoiseStep(orbitVariables.speed, orbitVariables.radius, seed, start);
            }
        }
        onRush?.Invoke();
        Vector3 followSeed = Rng.insideUnitSphere * followVariables.noise;
        _speed = followVariables.speed;
        Tween.To(() => _speed, v => _speed = v, followVariables.maxSpeed, followVariables.duration).SetEase(Ease.Linear).SetTarget(this);
        while (target && Vector3.Distance(transform.position, target.position) > ArriveDistance)
        {
            yield return EndOfFrame;
            NoiseStep(_speed, followVariables.radius, followSeed, target.position);
        }
        onComplete?.Invoke();
    }
}

/// <summary>The noise flight of an experience orb.</summary>
public class ExperienceBallMovement : PerlinMovement
{
}

/// <summary>An experience orb: it drifts, rushes to the player and credits its experience on arrival.</summary>
public class ExperienceBall : Behaviour
{
    public ExperienceBallMovement? movement;

    private int _xp;
    private Transform? _target;

    /// <summary>Flies to <paramref name="target"/> and adds <paramref name="xp"/> on arrival.</summary>
    public void Init(Transform target, int xp)
    {
        _xp = xp;
        _target = target;
        ExperienceBallMovement flight = movement ? movement! : gameObject.GetComponent<ExperienceBallMovement>() ?? gameObject.AddComponent<ExperienceBallMovement>();
        flight.Move(target, Arrive);
    }

    private void Arrive()
    {
        if (FloaterTextCreator.Instance is { } floaters && _target)
            floaters.CreateExpText(_xp, _target!);
        XpManager.EarnXp(_xp);
        Destroy(gameObject);
    }
}
