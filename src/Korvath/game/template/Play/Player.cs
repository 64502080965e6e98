using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Play;

/// <summary>
/// The template's runner: while the level is started it leans its model towards the swipe (and back to
/// straight ahead, five times slower, when the screen is let go) and trails its relative follower with a
/// critically damped smoothing. Obstacles shake the camera and buzz; the finish line ends the level.
/// </summary>
public class Player : Behaviour
{
    /// <summary>Returning to straight ahead runs at this share of the leaning speed.</summary>
    public const float ReturnSpeedFactor = 0.2f;

    public PlayerEvents playerEvents = new();
    public float rotationSpeed = 10f;
    public float rotationAngle = 20f;
    public bool ignoreTranslate;
    public Transform? relativeFollower;

    private Transform? _childCharacterModel;
    private float _lastDeltaPos;
    private Vector3 _velocity;
    private bool _isThirdPersonMovement;
    /// <summary>The movement tuning; the shipped one when unset.</summary>
    public RunnerSettings? settings;

    private RunnerSettings? _shipped;

    private RunnerSettings Tuning => settings ?? (_shipped ??= RunnerSettings.Current);

    public Transform? Model => _childCharacterModel;

    public bool IsThirdPersonMovement
    {
        get => _isThirdPersonMovement;
        set => _isThirdPersonMovement = value;
    }

    protected override void Awake()
    {
        RunnerTags.Ensure();
        if (transform.childCount > 0)
            _childCharacterModel = transform.GetChild(0);
    }

    protected override void Update()
    {
        if (_isThirdPersonMovement || !LevelGate.IsStarted())
            return;
        if (ignoreTranslate)
            return;
        Lean(Time.deltaTime);
        Trail(Time.deltaTime);
    }

    private void Lean(float dt)
    {
        if (_childCharacterModel == null)
            return;
        if (UniversalInput.touchCount == 0)
        {
            ReturnStraight(dt);
            return;
        }
        Touch touch = UniversalInput.GetTouch(0);
        float dx = touch.deltaPosition.X;
        if (touch.phase == TouchPhase.Moved)
        {
            Quaternion target = Quat.Euler(0f, dx >= 0f ? rotationAngle : -rotationAngle, 0f);
            _childCharacterModel.localRotation = Quat.Slerp(_childCharacterModel.localRotation, target, rotationSpeed * dt);
        }
        else if (touch.phase == TouchPhase.Stationary)
        {
            if (MathF.Abs(dx - _lastDeltaPos) < 0.1f)
                ReturnStraight(dt);
            _lastDeltaPos = dx;
        }
    }

    private void ReturnStraight(float dt)
    {
        Quaternion current = _childCharacterModel!.localRotation;
        if (MathF.Abs(Quaternion.Dot(current, Quaternion.Identity)) > 0.999999f)
            return;
        _childCharacterModel.localRotation = Quat.Slerp(current, Quaternion.Identity, rotationSpeed * ReturnSpeedFactor * dt);
    }

    private void Trail(float dt)
    {
        if (relativeFollower == null)
            return;
        transform.localPosition = Vec3.SmoothDamp(transform.localPosition, relativeFollower.localPosition, ref _velocity, Tuning.playerFollowDelay, float.PositiveInfinity, dt);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (RunnerTags.Is(other, RunnerTags.Obstacle))
        {
            RunnerCameraShake.Instance?.ShakeCamera(5f, 5f, 0.1f);
            FeedbackManager.Instance?.GenerateHaptic(HapticType.Warning);
            return;
        }
        if (RunnerTags.Is(other, RunnerTags.Finish) && !LevelGate.IsFinished())
            _Game.Scripts.LevelManagement.LevelManager.Instance?.StartCurrentLevelBeforeSuccess();
    }
}
