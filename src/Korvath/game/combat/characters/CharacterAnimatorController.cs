using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The only writer of a character's animator parameters (movement blends, weapon poses, shooting and melee
/// triggers, the guard pose). Locking a target starts a 0.15 s delay after which the aiming pose counts as
/// settled (<see cref="isLockedAnimationCompleted"/>); the weapons wait for it.
/// </summary>
public class CharacterAnimatorController : Behaviour, ICharacterSetter, IArmoredCharacterAttachment
{
    /// <summary>Seconds from a lock until the aiming pose counts as settled.</summary>
    public const float LockedDelaySeconds = 0.15f;

    protected static readonly int IsMovingId = Animator.StringToHash("IsMoving");
    protected static readonly int IsLockedId = Animator.StringToHash("IsLocked");
    protected static readonly int MeleeAttackId = Animator.StringToHash("MeleeAttack");
    protected static readonly int MappedSpeedXId = Animator.StringToHash("MappedSpeedX");
    protected static readonly int MappedSpeedZId = Animator.StringToHash("MappedSpeedZ");
    protected static readonly int MappedSpeedId = Animator.StringToHash("MappedSpeed");
    protected static readonly int CanBreakId = Animator.StringToHash("CanBreak");
    protected static readonly int ShootId = Animator.StringToHash("Shoot");
    protected static readonly int DualShootId = Animator.StringToHash("DualShoot");
    protected static readonly int IsTwoHandedId = Animator.StringToHash("IsTwoHanded");
    protected static readonly int AnimSpeedId = Animator.StringToHash("AnimSpeed");
    protected static readonly int IsDualId = Animator.StringToHash("IsDual");
    protected static readonly int InRopeId = Animator.StringToHash("InRope");
    protected static readonly int HitId = Animator.StringToHash("Hit");

    // A hit makes the model flinch back a little (degrees about its side axis, seconds).
    private static readonly Vector3 HitPunch = new(-12f, 0f, 0f);
    private const float HitPunchSeconds = 0.2f;

    public Animator? animator;
    public bool isLockedAnimationCompleted;

    // PERF: the delay is a countdown in Update rather than a timed routine, so a lock allocates nothing.
    private float _lockedDelayLeft = -1f;

    /// <summary>The owner; set by whoever builds the character, the character itself does not hand it over.</summary>
    public ArmoredCharacter? ArmoredCharacter { get; set; }

    public virtual void SetCharacterRef(Character character)
    {
    }

    protected override void Awake()
    {
        if (!ArmoredCharacter)
            ArmoredCharacter = GetComponentInParent<ArmoredCharacter>(true);
    }

    protected override void OnEnable()
    {
    }

    protected override void OnDisable()
    {
    }

    public void SetMoving(bool state) => SetBool(IsMovingId, state);

    /// <summary>Takes or leaves the locked pose; locking starts the 0.15 s delay, unlocking clears the flag at once.</summary>
    public void SetLockedState(bool isLocked)
    {
        SetBool(IsLockedId, isLocked);
        if (isLocked)
        {
            _lockedDelayLeft = LockedDelaySeconds;
            return;
        }
        _lockedDelayLeft = -1f;
        isLockedAnimationCompleted = false;
    }

    protected override void Update()
    {
        if (_lockedDelayLeft < 0f)
            return;
        _lockedDelayLeft -= Time.deltaTime;
        if (_lockedDelayLeft > 0f)
            return;
        _lockedDelayLeft = -1f;
        isLockedAnimationCompleted = true;
    }

    public void MakeMeleeAttackAnim() => SetTrigger(MeleeAttackId);

    public void SetMappedSpeedDirections(float x, float z)
    {
        SetFloat(MappedSpeedXId, x);
        SetFloat(MappedSpeedZId, z);
    }

    public virtual void SetMappedSpeed(float value) => SetFloat(MappedSpeedId, value);

    public float GetMappedSpeed() => animator ? animator!.GetFloat(MappedSpeedId) : 0f;

    public void SetBreakable(bool state)
    {
        if (animator)
            animator!.SetBool(CanBreakId, state);
    }

    public void Shoot() => SetTrigger(ShootId);

    public void DualShoot() => SetTrigger(DualShootId);

    public void SetTwoHanded(bool state) => SetBool(IsTwoHandedId, state);

    public void SetAnimSpeed(float value) => SetFloat(AnimSpeedId, value);

    public float GetAnimSpeed() => animator ? animator!.GetFloat(AnimSpeedId) : 0f;

    public void SetDualWeapon(bool state) => SetBool(IsDualId, state);

    public void SetRopeState(bool state) => SetBool(InRopeId, state);

    /// <summary>A hit that does not kill: the hit reaction plays and the model flinches.</summary>
    public void PlayHit()
    {
        // A boss's heavy attack plays through its hits: a hit reaction would cut it before its events.
        if (this is not BossAnimatorController { isHeavyAttacking: true })
            SetTrigger(HitId);
        Transform model = ArmoredCharacter && ArmoredCharacter!.characterMovement is { } movement && movement ? movement.Model : transform;
        Tween.Complete(TweenId.From(model));
        model.TweenPunchRotation(HitPunch, HitPunchSeconds).SetId(model).SetLink(gameObject);
    }

    public virtual void ResetAnimator()
    {
    }

    protected void SetBool(int id, bool value)
    {
        if (animator)
            animator!.SetBool(id, value);
    }

    protected void SetFloat(int id, float value)
    {
        if (animator)
            animator!.SetFloat(id, value);
    }

    protected void SetTrigger(int id)
    {
        if (animator)
            animator!.SetTrigger(id);
    }
}
