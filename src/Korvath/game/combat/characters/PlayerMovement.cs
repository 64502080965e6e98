using System.Numerics;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The player walks by the movement joystick relative to the camera follower's rotation. The stick is
/// doubled (half deflection is full speed) and has a dead zone in percent of full deflection; the player turns
/// towards its walking direction, a break target while standing, or its locked target in the late step.
/// </summary>
public class PlayerMovement : ArmoredCharacterMovement, IPlayerAttachment
{
    /// <summary>Seconds of real time after the first frame before the animation speed is first set.</summary>
    public const float FirstAnimSpeedDelaySeconds = 0.25f;

    /// <summary>Raised when the player starts (true) or stops (false) walking.</summary>
    public static event Action<bool>? OnPlayerMovementStateChange;

    /// <summary>The player's root transform, set at creation.</summary>
    public static Transform? PlayerTransform { get; private set; }

    [StaticReset]
    private static void ResetStatics()
    {
        OnPlayerMovementStateChange = null;
        PlayerTransform = null;
    }

    public bool hasInput;
    public bool inputInDeadZone;

    /// <summary>The smooth follower that carries the camera after the player; the respawn enables it again.</summary>
    public SmoothTargetFollower? smoothTargetFollower;

    /// <summary>Dead zone in percent of full joystick deflection.</summary>
    public int stoppingPercentageOfInputTreshold = 10;

    public float defaultAnimSpeed = 1f;
    private bool _isInputFrozen;
    private Vector3 _lastRotatedInput;

    /// <summary>A speed that replaces <see cref="CharacterMovement.movementSpeed"/> while set (the bridge cap).</summary>
    public float? staticMovementSpeed;

    /// <summary>Raised with the animation speed whenever it is set.</summary>
    public EngineEvent<float> onAnimSpeedChanged = new();

    public Player? Player { get; set; }

    private bool _lockShootingWhenMoving;
    private CameraManager? _cameraManager;
    private Action? _setAnimSpeed;
    private Action<UpgradeTypes, float>? _onPlayerUpgrade;

    /// <summary>The last joystick input turned into world space (zero while standing).</summary>
    public Vector3 LastRotatedInput => _lastRotatedInput;

    /// <summary>The movement joystick as (horizontal, 0, vertical).</summary>
    public static Vector3 GetJoystickInput()
    {
        OnScreenJoystick? stick = InputManager.Instance is { } input && input ? input.joystick : null;
        return stick ? new Vector3(stick!.Horizontal, 0f, stick.Vertical) : Vector3.Zero;
    }

    /// <summary>The movement joystick as (horizontal, vertical), for the HUD's joystick rotator.</summary>
    public static Vector2 GetJoystickInputVec2()
    {
        Vector3 input = GetJoystickInput();
        return new Vector2(input.X, input.Z);
    }

    public override void SetCharacterRef(Character character)
    {
        ArmoredCharacter = character as ArmoredCharacter;
        Player = character as Player;
    }

    /// <summary>Keeps (true) the last camera-relative direction instead of following the camera.</summary>
    public void FreezeMovement(bool state) => _isInputFrozen = state;

    protected override void Awake() => PlayerTransform = transform;

    protected override void Start()
    {
        _setAnimSpeed ??= SetAnimSpeed;
        CoroutineExecuter.InvokeDelayed(this, FirstAnimSpeedDelaySeconds, _setAnimSpeed);
        _onPlayerUpgrade ??= OnPlayerUpgrade;
        DataManager.OnPlayerUpgradeUpgrade += _onPlayerUpgrade;
        _lockShootingWhenMoving = RemoteManager.Instance is { } remote && remote && remote.KorvathRemoteConfig is { } config && config.lockShootingWhenMoving;
    }

    protected override void OnDestroy()
    {
        if (_onPlayerUpgrade is not null)
            DataManager.OnPlayerUpgradeUpgrade -= _onPlayerUpgrade;
        if (ReferenceEquals(PlayerTransform, transform))
            PlayerTransform = null;
    }

    protected override void HandleMoveAndRotate()
    {
        Vector3 raw = GetJoystickInput();
        var input = new Vector3(Math.Clamp(raw.X * 2f, -1f, 1f), 0f, Math.Clamp(raw.Z * 2f, -1f, 1f));
        HandleInput(InputManager.Instance is { } manager && manager && manager.HasInput());
        if (!_isInputFrozen)
            _lastRotatedInput = Vector3.Transform(input, FollowerRotation());
        HandlePlayerRotation();

        // The dead zone is a share of the stick's own deflection, before the doubling: 5 % stands still.
        if (raw.Length() < stoppingPercentageOfInputTreshold / 100f)
        {
            inputInDeadZone = true;
            ControlMovementState(false);
            input = Vector3.Zero;
            _lastRotatedInput = Vector3.Zero;
        }
        else
        {
            inputInDeadZone = false;
            Move(_lastRotatedInput);
        }

        if (ArmoredCharacter && ArmoredCharacter!.characterAnimatorController is { } animator && animator)
        {
            animator.SetMappedSpeed(input.Length());
            Vector3 local = Model.InverseTransformDirection(_lastRotatedInput);
            animator.SetMappedSpeedDirections(local.X, local.Z);
        }
    }

