using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;
using Phys = Korvath.Engine.Physics.Physics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The player's dash: a flick of the joystick dashes along the stick, turned by the camera. With a finger (or the
/// mouse) the flick is a jump of more than <see cref="joystickDeltaToDash"/> between two frames within 0.2 s of the
/// touch's first movement. The movement keys and the gamepad stick feed the joystick smoothed (a key press never
/// jumps it), so for them the flick is read from their raw direction: within 0.2 s of leaving rest, the direction
/// moves more than <see cref="joystickDeltaToDash"/> away from where it started (A then D, a stick snapped across).
/// The dash lands on the walkable ground: it stops where the ground ends and short of the first solid in its way.
/// </summary>
public class PlayerDasher : Dasher, IPlayerAttachment, IUpdateableData, ICharacterSetter
{
    /// <summary>Seconds after the touch's first movement in which a flick counts.</summary>
    public const float FlickWindowSeconds = 0.2f;

    public const string AfterimageName = "DashAfterimage";

    public const float AfterimageStartRim = 0.25f;
    public const float AfterimageEndRim = 5f;
    public const float AfterimageFadeSeconds = 0.5f;
    public const float AfterimageStaggerSeconds = 0.15f;

    // Metres above the feet where the way is checked for solids: above kerbs and floor mats, below lintels.
    private const float SolidCheckHeight = 1f;

    // The stand-in capsule's half height, metres (unit capsule of height 2 at scale 0.9).
    private const float GhostHalfHeight = 0.9f;

    public Player? Player { get; set; }
    public float joystickDeltaToDash = 1f;
    public Vector3 _lastJoystickInput;
    public bool _hasTimeToDash = true;
    private readonly WaitForSeconds _flickWindow = new(FlickWindowSeconds);
    private bool _windowRunning;

    /// <summary>The layers a dash cannot pass (the level's props, walls, doors and barricades); "Obstacle" when unset.</summary>
    public LayerMask solidLayers;

    // The keys' and the pad's flick: where it started and when; rest = no direction held outside the dead zone.
    private bool _keyFlickStarted;
    private float _keyFlickStartTime;
    private Vector3 _keyFlickFrom;
    private readonly RaycastHit[] _solidHits = new RaycastHit[1];

    /// <summary>The afterimages the last dash left.</summary>
    public int LastAfterimageCount { get; private set; }

    public void SetCharacterRef(Character character) => Player = character as Player;

    public void UpdateData(UpgradeStats stats)
    {
    }

    public void ResetTimeToDash() => _hasTimeToDash = true;

    protected override void Awake()
    {
        if (solidLayers.value == 0)
            solidLayers = LayerMask.GetMask("Obstacle");
    }

    protected override void Update()
    {
        bool touching = InputManager.HasInputSafe();
        Vector3 keys = touching ? Vector3.Zero : KeyDirection();
        bool keyFlick = WatchKeyFlick(keys);
        if (!AbleToDash)
            return;
        if (!touching)
        {
            _lastJoystickInput = Vector3.Zero;
            _hasTimeToDash = true;
            if (keyFlick)
                Dash(TurnByCamera(keys));
            return;
        }
        Vector3 input = PlayerMovement.GetJoystickInput();
        if (input == Vector3.Zero || !_hasTimeToDash)
            return;
        if (!_windowRunning)
        {
            _windowRunning = true;
            StartCoroutine(FlickWindow());
        }
        Vector3 previous = _lastJoystickInput;
        _lastJoystickInput = input;
        if ((previous - input).Length() > joystickDeltaToDash)
            Dash(TurnByCamera(input));
    }

    // The movement keys and the gamepad stick, unsmoothed, as (h, 0, v) of length at most 1; zero inside the
    // movement's dead zone and while the joystick is off (death, camera shots).
    private Vector3 KeyDirection()
    {
        if (InputManager.Instance is not { } manager || !manager || manager.joystick is not { } stick || !stick || !stick.isActiveAndEnabled)
            return Vector3.Zero;
        var raw = new Vector3(Input.GetAxisRaw("Horizontal"), 0f, Input.GetAxisRaw("Vertical"));
        float length = raw.Length();
        float deadZone = Player && Player!.characterMovement is PlayerMovement movement ? movement.stoppingPercentageOfInputTreshold / 100f : 0f;
        if (length <= deadZone || length < 1e-4f)
            return Vector3.Zero;
        return length > 1f ? raw / length : raw;
    }

    // True on the frame the keys' direction has moved far enough from where it left rest, inside the window. Rests
    // inside the window are skipped (a key reversal lets one key go before the other is down); once the window is
    // over, the flick waits for the next rest.
    private bool WatchKeyFlick(Vector3 keys)
    {
        bool windowOpen = _keyFlickStarted && Time.time - _keyFlickStartTime < FlickWindowSeconds;
        if (keys == Vector3.Zero)
        {
            if (!windowOpen)
                _keyFlickStarted = false;
            return false;
        }
        if (!_keyFlickStarted)
        {
            _keyFlickStarted = true;
            _keyFlickStartTime = Time.time;
            _keyFlickFrom = keys;
            return false;
        }
        if (!windowOpen || (keys - _keyFlickFrom).Length() <= joystickDeltaToDash)
            return false;
        // One dash per flick: the window is spent.
        _keyFlickStartTime = float.NegativeInfinity;
        return true;
    }

    private IEnumerator FlickWindow()
    {
        yield return _flickWindow;
        _hasTimeToDash = false;
        _windowRunning = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _windowRunning = false;
    }

