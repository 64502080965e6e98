/*
 * Sweeps objects back and forth along a shared chain of control points, each on its own coroutine.
 * The controller hands its points and tuning to the movers in Start, or in SetAllMovers if that
 * comes first, then starts or stops them together. A running mover works out a noisy goal on the
 * current leg each frame and eases towards it, so its position trails the goal.
 */
using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Moves a set of <see cref="NoisyMover"/>s back and forth along a chain of control points with a Perlin
/// wobble: the invaders' aiming points around a shop, so their gunfire sweeps over the building.
/// </summary>
public class NoisyMoverController : Behaviour
{
    public Transform[] controlPoints = [];
    public List<NoisyMover> movers = [];
    public float moveSpeed = 3f;
    public float noiseIntensity = 0.25f;
    public float noiseScale = 1f;
    public float smoothTime = 0.3f;

    protected override void Start()
    {
        for (int i = 0; i < movers.Count; i++)
        {
            if (movers[i])
                movers[i].Initialize(controlPoints, moveSpeed, noiseIntensity, noiseScale, smoothTime);
        }
    }

    public void SetAllMovers(bool state)
    {
        for (int i = 0; i < movers.Count; i++)
        {
            if (!movers[i])
                continue;
            // A call may come before Start, so missing settings are given here; a mover that has
            // them keeps its old values even if the controller's fields changed.
            if (!movers[i].IsInitialized)
                movers[i].Initialize(controlPoints, moveSpeed, noiseIntensity, noiseScale, smoothTime);
            if (state)
                movers[i].StartMove();
            else
                movers[i].StopMove();
        }
    }
}

/// <summary>One wobbling point of a <see cref="NoisyMoverController"/>: rests at its start point, ping-pongs along the chain while moving.</summary>
public class NoisyMover : Behaviour
{
    public int startIndex;

    private Transform[] _controlPoints = [];
    private float _moveSpeed;
    private float _noiseIntensity;
    private float _noiseScale;
    private float _smoothTime;
    private Coroutine? _moveCor;
    private float _noiseOffsetX;
    private float _noiseOffsetZ;
    private Vector3 _velocity;
    private bool _initialized;

    public bool IsInitialized => _initialized;

    public bool IsMoving => _moveCor is not null;

    public void Initialize(Transform[] controlPoints, float moveSpeed, float noiseIntensity, float noiseScale, float smoothTime)
    {
        _controlPoints = controlPoints ?? [];
        _moveSpeed = moveSpeed;
        _noiseIntensity = noiseIntensity;
        _noiseScale = noiseScale;
        _smoothTime = smoothTime;
        // StartPoint indexes with this unchecked: 7 with four points becomes 3. An empty chain is
        // split off because Math.Clamp throws when the upper bound, here -1, is below the lower.
        startIndex = _controlPoints.Length == 0 ? 0 : Math.Clamp(startIndex, 0, _controlPoints.Length - 1);
        _initialized = true;
    }

    public void StartMove()
    {
        this.StopCoroutineSafely(_moveCor);
        _moveCor = null;
        if (_controlPoints.Length == 0 || !gameObject.activeInHierarchy)
            return;
        SetPositionClearly(StartPoint());
        // Separate offsets read different lines of the noise, so X and Z wobble independently.
        _noiseOffsetX = Rng.Range(0f, 100f);
        _noiseOffsetZ = Rng.Range(0f, 100f);
        _moveCor = StartCoroutine(Moving());
    }

    public void StopMove()
    {
        this.StopCoroutineSafely(_moveCor);
        _moveCor = null;
        if (_controlPoints.Length > 0)
            SetPositionClearly(StartPoint());
    }

    public void SetMover(bool state)
    {
        if (state)
            StartMove();
        else
            StopMove();
    }

    public void SetPositionClearly(Vector3 position) => transform.position = position;

    /// <summary>
    /// Deactivation ends the routine, so the handle is dropped; enabling again stays idle until
    /// StartMove.
    /// </summary>
    protected override void OnDisable() => _moveCor = null;

    private Vector3 StartPoint() => _controlPoints[startIndex] ? _controlPoints[startIndex].position : transform.position;

    private IEnumerator Moving()
    {
        int i = startIndex;
        bool forward = true;
        float time = 0f;
        if (_controlPoints.Length < 2 || _moveSpeed <= 0f)
            yield break;
        while (true)
        {
            int next = forward ? i + 1 : i - 1;
            // Reached when startIndex is the last point, since later arrivals turn the direction
            // below: with three points and startIndex 2, next is 3, becomes 1, and the direction
            // flips.
            if (next < 0 || next >= _controlPoints.Length)
            {
                next = forward ? i - 1 : i + 1;
                forward = !forward;
            }
            Vector3 start = _controlPoints[i] ? _controlPoints[i].position : transform.position;
            Vector3 end = _controlPoints[next] ? _controlPoints[next].position : start;
            float elapsed = 0f;
            // Seconds for the leg: 6 units at speed 3 take 2.
            float journey = Vector3.Distance(start, end) / _moveSpeed;
            while (elapsed < journey)
            {
                float dt = Time.deltaTime;
                elapsed += dt;
                time += dt;
                float t = Math.Clamp(elapsed / journey, 0f, 1f);
                float nx = Mathf.PerlinNoise(_noiseOffsetX, time * _noiseScale);
                float nz = Mathf.PerlinNoise(_noiseOffsetZ, time * _noiseScale);
                // Noise of 0 to 1 is stretched to -1 to 1 before scaling, so 0.75 at intensity
                // 0.25 shifts the goal by 0.125. Height stays at the leg's starting point.
                var goal = new Vector3(
                    Mathf.Lerp(start.X, end.X, t) + (2f * nx - 1f) * _noiseIntensity,
                    start.Y,
                    Mathf.Lerp(start.Z, end.Z, t) + (2f * nz - 1f) * _noiseIntensity);
                transform.position = Vec3.SmoothDamp(transform.position, goal, ref _velocity, _smoothTime, float.PositiveInfinity, dt);
                yield return null;
            }
            i = next;
            if (i == 0 || i == _controlPoints.Length - 1)
                forward = !forward;
            // Two points in the same place give a journey of 0 and skip the inner loop; this yield
            // keeps the outer loop from spinning within one frame.
            yield return null;
        }
    }
}
