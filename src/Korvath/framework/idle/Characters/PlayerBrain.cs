/*
 * Turns the movement stick into the player's motion, facing and animation. Start loads the record
 * through InitProperties, enables the stick and then announces the player. After that a single
 * method, Step, does the moving, called from FixedUpdate for a physics body and from Update for
 * the other modes, never from both. Speed and turn rate are copied into fields, so a change to the
 * record takes effect only when InitProperties runs again.
 */
using System.Numerics;
using _Game.Settings;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweening;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.Managers;

namespace OlvoStudio.ArcadeIdleSystem.Characters;

/// <summary>
/// The player's brain: walks with the movement stick (relative to the main camera unless told otherwise) at the
/// record's movement speed, through its rigid body, its transform or its navigation agent, turns towards where it
/// walks and drives the animator's "Magnitude" (damped) and "SpeedMultiplier".
/// </summary>
public sealed class PlayerBrain : CharacterBrainBase
{
    public enum MovementType
    {
        PhysicsBody = 0,
        Translate = 1,
        NavigationAgent = 2,
    }

    public const float MagnitudeDampTime = 0.05f;
    public const float JumpDuration = 0.45f;

    public float forwardSpeed = 5f;
    public float maxDegreeDelta = 720f;
    public float speedMultiplier = 1.05f;
    public bool moveRelativelyCamera = true;
    public bool isDirectMovement;
    public MovementType movementType = MovementType.PhysicsBody;
    public bool canMove = true;

    /// <summary>Raised at the player's first frame, once it can move.</summary>
    public static event Action? OnPlayerReady;

    /// <summary>
    /// A static event holds on to its subscribers beyond the life of any one player, so they are
    /// dropped here.
    /// </summary>
    [StaticReset]
    private static void ResetStatics() => OnPlayerReady = null;

    private Rigidbody? _rigidbody;
    private NavAgent? _agent;
    private float _currentSpeed;
    private float _magnitudeVelocity;

    /// <summary>The speed of the last step.</summary>
    public float CurrentSpeed => _currentSpeed;

    public NavAgent? Agent => _agent;

    /// <summary>
    /// An agent already on the object is used as it is; one is added only when the movement type
    /// needs it.
    /// </summary>
    protected override void Awake()
    {
        _agent = GetComponent<NavAgent>();
        if (_agent == null && movementType == MovementType.NavigationAgent)
            _agent = gameObject.AddComponent<NavAgent>();
    }

    /// <summary>
    /// The order matters: listeners of OnPlayerReady find the record read, the speed set and the
    /// stick switched on. The turn rate from the settings, when there are any, replaces the field's
    /// own value.
    /// </summary>
    protected override void Start()
    {
        if (GameSettings.Current is { } settings)
            maxDegreeDelta = settings.thirdPersonMaxDegreeDelta;
        _rigidbody = GetComponent<Rigidbody>();
        InitProperties();
        InputManager.Instance?.SetJoystickActive(true);
        OnPlayerReady?.Invoke();
    }

    public override void InitProperties()
    {
        base.InitProperties();
        if (PersistData is not { } data || characterItem == null)
            return;
        forwardSpeed = data.movementSpeed;
        // Each unit of speed above the item's base adds a tenth to the animation rate. With a base
        // of 5, a record at 7 and a multiplier of 1.05: 1.05 * (2 / 10 + 1) = 1.26.
        CharacterAnimator?.SetFloat(nameof(CharacterAnimationParams.SpeedMultiplier),
            speedMultiplier * ((data.movementSpeed - characterItem.movementSpeed) / 10f + 1f));
    }

    /// <summary>
    /// Matches by id, then reads the record again to refresh the copied speed and the animation
    /// rate.
    /// </summary>
    public override void OnCharacterLevelUpgrade(object? payload)
    {
        if (payload is CharacterItem item && PersistData is { } data && item.id == data.id)
            InitProperties();
    }

