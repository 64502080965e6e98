/*
 * Walks a marker along its control points in a coroutine that starts when the component is enabled
 * and stops when it is disabled. Each frame picks a goal on the current segment, shifts it by
 * noise in X and Z, and lets the marker follow with smooth damping while it turns toward the goal.
 * StartMove and StopMove share the stored coroutine, so a restart ends the earlier run first.
 */
using System.Collections;
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath.Tutorial;

/// <summary>A marker that wanders along a path of points with a little noise, restarting from the first point.</summary>
public class StageIndicatorHandler : Behaviour
{
    public Transform[] controlPoints = [];
    public float moveSpeed = 1f;
    public float noiseIntensity = 0.5f;
    public float noiseScale = 1f;
    public float smoothTime = 0.3f;
    public bool hasTrail;
    public TrailRenderer? trailRenderer;

    private Coroutine? _path;
    private float _noiseOffsetX;
    private float _noiseOffsetZ;
    private Vector3 _velocity;

    protected override void OnEnable() => StartMove();

    protected override void OnDisable() => StopMove();

    public void StartMove()
    {
        if (_path is not null)
            StopCoroutine(_path);
        _path = null;
        // One segment needs two points, so with fewer, or with a missing first point, the marker
        // stays where it is.
        if (controlPoints.Length < 2 || !controlPoints[0])
            return;
        SetPositionClearly(controlPoints[0].position);
        // Separate random offsets read different parts of the noise field, so the X and Z drift do
        // not move in step.
        _noiseOffsetX = Rng.Range(0f, 100f);
        _noiseOffsetZ = Rng.Range(0f, 100f);
        _path = StartCoroutine(Path());
    }

    public void StopMove()
    {
        if (_path is not null)
            StopCoroutine(_path);
        _path = null;
        if (controlPoints.Length > 0 && controlPoints[0])
            transform.position = controlPoints[0].position;
        if (hasTrail && trailRenderer)
            trailRenderer!.enabled = false;
    }

    public void SetPositionClearly(Vector3 position)
    {
        if (hasTrail && trailRenderer)
        {
            trailRenderer!.enabled = false;
            trailRenderer.Clear();
            trailRenderer.enabled = true;
        }
        transform.position = position;
    }

    private IEnumerator Path()
    {
        if (hasTrail && trailRenderer)
            trailRenderer!.enabled = true;
        int i = 0;
        while (true)
        {
            // The index names the start of a segment: with 4 points the segments start at 0, 1 and
            // 2, and index 3 jumps back to the first point.
            if (i >= controlPoints.Length - 1)
            {
                SetPositionClearly(controlPoints[0].position);
                i = 0;
            }
            Vector3 start = controlPoints[i].position, end = controlPoints[i + 1].position;
            // Seconds for the segment: 6 units at speed 2 take 3 s. The inner floor prevents a
            // division by zero speed. The outer one keeps the journey above zero, since with all
            // points in one place the inner loop would be skipped each time and the coroutine
            // would never yield.
            float journey = Math.Max(0.0001f, Vector3.Distance(start, end) / Math.Max(0.0001f, moveSpeed));
            float elapsed = 0f;
            while (elapsed < journey)
            {
                elapsed += Time.deltaTime;
                float t = Mathf.Clamp01(elapsed / journey);
                float nx = Mathf.PerlinNoise(_noiseOffsetX, Time.time * noiseScale);
                float nz = Mathf.PerlinNoise(_noiseOffsetZ, Time.time * noiseScale);
                // Noise from 0 to 1 becomes -1 to 1, so at intensity 0.5 the goal strays about
                // half a unit at most on each axis. The goal keeps the start point's height for
                // the whole segment.
                var goal = new Vector3(start.X + t * (end.X - start.X) + (2f * nx - 1f) * noiseIntensity, start.Y,
                    start.Z + t * (end.Z - start.Z) + (2f * nz - 1f) * noiseIntensity);
                Vector3 now = Vec3.SmoothDamp(transform.position, goal, ref _velocity, smoothTime, float.PositiveInfinity, Time.deltaTime);
                transform.position = now;
                Vector3 dir = goal - now;
                // A direction of almost no length gives no heading, so the last rotation is kept.
                if (dir.Length() > 0.00001f)
                    transform.rotation = Quaternion.Normalize(Quaternion.Lerp(transform.rotation, Quat.LookRotation(dir, Vector3.UnitY), elapsed / journey));
                yield return null;
            }
            i++;
        }
    }
}

/// <summary>A scene hook at the first stage; its switch does nothing.</summary>
public class StageIndicatorController : Behaviour
{
    public Transform? stage1Point;

    public void SetIndicator(bool state)
    {
    }
}
