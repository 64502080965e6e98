namespace Korvath.Engine.Animation;

/// <summary>The broad pose families a <see cref="ProceduralRig"/> can draw.</summary>
public enum ProceduralPose
{
    Idle,
    Walk,
    Run,
    Attack,
    Shoot,
    Fall,
    Climb,
    Dead,
}

/// <summary>
/// Poses the limbs of a capsule character from its animator: the playing state's name picks a pose family
/// (names containing "Run", "Walk"/"Move", "Attack"/"Melee"/"Slash", "Shoot"/"Fire", "Fall"/"Jump", "Climb",
/// "Die"/"Death"/"Dead"; anything else idles), normalised time drives the cycle and the speed parameter blends
/// an idle-named locomotion state into walking or running. Limb rotations are written on top of the rest pose
/// captured on the first enable, every frame after the animators and before aim constraints.
/// </summary>
public sealed class ProceduralRig : Behaviour, IActiveSlot
{
    internal static readonly List<ProceduralRig> Active = new(256);

    [NotCloned] internal int _activeIndex = -1;

    int IActiveSlot.ActiveSlot
    {
        get => _activeIndex;
        set => _activeIndex = value;
    }
    [NotCloned] private bool _restCaptured;
    [NotCloned] private readonly Dictionary<AnimatorState, ProceduralPose> _poseCache = [];
    private Quaternion _bodyRest = Quaternion.Identity;
    private Quaternion _headRest = Quaternion.Identity;
    private Quaternion _leftArmRest = Quaternion.Identity;
    private Quaternion _rightArmRest = Quaternion.Identity;
    private Quaternion _leftLegRest = Quaternion.Identity;
    private Quaternion _rightLegRest = Quaternion.Identity;
    private Vector3 _bodyRestPosition;
    private int _speedParameterHash = Animator.StringToHash("MappedSpeed");
    private string _speedParameter = "MappedSpeed";

    /// <summary>The animator read (this object's or a parent's when unset).</summary>
    public Animator? animator;

    public Transform? body;
    public Transform? head;
    public Transform? leftArm;
    public Transform? rightArm;
    public Transform? leftLeg;
    public Transform? rightLeg;

    /// <summary>Float parameter (0..1 of top speed) that turns an idle locomotion state into a walk or a run.</summary>
    public string speedParameter
    {
        get => _speedParameter;
        set
        {
            _speedParameter = value ?? string.Empty;
            _speedParameterHash = string.IsNullOrEmpty(value) ? 0 : Animator.StringToHash(value);
        }
    }

    /// <summary>The pose family drawn last frame.</summary>
    public ProceduralPose currentPose { get; private set; }

    /// <summary>Classifies a state name into a pose family (see the type summary).</summary>
    public static ProceduralPose Classify(string stateName)
    {
        static bool Has(string s, string part) => s.Contains(part, StringComparison.OrdinalIgnoreCase);
        if (Has(stateName, "Die") || Has(stateName, "Death") || Has(stateName, "Dead"))
            return ProceduralPose.Dead;
        if (Has(stateName, "Attack") || Has(stateName, "Melee") || Has(stateName, "Slash") || Has(stateName, "Swing"))
            return ProceduralPose.Attack;
        if (Has(stateName, "Shoot") || Has(stateName, "Fire") || Has(stateName, "Aim"))
            return ProceduralPose.Shoot;
        if (Has(stateName, "Climb"))
            return ProceduralPose.Climb;
        if (Has(stateName, "Fall") || Has(stateName, "Jump"))
            return ProceduralPose.Fall;
        if (Has(stateName, "Run") || Has(stateName, "Sprint"))
            return ProceduralPose.Run;
        if (Has(stateName, "Walk") || Has(stateName, "Move") || Has(stateName, "Locomotion"))
            return ProceduralPose.Walk;
        return ProceduralPose.Idle;
    }

    protected internal override void OnEnable()
    {
        if (!_restCaptured)
            CaptureRestPose();
        ActiveSlots.Join(Active, this);
    }

    protected internal override void OnDisable() => ActiveSlots.Leave(Active, this);