    /// <summary>Lifts the player to the world height <paramref name="power"/> in 0.45 s.</summary>
    public Tween Jump(float power) => transform.TweenMoveY(power, JumpDuration).SetLink(gameObject);

    protected override void FixedUpdate()
    {
        if (movementType == MovementType.PhysicsBody)
            Step(Time.fixedDeltaTime);
    }

    protected override void Update()
    {
        if (movementType != MovementType.PhysicsBody)
            Step(Time.deltaTime);
    }

    private void Step(float dt)
    {
        if (!canMove)
            return;
        Vector3 input = Stick();
        // Capped so that a diagonal of (1, 1), about 1.41 long, is no faster than a straight push.
        float magnitude = MathF.Min(1f, input.Length());
        Vector3 direction = input;
        if (moveRelativelyCamera && Camera.main is { } camera)
        {
            // Flattening shortens the vector when the camera looks down: at a pitch of 60 degrees
            // a full forward push keeps only 0.5. Speed is unaffected, because the direction is
            // normalized below and the magnitude was measured before turning.
            direction = Vector3.Transform(input, camera.transform.rotation);
            direction.Y = 0f;
        }
        // Normalizing a vector of zero length would give NaN, so tiny directions count as standing
        // still.
        if (direction.LengthSquared() > 1e-8f)
        {
            // Half a push at forwardSpeed 5 gives 2.5, or the full 5 with direct movement.
            _currentSpeed = isDirectMovement ? forwardSpeed : forwardSpeed * magnitude;
            Vector3 velocity = Vector3.Normalize(direction) * _currentSpeed;
            Quaternion look = Quat.LookRotation(Vector3.Normalize(direction), Vec3.up);
            switch (movementType)
            {
                case MovementType.PhysicsBody when _rigidbody != null:
                    _rigidbody.MovePosition(_rigidbody.position + velocity * dt);
                    // Clears spin picked up from collisions, which would otherwise work against
                    // the rotation set next.
                    _rigidbody.angularVelocity = Vector3.Zero;
                    _rigidbody.MoveRotation(Quat.RotateTowards(_rigidbody.rotation, look, maxDegreeDelta * dt));
                    break;
                case MovementType.NavigationAgent when _agent != null:
                    _agent.Move(velocity * dt);
                    transform.rotation = Quat.RotateTowards(transform.rotation, look, maxDegreeDelta * dt);
                    break;
                // Also catches the physics and agent modes when their component is missing, so the
                // player still moves through its transform.
                default:
                    transform.position += velocity * dt;
                    transform.rotation = Quat.RotateTowards(transform.rotation, look, maxDegreeDelta * dt);
                    break;
            }
        }
        else
        {
            _currentSpeed = 0f;
        }
        // Direct movement knows only standing and full pace, so the animator gets 0 or 1 to match.
        float target = isDirectMovement ? (magnitude >= 0.01f ? 1f : 0f) : magnitude;
        Magnitude = Mathf.SmoothDamp(Magnitude, target, ref _magnitudeVelocity, MagnitudeDampTime, float.PositiveInfinity, dt);
        // Receives the raw target, since this call does its own damping; passing Magnitude would
        // smooth it twice.
        CharacterAnimator?.SetFloat(nameof(CharacterAnimationParams.Magnitude), target, MagnitudeDampTime, dt);
    }

    /// <summary>The input manager's stick as (horizontal, 0, vertical); the scene's movement stick without a manager.</summary>
    private static Vector3 Stick()
    {
        OnScreenJoystick? stick = InputManager.Instance?.joystick ?? Joysticks.Get(InputManager.MovementJoystickName);
        // A disabled or hidden stick reads as zero, which brings the player to a stop.
        return stick == null || !stick.isActiveAndEnabled ? Vector3.Zero : new Vector3(stick.Horizontal, 0f, stick.Vertical);
    }
}
