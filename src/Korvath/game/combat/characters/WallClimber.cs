using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweening;
using Phys = Korvath.Engine.Physics.Physics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Lets the player climb a wall tagged "Wall" with the joystick: walking into one starts the climb (camera,
/// stance and targeting follow), and pushing past the top or bottom of the wall's limit plane drops it back on the
/// nearest edge of the walkable ground, 1 m ahead at the top, just behind it at the bottom.
/// </summary>
public class WallClimber : Behaviour, ICharacterSetter, IPlayerAttachment
{
    public const string WallTag = "Wall";

    /// <summary>Real seconds during which a climb cannot start or end again.</summary>
    public const float ClimbLockSeconds = 1f;

    public const float TurnSeconds = 0.5f;
    public const float LandSeconds = 0.35f;
    public const float TopLandAhead = 1f;
    public const float BottomLandBehind = 0.1f;

    public bool isClimbing;
    public float checkDistance = 0.8f;
    public float climbSpeed = 5f;
    private readonly RaycastHit[] _hits = new RaycastHit[1];
    public Wall? _currentWall;
    public bool _climbLock;
    public float jumpPower = 2f;
    public float jumpDistance = 2f;
    public float jumpDuration = 1f;
    public Ease jumpEase = Ease.Linear;
    public float verticalOffset = 3f;
    public Player? Player { get; set; }
    public float _currentDistanceFromStart;

    private float _lockLeft;
    private Action? _onLanded;

    public void SetCharacterRef(Character character) => Player = character as Player;

    /// <summary>Sets the wall of the next climb (bound in the scene).</summary>
    public void HandleWall(Wall wall) => _currentWall = wall;

    protected override void Update()
    {
        if (_climbLock && _lockLeft > 0f)
        {
            _lockLeft -= Time.unscaledDeltaTime;
            if (_lockLeft <= 0f)
                _climbLock = false;
        }
        if (!Player || !Player!.isAlive)
            return;
        if (isClimbing)
            ClimbStep();
        else
            DetectWall();
    }

    // Switched off mid-climb (the player died on the wall): the climb ends where it is, so the movement, the dash,
    // the camera and the pose come back with the next life instead of a climb that goes on from the respawn point.
    protected override void OnDisable() => LetGo();

    /// <summary>
    /// Ends a climb without the landing: the movement lock is released (the navigation agent is left to the alive
    /// switch), the climbing camera, the dash and the climbing pose are switched back, and the re-entry lock runs.
    /// </summary>
    public void LetGo()
    {
        if (!isClimbing)
            return;
        isClimbing = false;
        _climbLock = true;
        _lockLeft = ClimbLockSeconds;
        _currentDistanceFromStart = 0f;
        if (CameraManager.Instance is { } cameras && cameras && _currentWall)
            cameras.ActivateCamera(_currentWall!.cam, false);
        if (!Player)
            return;
        if (Player!.dasher is { } dasher && dasher)
            dasher.enabled = true;
        else if (Player.GetComponent<PlayerDasher>() is { } found)
            found.enabled = true;
        if (Player.characterMovement is ArmoredCharacterMovement movement && movement)
            movement.LockMovement(false, GetInstanceID());
        if (Player.characterAnimatorController is PlayerAnimatorController animator && animator)
            animator.SetClimbing(false);
    }

    private void DetectWall()
    {
        Transform model = Model();
        Vector3 origin = transform.position + new Vector3(0f, 1f, 0f);
        int count = Phys.RaycastNonAlloc(origin, model.forward, _hits, checkDistance);
        if (count == 0)
            return;
        Collider? hit = _hits[0].collider;
        _hits[0] = default;
        if (!hit || !hit!.CompareTag(WallTag) || hit.GetComponentInParent<Wall>() is not { } wall || !wall || _climbLock || HasTarget())
            return;
        _currentDistanceFromStart = 0f;
        _currentWall = wall;
        SetClimbState(true, false);
    }

    /// <summary>Starts (true) or ends a climb; an end lands on the walkable ground ahead (<paramref name="up"/>) or behind.</summary>
    public void SetClimbState(bool state, bool up)
    {
        if (!Player)
            return;
        _climbLock = true;
        _lockLeft = ClimbLockSeconds;
        isClimbing = state;
        if (CameraManager.Instance is { } cameras && cameras && _currentWall)
            cameras.ActivateCamera(_currentWall!.cam, state);
        if (Player!.GetComponent<PlayerDasher>() is { } dasher)
            dasher.enabled = !state;
        if (Player.targetable)
            Player.targetable!.CanBeLocked = !state;
        if (Player.attackRangeController is { } range && range)
        {
            range.CurrentTarget = null;
            range.enabled = !state;
        }
        if (Player.playerGuardHandler is { } guard && guard)
        {
            guard.enabled = !state;
            guard.HandleGuard(!state, true, true);
        }
        if (Player.playerOnGuardRangeController is { } onGuard && onGuard)
            onGuard.ChangeGuardState(!state);
        if (Player.ragdoller is { } ragdoller && ragdoller && ragdoller.mainRb)
            ragdoller.mainRb!.isKinematic = true;
        ArmoredCharacterMovement? movement = Player.characterMovement as ArmoredCharacterMovement;
        int key = GetInstanceID();
        if (state)
        {
            if (movement)
            {
                movement!.LockMovement(true, key);
                if (movement.agent)
                    movement.agent!.enabled = false;
                if (_currentWall)
                    movement.Model.TweenRotate(Quat.ToEuler(_currentWall!.transform.rotation), TurnSeconds).SetLink(gameObject);
            }
        }
        else
        {
            Transform model = Model();
            Vector3 probe = up ? transform.position + model.forward * TopLandAhead : transform.position - model.forward * BottomLandBehind;
            _onLanded ??= Landed;
            if (NavMesh.FindClosestEdge(probe, out NavMeshHit hit, NavMesh.AllAreas))
                transform.TweenMove(hit.position, LandSeconds).OnComplete(_onLanded).SetLink(gameObject);
            else
                Landed();
        }
        if (Player.characterAnimatorController is PlayerAnimatorController animator && animator)
            animator.SetClimbing(state);
    }

    private void Landed()
    {
        if (!Player || Player!.characterMovement is not ArmoredCharacterMovement movement || !movement)
            return;
        movement.LockMovement(false, GetInstanceID());
        if (movement.agent)
            movement.agent!.enabled = true;
    }

    private void ClimbStep()
    {
        Vector3 raw = PlayerMovement.GetJoystickInput();
        var input = new Vector3(raw.X, raw.Z, 0f);
        if (Player!.characterAnimatorController is { } animator && animator)
            animator.SetMappedSpeed(input.Length() < 0.05f ? 0f : input.Y > 0f ? 1f : -1f);
        if (input.Length() < 0.05f)
            return;
        if (MathF.Abs(_currentDistanceFromStart) > verticalOffset && MathF.Sign(input.X) == MathF.Sign(_currentDistanceFromStart))
            input.X = 0f;
        if (_currentWall && _currentWall!.wallLimitPlane is { } plane && plane)
        {
            Bounds limit = plane.bounds;
            float y = transform.position.Y;
            bool belowBottom = input.Y < 0f && y <= limit.min.Y;
            bool aboveTop = input.Y > 0f && y >= limit.max.Y;
            if (belowBottom || aboveTop)
            {
                if (!_climbLock)
                {
                    SetClimbState(false, aboveTop);
                    return;
                }
                input.Y = 0f;
            }
        }
        if (input.Length() < 1e-5f)
            return;
        Vector3 step = Vec3.Normalize(input) * (climbSpeed * Time.deltaTime);
        _currentDistanceFromStart += step.X;
        transform.position += Vector3.Transform(step, Model().rotation);
    }

    /// <summary>The jump down from the wall (bound in the scene).</summary>
    public void Fall()
    {
        if (!Player || !_currentWall)
            return;
        if (CameraManager.Instance is { } cameras && cameras)
            cameras.SetActivateClimbCamera(true, 0.5f, null);
        PlayerAnimatorController? animator = Player!.characterAnimatorController as PlayerAnimatorController;
        if (animator)
            animator!.SetFalling(true);
        ArmoredCharacterMovement? movement = Player.characterMovement as ArmoredCharacterMovement;
        int key = GetInstanceID();
        if (movement)
            movement!.LockMovement(true, key);
        _climbLock = true;
        _lockLeft = 0f;
        Transform model = Model();
        Vector3 old = model.position;
        float bottom = _currentWall!.wallLimitPlane is { } plane && plane ? plane.bounds.min.Y : transform.position.Y;
        Vector3 landing = transform.position + model.forward * jumpDistance;
        landing.Y = bottom;
        bool hadAgent = movement && movement!.agent && movement.agent!.enabled;
        if (hadAgent)
            movement!.agent!.enabled = false;
        transform.position = landing;
        if (hadAgent)
            movement!.agent!.enabled = true;
        model.position = old;
        model.TweenLocalJump(Vector3.Zero, jumpPower, 1, jumpDuration).SetEase(jumpEase).SetLink(gameObject).OnComplete(() =>
        {
            if (movement)
                movement!.LockMovement(false, key);
            CoroutineExecuter.InvokeDelayed(this, jumpDuration + 0.5f, () => _climbLock = false);
        });
        CoroutineExecuter.InvokeDelayed(this, MathF.Max(0f, jumpDuration - 0.5f), () =>
        {
            if (CameraManager.Instance is { } c && c)
                c.SetActivateClimbCamera(false, 0.5f, null);
            if (animator)
                animator!.SetFalling(false);
        });
    }

    private bool HasTarget() => Player && Player!.attackRangeController is { } range && range && EngineObject.IsAlive(range.CurrentTarget);

    private Transform Model() => Player && Player!.characterMovement ? Player.characterMovement!.Model : transform;
}