    /// <summary>Takes the limbs' current local rotations as the rest pose.</summary>
    public void CaptureRestPose()
    {
        _restCaptured = true;
        if (body) { _bodyRest = body!.localRotation; _bodyRestPosition = body.localPosition; }
        if (head) _headRest = head!.localRotation;
        if (leftArm) _leftArmRest = leftArm!.localRotation;
        if (rightArm) _rightArmRest = rightArm!.localRotation;
        if (leftLeg) _leftLegRest = leftLeg!.localRotation;
        if (rightLeg) _rightLegRest = rightLeg!.localRotation;
    }

    internal void Pose()
    {
        var a = animator;
        if (!a)
        {
            a = animator = GetComponentInParent<Animator>(true);
            if (!a)
                return;
        }
        var controller = a!.runtimeAnimatorController;
        if (controller is null)
            return;
        var info = a.GetCurrentAnimatorStateInfo(0);
        var state = controller.FindState(info.shortNameHash);
        if (state is null)
            return;
        if (!_poseCache.TryGetValue(state, out var pose))
        {
            pose = Classify(state.name);
            _poseCache[state] = pose;
        }
        float speed01 = 0f;
        if (_speedParameterHash != 0 && controller.IndexOfParameter(_speedParameterHash) >= 0)
            speed01 = Math.Clamp(MathF.Abs(a.GetFloat(_speedParameterHash)), 0f, 1.5f);
        if (pose == ProceduralPose.Idle && speed01 > 0.1f)
            pose = speed01 > 0.6f ? ProceduralPose.Run : ProceduralPose.Walk;
        currentPose = pose;

        float t = info.normalizedTime;
        float frac = t - MathF.Floor(t);
        float wave = MathF.Sin(frac * MathF.Tau);
        float legSwing = 0f, armSwing = 0f, lean = 0f, bob = 0f, leftArmPitch = 0f, rightArmPitch = 0f, bodyRoll = 0f;
        switch (pose)
        {
            case ProceduralPose.Idle:
                leftArmPitch = rightArmPitch = 3f * wave;
                break;
            case ProceduralPose.Walk:
                legSwing = 25f * wave;
                armSwing = -20f * wave;
                bob = 0.03f * MathF.Abs(wave);
                break;
            case ProceduralPose.Run:
                legSwing = 45f * wave;
                armSwing = -35f * wave;
                lean = 10f;
                bob = 0.06f * MathF.Abs(wave);
                break;
            case ProceduralPose.Attack:
                // Wind up overhead, then swing down across the pass (ease out).
                float k = 1f - (1f - Math.Min(frac * 1.25f, 1f)) * (1f - Math.Min(frac * 1.25f, 1f));
                rightArmPitch = -120f + 180f * k;
                lean = 8f * k;
                break;
            case ProceduralPose.Shoot:
                leftArmPitch = rightArmPitch = -85f;
                break;
            case ProceduralPose.Fall:
                leftArmPitch = rightArmPitch = -150f;
                legSwing = 10f * wave;
                break;
            case ProceduralPose.Climb:
                leftArmPitch = -150f + 20f * wave;
                rightArmPitch = -150f - 20f * wave;
                legSwing = 20f * wave;
                break;
            case ProceduralPose.Dead:
                bodyRoll = 90f;
                break;
        }
        if (body)
        {
            body!.localRotation = _bodyRest * Quat.Euler(lean, 0f, bodyRoll);
            body.localPosition = _bodyRestPosition + new Vector3(0f, bob, 0f);
        }
        if (head)
            head!.localRotation = _headRest;
        if (leftArm)
            leftArm!.localRotation = _leftArmRest * Quat.Euler(armSwing + leftArmPitch, 0f, 0f);
        if (rightArm)
            rightArm!.localRotation = _rightArmRest * Quat.Euler(-armSwing + rightArmPitch, 0f, 0f);
        if (leftLeg)
            leftLeg!.localRotation = _leftLegRest * Quat.Euler(legSwing, 0f, 0f);
        if (rightLeg)
            rightLeg!.localRotation = _rightLegRest * Quat.Euler(-legSwing, 0f, 0f);
    }
}
