using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The player's dash: a flick of the joystick (a jump of more than <see cref="joystickDeltaToDash"/> between two
/// frames within 0.2 s of the touch's first movement) dashes along the stick, turned by the camera.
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

    // The stand-in capsule's half height, metres (unit capsule of height 2 at scale 0.9).
    private const float GhostHalfHeight = 0.9f;

    public Player? Player { get; set; }
    public float joystickDeltaToDash = 1f;
    public Vector3 _lastJoystickInput;
    public bool _hasTimeToDash = true;
    private readonly WaitForSeconds _flickWindow = new(FlickWindowSeconds);
    private bool _windowRunning;

    /// <summary>The afterimages the last dash left.</summary>
    public int LastAfterimageCount { get; private set; }

    public void SetCharacterRef(Character character) => Player = character as Player;

    public void UpdateData(UpgradeStats stats)
    {
    }

    public void ResetTimeToDash() => _hasTimeToDash = true;

    protected override void Update()
    {
        if (!AbleToDash)
            return;
        Vector3 input = PlayerMovement.GetJoystickInput();
        if (!InputManager.HasInputSafe())
        {
            _lastJoystickInput = Vector3.Zero;
            _hasTimeToDash = true;
            return;
        }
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
        Vector3 target = start + Vec3.Normalize(flat) * dashDistance;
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
