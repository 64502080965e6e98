using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The aiming rig: aim constraints on the upper body and the gun arm (and a second gun's) that turn them to
/// the current target. The rig blends in over <see cref="lookDuration2"/> when the owner's attack range finds a
/// target (<see cref="isLocked"/> once it has), and is switched off when the target is lost or the owner dies.
/// </summary>
public class CharacterIKHandler : Behaviour, ICharacterSetter, IArmoredCharacterAttachment
{
    public ArmoredCharacter? ArmoredCharacter { get; set; }
    public bool ableToDualShoot;
    public RigBuilder? rigBuilder;
    public bool hasShootingPoint = true;

    /// <summary>Turns the upper body.</summary>
    public AimConstraint? body;

    /// <summary>Turns the gun (arm) in hand.</summary>
    public AimConstraint? shootingPoint;

    /// <summary>Turns the second gun of dual shooting.</summary>
    public AimConstraint? shootingPoint2;

    /// <summary>The rig whose weight blends the constraints in.</summary>
    public Rig? rig;

    /// <summary>Seconds of the blend in.</summary>
    public float lookDuration2 = 0.1f;

    public bool isLocked;
    public Transform? currentTarget;

    private Action<bool>? _setRig;
    private Action<Transform>? _setTarget;
    private Action? _onOwnerDeath;
    private Func<float>? _getWeight;
    private Action<float>? _setWeight;
    private Action? _onBlended;
    private AttackRangeController? _listenedRange;
    private HealthController? _listenedHealth;

    public virtual void SetCharacterRef(Character character) => ArmoredCharacter = character as ArmoredCharacter;

    // The blend's delegates are made with the rig, not on the first lock, so a lock in a fight allocates nothing.
    protected override void Awake()
    {
        _getWeight ??= () => rig ? rig!.weight : 0f;
        _setWeight ??= w =>
        {
            if (rig)
                rig!.weight = w;
        };
        _onBlended ??= () => isLocked = true;
    }

    protected override void Start()
    {
        _listenedHealth = ArmoredCharacter ? ArmoredCharacter!.characterHealthController : null;
        if (_listenedHealth)
        {
            _onOwnerDeath ??= OnOwnerDeath;
            _listenedHealth!.onDeath.AddListener(_onOwnerDeath);
        }
    }

    protected override void OnDestroy()
    {
        if (_listenedHealth && _onOwnerDeath is not null)
            _listenedHealth!.onDeath.RemoveListener(_onOwnerDeath);
    }

    protected override void OnEnable()
    {
        _listenedRange = ArmoredCharacter ? ArmoredCharacter!.attackRangeController : null;
        if (!_listenedRange)
            return;
        _setRig ??= SetRig;
        _setTarget ??= SetTarget;
        _listenedRange!.onHasTargetStateChanged.AddListener(_setRig);
        _listenedRange.onThereIsNewTarget.AddListener(_setTarget);
    }

    protected override void OnDisable()
    {
        if (!_listenedRange)
            return;
        _listenedRange!.onHasTargetStateChanged.RemoveListener(_setRig!);
        _listenedRange.onThereIsNewTarget.RemoveListener(_setTarget!);
        _listenedRange = null;
    }

    /// <summary>Blends the rig in (true) or switches it off at once (false).</summary>
    public void SetRig(bool state)
    {
        if (rigBuilder)
            rigBuilder!.enabled = state;
        if (state)
        {
            Blend();
            return;
        }
        Tween.Kill(GetInstanceID());
        isLocked = false;
    }

    /// <summary>A new target while the rig is on restarts the blend.</summary>
    public virtual void SetTarget(Transform target)
    {
        if (!rigBuilder || !rigBuilder!.enabled || ReferenceEquals(target, currentTarget))
            return;
        isLocked = false;
        Blend();
    }

    /// <summary>Points every constraint at <paramref name="target"/> and rebuilds the rig.</summary>
    public virtual void HandleTargetting(Transform? target)
    {
        currentTarget = target;
        if (body)
            body!.sourceObject = target;
        if (hasShootingPoint && shootingPoint)
            shootingPoint!.sourceObject = target;
        if (ableToDualShoot && shootingPoint2 && ArmoredCharacter && ArmoredCharacter!.isDualShootingActive)
            shootingPoint2!.sourceObject = target;
        Rebuild();
    }

    /// <summary>Shows or hides the second gun's constraint object.</summary>
    public virtual void SetDuality(bool isDual)
    {
        if (shootingPoint2)
            shootingPoint2!.gameObject.SetActive(isDual);
    }

    protected void Rebuild()
    {
        if (rigBuilder)
            rigBuilder!.Build();
        if (ArmoredCharacter && ArmoredCharacter!.characterAnimatorController is { } controller && controller && controller.animator)
            controller.animator!.UnbindAllSceneHandles();
    }

    private void Blend()
    {
        int id = GetInstanceID();
        Tween.Kill(id);
        if (!rig)
            return;
        rig!.weight = 0f;
        Tween.To(_getWeight!, _setWeight!, 1f, lookDuration2).SetId(id).OnComplete(_onBlended!).SetLink(gameObject);
    }

    private void OnOwnerDeath() => SetRig(false);
}
