namespace Korvath.Engine.Cameras;

/// <summary>
/// A camera shot the <see cref="CameraBrain"/> can show: it follows <see cref="Follow"/> at a world
/// <see cref="FollowOffset"/> (damped per axis by <see cref="Damping"/> seconds), aims at <see cref="LookAt"/>
/// (+ <see cref="TrackedObjectOffset"/>), stays inside an optional <see cref="Confiner"/> box and adds Perlin
/// noise. Its own transform carries the pose (without noise). The live shot is the one with the highest
/// <see cref="Priority"/> among active, enabled virtual cameras; ties go to the most recently activated.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    internal static readonly List<VirtualCamera> Live = new(16);
    private static long _activations;

    private const float NoiseDegrees = 1f;

    public int Priority = 10;

    public Transform? Follow;

    public Transform? LookAt;

    /// <summary>World offset from the follow target to the camera.</summary>
    public Vector3 FollowOffset = new(0f, 0f, -10f);

    /// <summary>Seconds per axis for the position to catch up with the follow target (0 = rigid).</summary>
    public Vector3 Damping;

    /// <summary>Added to the look-at target's position.</summary>
    public Vector3 TrackedObjectOffset;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>Noise strength (about one degree of shake per unit).</summary>
    public float AmplitudeGain;

    /// <summary>Noise speed multiplier.</summary>
    public float FrequencyGain = 1f;

    /// <summary>Box collider whose world bounds the camera position is clamped into (null: none).</summary>
    public Korvath.Engine.Physics.BoxCollider? Confiner;

    [NotCloned] internal long _activation;
    [NotCloned] private bool _previousStateIsValid;
    [NotCloned] private CameraState _state = new(Vector3.Zero, Quaternion.Identity, 60f);
    private const float NoiseSeed = 0.37f; // fixed: the same seed, inputs and steps give the same run

    /// <summary>False makes the next update snap to its target without damping (after a teleport).</summary>
    public bool PreviousStateIsValid
    {
        get => _previousStateIsValid;
        set => _previousStateIsValid = value;
    }

    /// <summary>The pose and lens computed in the last brain update (noise included).</summary>
    public CameraState State => _state;

    protected internal override void OnEnable()
    {
        _activation = ++_activations;
        _previousStateIsValid = false;
        if (!Live.Contains(this))
            Live.Add(this);
        UpdateState(0f, 0f);
    }

    protected internal override void OnDisable() => Live.Remove(this);

    /// <summary>Computes this frame's state and writes the pose into the transform.</summary>
    internal void UpdateState(float dt, float time)
    {
        var t = transform;
        var pos = t.position;
        if (Follow is { } follow && follow)
        {
            var desired = follow.position + FollowOffset;
            pos = _previousStateIsValid && dt > 0f
                ? new Vector3(Approach(pos.X, desired.X, Damping.X, dt), Approach(pos.Y, desired.Y, Damping.Y, dt), Approach(pos.Z, desired.Z, Damping.Z, dt))
                : desired;
        }
        if (Confiner is { } confiner && confiner)
            pos = confiner.bounds.ClosestPoint(pos);
        var rot = t.rotation;
        if (LookAt is { } look && look)
        {
            var dir = look.position + TrackedObjectOffset - pos;
            if (dir.LengthSquared() > 1e-10f)
                rot = Quat.LookRotation(dir, Vec3.up);
        }
        t.SetPositionAndRotation(pos, rot);
        _previousStateIsValid = true;

        var shaken = rot;
        if (AmplitudeGain > 0f)
        {
            float f = time * FrequencyGain;
            var noise = new Vector3(
                (Mathf.PerlinNoise(f * 2.3f, NoiseSeed) - 0.5f) * 2f,
                (Mathf.PerlinNoise(NoiseSeed + 17.1f, f * 1.9f) - 0.5f) * 2f,
                (Mathf.PerlinNoise(f * 1.3f + 41.7f, NoiseSeed + 5.3f) - 0.5f) * 2f) * (AmplitudeGain * NoiseDegrees);
            shaken = rot * Quat.Euler(noise.X, noise.Y, noise.Z);
        }
        _state = new CameraState(pos, shaken, FieldOfView);
    }

    /// <summary>Exponential approach: after <paramref name="damping"/> seconds about 63 % of the gap is closed.</summary>
    private static float Approach(float current, float target, float damping, float dt) =>
        damping <= 0f ? target : current + (target - current) * (1f - MathF.Exp(-dt / damping));

    /// <summary>The live shot: highest priority, ties to the most recently activated.</summary>
    internal static VirtualCamera? ChooseLive()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < Live.Count; i++)
        {
            var c = Live[i];
            if (c._destroyed)
                continue;
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c._activation > best._activation))
                best = c;
        }
        return best;
    }

    internal static void ResetStatics()
    {
        Live.Clear();
        _activations = 0;
    }
}