    private static Vector3 TurnByCamera(Vector3 input)
    {
        Transform? follower = CameraManager.Instance is { } cameras && cameras ? cameras.cameraFollower : null;
        return follower ? Vector3.Transform(input, follower!.rotation) : input;
    }

    public override void UseDash(Vector3 direction)
    {
        if (!Player)
            return;
        Vector3 start = Player!.transform.position;
        if (FxManager.Instance is { } fx && fx)
            fx.PopFxOnce(FxTypes.Lightning, transform.position);
        if (InputManager.Instance is { } input && input)
            input.FillDashFeedBack(dashCoolDown);
        if (dashFx)
            dashFx!.Play();
        Vector3 flat = new(direction.X, 0f, direction.Z);
        Vector3 target = LandingPoint(start, Vec3.Normalize(flat));
        ArmoredCharacterMovement? movement = Player.characterMovement as ArmoredCharacterMovement;
        bool hasTarget = Player.attackRangeController is { } range && range && EngineObject.IsAlive(range.CurrentTarget);
        if (!hasTarget && movement)
            movement!.RotateInstantly(target + (movement.Model.position - start));
        MakeHolograms(start, target);
        if (movement && movement!.agent is { } agent && agent)
        {
            agent.enabled = false;
            Player.transform.position = target;
            agent.enabled = true;
        }
        else
        {
            Player.transform.position = target;
        }
        StartCoolDown();
    }

    /// <summary>
    /// Where a dash from <paramref name="start"/> along <paramref name="direction"/> lands: <see cref="Dasher.dashDistance"/>
    /// ahead, cut short of the first solid on <see cref="solidLayers"/> (by the body's radius) and where the
    /// walkable ground ends; the start itself when nothing of the way is walkable.
    /// </summary>
    public Vector3 LandingPoint(Vector3 start, Vector3 direction)
    {
        if (direction == Vector3.Zero)
            return start;
        NavAgent? agent = Player && Player!.characterMovement is ArmoredCharacterMovement movement && movement.agent ? movement.agent : null;
        float radius = agent ? agent!.radius : 0f;
        float distance = dashDistance;
        Vector3 chest = start + new Vector3(0f, SolidCheckHeight, 0f);
        int hits = Phys.SphereCastNonAlloc(chest, radius * 0.5f, direction, _solidHits, distance + radius, solidLayers, QueryTriggerInteraction.Ignore);
        if (hits > 0)
        {
            distance = MathF.Max(0f, MathF.Min(distance, _solidHits[0].distance - radius));
            _solidHits[0] = default;
        }
        Vector3 target = start + direction * distance;
        if (!NavMesh.hasData)
            return target;
        int areas = agent ? agent!.areaMask : NavMesh.AllAreas;
        if (NavMesh.Raycast(start, target, out NavMeshHit edge, areas))
            target = edge.position;
        return NavMesh.SamplePosition(target, out NavMeshHit ground, radius + 0.5f, areas) ? ground.position : start;
    }

    /// <summary>One afterimage per <see cref="Dasher.AfterimageSpacing"/> metres (truncated), evenly from start to end, fading one after the other.</summary>
    public void MakeHolograms(Vector3 start, Vector3 end)
    {
        int count = (int)((start - end).Length() / AfterimageSpacing);
        List<Vector3> positions = KorvathExtensions.FindPositions(start, end, count);
        LastAfterimageCount = positions.Count;
        Transform? parent = FxManager.Instance is { } fx && fx ? fx.transform : null;
        for (int i = 0; i < positions.Count; i++)
        {
            GameObject? snap = animationSnapShotter ? animationSnapShotter!.Snap() : null;
            bool ghost = snap is null;
            snap ??= Ghost();
            snap.name = AfterimageName;
            snap.transform.SetParent(parent, true);
            snap.transform.position = positions[i] + (ghost ? new Vector3(0f, GhostHalfHeight, 0f) : Vector3.Zero);
            if (Player && Player!.characterMovement)
                snap.transform.rotation = Player.characterMovement!.Model.rotation;
            Fade(snap, i);
        }
    }

    private static void Fade(GameObject snap, int index)
    {
        Renderer? renderer = snap.GetComponentInChildren<Renderer>();
        var block = new MaterialPropertyBlock();
        block.SetFloat(RimPower, AfterimageStartRim);
        if (renderer)
            renderer!.SetPropertyBlock(block);
        float rim = AfterimageStartRim;
        Tween.To(() => rim, v =>
            {
                rim = v;
                block.SetFloat(RimPower, v);
                if (renderer)
                    renderer!.SetPropertyBlock(block);
            }, AfterimageEndRim, AfterimageFadeSeconds)
            .SetDelay(index * AfterimageStaggerSeconds)
            .SetEase(Ease.InSine)
            .SetLink(snap)
            .OnComplete(() => Destroy(snap));
    }

    // Without a skinned body to bake, a pale capsule stands in for the pose.
    private static GameObject Ghost()
    {
        GameObject ghost = Primitives.Create(PrimitiveType.Capsule, AfterimageName);
        if (ghost.GetComponent<Korvath.Engine.Physics.Collider>() is { } collider)
            Destroy(collider);
        ghost.transform.localScale = new Vector3(0.7f, 0.9f, 0.7f);
        if (ghost.GetComponent<MeshRenderer>() is { } renderer)
        {
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", new Color(0.55f, 0.8f, 1f, 0.45f));
            renderer.SetPropertyBlock(block);
            renderer.shadowCastingMode = ShadowCastingMode.Off;
        }
        return ghost;
    }
}
