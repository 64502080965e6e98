/*
 * Animates a model in one of two ways: oscillation is computed in Update from the clock, while
 * moving and spinning run as tweens started by SetUp. Movement is a chain in which each finished
 * leg picks the next waypoint and starts another tween. The tweens are tagged with the model as
 * their target, so KillModelTweens can stop them together. Update compares the model and type with
 * the last ones set up and calls SetUp again when either differs.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Play.Obstacles;

/// <summary>
/// An animated obstacle: fixed, swinging about Z, moving through its waypoints, spinning about one axis,
/// or moving and spinning at once. Changing the model or the type while running sets the motion up anew.
/// </summary>
public class Obstacle : Behaviour
{
    public enum Type
    {
        Fixed = 0,
        Oscillation = 1,
        Moving = 2,
        Rotating = 3,
        Both = 4,
    }

    public class Moving
    {
        public List<Vector3> waypoints = [];
    }

    public class Rotating
    {
        public enum Angles
        {
            X = 0,
            Y = 1,
            Z = 2,
        }

        public Angles angles = Angles.Y;
    }

    public class Oscillation
    {
        public float firstAngle = -45f;
        public float lastAngle = 45f;
    }

    public Type type;
    public Ease easeType = Ease.Linear;
    /// <summary>
    /// For oscillation this is full swings per second; the move and spin tweens receive it
    /// unchanged.
    /// </summary>
    public float speed = 1f;
    public Transform? model;
    public Moving moving = new();
    public Rotating rotating = new();
    public Oscillation oscillation = new();

    /// <summary>
    /// Starts at the local origin, so the first leg goes there, and the next to the first waypoint
    /// if none lies at the origin. It survives SetUp, so a restarted move heads for the same point.
    /// </summary>
    private Vector3 _currentTargetPosition;
    private Transform? _currentModel;
    private Type _currentType;
    private bool _started;
    private Action? _onMoveComplete;

    /// <summary>The local position the model is heading for.</summary>
    public Vector3 CurrentTargetPosition => _currentTargetPosition;

    protected override void Start()
    {
        _started = true;
        SetUp();
    }

    protected override void Update()
    {
        // Only model and type are watched. A new speed or ease reaches a move at its next leg, but
        // a running spin only after another SetUp.
        if (_started && (!ReferenceEquals(model, _currentModel) || type != _currentType))
            SetUp();
        if (model == null || type != Type.Oscillation)
            return;
        // Maps the sine from -1..1 to 0..1. With angles -45 and 45 and speed 1, time 0 gives t =
        // 0.5 and 0 degrees, 0.25 s gives 45 and 0.75 s gives -45.
        float t = Math.Clamp((MathF.Sin(Time.time * speed * 2f * MathF.PI) + 1f) / 2f, 0f, 1f);
        Vector3 euler = model.localEulerAngles;
        euler.Z = oscillation.firstAngle + t * (oscillation.lastAngle - oscillation.firstAngle);
        model.localEulerAngles = euler;
    }

    protected override void OnDestroy() => KillModelTweens(model);

    private void SetUp()
    {
        // Clears both models: the old one must stop moving, and the new one must not keep tweens
        // that would compete with those started below.
        KillModelTweens(_currentModel);
        KillModelTweens(model);
        _currentModel = model;
        _currentType = type;
        if (model == null)
            return;
        if (type is Type.Moving or Type.Both)
            MoveToTarget();
        if (type is Type.Rotating or Type.Both)
            Spin();
    }

    private void MoveToTarget()
    {
        if (model == null)
            return;
        _onMoveComplete ??= OnMoveComplete;
        model.TweenLocalMove(_currentTargetPosition, speed).SetEase(easeType).SetTarget(model).OnComplete(_onMoveComplete);
    }

    private void OnMoveComplete()
    {
        _currentTargetPosition = NextWaypoint(moving.waypoints, _currentTargetPosition);
        MoveToTarget();
    }

    /// <summary>The waypoint after the one equal to <paramref name="target"/> (the first after the last, and the first when none matches).</summary>
    public static Vector3 NextWaypoint(IReadOnlyList<Vector3> waypoints, Vector3 target)
    {
        // Without waypoints the target stays as it is, so the legs keep repeating to the same
        // point.
        if (waypoints.Count == 0)
            return target;
        for (int i = 0; i < waypoints.Count; i++)
        {
            // The tolerance is on the squared distance, so points match within 0.00001 units.
            // Waypoints must be distinct because the first match wins: A, B, A, C runs A, B, A, B
            // and does not reach C.
            if (Vector3.DistanceSquared(waypoints[i], target) < 1e-10f)
                return waypoints[(i + 1) % waypoints.Count];
        }
        return waypoints[0];
    }

    private void Spin()
    {
        if (model == null)
            return;
        Vector3 end = rotating.angles switch
        {
            Rotating.Angles.X => new Vector3(180f, 0f, 0f),
            Rotating.Angles.Z => new Vector3(0f, 0f, 180f),
            _ => new Vector3(0f, 180f, 0f),
        };
        // Loops without end, so it needs no completion callback and stops only when the model's
        // tweens are killed.
        model.TweenLocalRotate(end, speed, RotateMode.FullTurn).SetEase(easeType).SetLoops(-1, LoopType.Restart).SetTarget(model);
    }

    private static void KillModelTweens(Transform? target)
    {
        if (target != null)
            Tween.KillTarget(target);
    }
}