    protected override void LateUpdate()
    {
        if (HasTarget(out ITargetable? target))
            RotateToTarget(target.GetPosition());
    }

    public override void Move(Vector3 input)
    {
        ControlMovementState(true);
        MovementSpeedMultiplier = 1f;
        float speed = staticMovementSpeed ?? movementSpeed;
        float length = Math.Min(input.Length(), 1f);
        if (agent && agent!.isActiveAndEnabled)
            agent.Move(Vec3.Normalize(input) * (length * speed * Time.smoothDeltaTime));
    }

    /// <summary>The player is never stopped from outside.</summary>
    public override void Stop()
    {
    }

    /// <summary>The player is never knocked back.</summary>
    public override void KnockBack(Vector3 hitDirection)
    {
    }

    protected override void Rotate(Vector3 input)
    {
        Vector3 direction = Vec3.Normalize(input);
        if (direction == Vector3.Zero)
            return;
        Transform model = Model;
        Quaternion look = Quat.LookRotation(direction, Vec3.up);
        Quaternion next = Quat.RotateTowards(model.rotation, look, rotateSpeed * Time.smoothDeltaTime);
        model.rotation = Quat.Approximately(next, look) ? look : next;
    }

    /// <summary>
    /// Animation speed = the speed in use × <see cref="defaultAnimSpeed"/> / the player's level-0 speed, so a
    /// faster player runs its cycle faster; raised through <see cref="onAnimSpeedChanged"/>.
    /// </summary>
    public override void SetAnimSpeed()
    {
        float baseSpeed = DataManager.GetFirstValueOfPlayerUpgrade(UpgradeTypes.Speed);
        float speed = baseSpeed > 0f ? (staticMovementSpeed ?? movementSpeed) * defaultAnimSpeed / baseSpeed : defaultAnimSpeed;
        if (ArmoredCharacter && ArmoredCharacter!.characterAnimatorController is { } animator && animator)
            animator.SetAnimSpeed(speed);
        onAnimSpeedChanged.Invoke(speed);
    }

    /// <summary>Sets or clears the speed cap (a bridge) and re-times the animation.</summary>
    public void SetStaticMovementSpeed(float? speed)
    {
        staticMovementSpeed = speed;
        SetAnimSpeed();
    }

    // No zone interaction while the player steers: the interactor follows the stick being held.
    private void HandleInput(bool touching)
    {
        if (touching == hasInput)
            return;
        hasInput = touching;
        if (Player && Player!.zoneInteractor is { } interactor && interactor)
            interactor.CanInteract = !touching;
    }

    private void HandlePlayerRotation()
    {
        if (HasTarget(out _))
            return;
        PlayerBreakRangeController? breaker = Player ? Player!.playerBreakRangeController : null;
        bool hasBreakTarget = breaker && breaker!.thereIsTarget && breaker.currentTargetPosition.HasValue;
        if (isMoving || !hasBreakTarget)
            Rotate(_lastRotatedInput);
        else if (!hasInput)
            RotateToTarget(breaker!.currentTargetPosition!.Value);
    }

    private void ControlMovementState(bool state)
    {
        if (state == isMoving)
            return;
        isMoving = state;
        if (ArmoredCharacter && ArmoredCharacter!.characterAnimatorController is { } animator && animator)
            animator.SetMoving(state);
        OnPlayerMovementStateChange?.Invoke(state);
        if (_lockShootingWhenMoving && Player)
            Player!.SetLockShooting(state, Player.MovingShootingLockKey);
    }

    private bool HasTarget([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ITargetable? target)
    {
        target = null;
        AttackRangeController? range = ArmoredCharacter ? ArmoredCharacter!.attackRangeController : null;
        if (!range || !range!.thereIsTarget || !EngineObject.IsAlive(range.CurrentTarget))
            return false;
        target = range.CurrentTarget;
        return true;
    }

    private Quaternion FollowerRotation()
    {
        if (!_cameraManager)
            _cameraManager = CameraManager.Instance;
        return _cameraManager && _cameraManager!.cameraFollower ? _cameraManager.cameraFollower!.rotation : Quaternion.Identity;
    }

    private void OnPlayerUpgrade(UpgradeTypes type, float value) => SetAnimSpeed();
}
