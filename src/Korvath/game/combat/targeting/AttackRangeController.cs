using System.Numerics;
using System.Collections;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Phys = Korvath.Engine.Physics.Physics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The target finder of an armed character. Every fifth frame it collects lockable targets of the hunted
/// character type within its query radius, picks the nearest by horizontal distance, keeps or switches its
/// current target by the switching rule, marks the target passive (seen) or active (in attack range), and
/// tells the animator and the aiming rig. The weapon fires only while <see cref="RangeController.thereIsTarget"/>.
/// The query buffers are made once per controller and reused, so a check allocates nothing.
/// </summary>
public class AttackRangeController : RangeController, IArmoredCharacterAttachment
{
    /// <summary>Seconds after the first frame before the radius is taken from the weapon.</summary>
    public const float RadiusDelaySeconds = 0.1f;

    private static readonly WaitForSeconds RadiusWait = new(RadiusDelaySeconds);

    /// <summary>The locked target, or none.</summary>
    public ITargetable? CurrentTarget;

    /// <summary>Nothing in the game sets it yet: shots are never blocked by obstacles.</summary>
    public bool isThereObstacleBetweenTarget;

    public ArmoredCharacter? ArmoredCharacter { get; set; }

    /// <summary>The inner zone of the switching rule, world units.</summary>
    public float switchTargetZoneRadius;

    public EngineEvent onTargetSwitched = new();
    public EngineEvent onTargetDisappeared = new();
    public EngineEvent<bool> onHasTargetStateChanged = new();
    public EngineEvent<Transform> onThereIsNewTarget = new();

    public CharacterType targetableCharacterType;

    protected readonly RaycastHit[] _obstacleHit = new RaycastHit[25];
    protected Collider[]? results;
    private readonly List<ITargetable> _candidates = new(16);

    /// <summary><see cref="RangeController.thereIsTarget"/> as it stood when the running check began.</summary>
    protected bool _hadTargetBeforeCheck;

    /// <summary>Radius of the overlap query.</summary>
    protected virtual float QueryRadius => radius;

    /// <summary>Most colliders one query takes; more are ignored.</summary>
    protected virtual int BufferSize => 15;

    public override void SetCharacterRef(Character character) => ArmoredCharacter = character as ArmoredCharacter;

    protected override void Start() => StartCoroutine(TakeRadiusLater());

    protected override void OnDisable()
    {
        HandleNoEnemyState();
        ChangeTargetInState(false);
    }

    /// <summary>The radius is the equipped weapon's range.</summary>
    public override void SetRadius()
    {
        if (ArmoredCharacter && ArmoredCharacter!.currentEquippedWeapon is { } weapon && weapon)
            radius = weapon.range;
    }

    public override void CheckRange()
    {
        _hadTargetBeforeCheck = thereIsTarget;
        TryGetEnemiesInRange();
        if (CurrentTarget is not null && (!EngineObject.IsAlive(CurrentTarget) || !CurrentTarget.CanBeLocked))
        {
            HandleNoEnemyState();
            ChangeTargetInState(false);
        }
        if (_candidates.Count > 0)
        {
            ITargetable closest = GetClosestEnemy(_candidates, out bool isInAttackRange, out float distance);
            if (isInAttackRange != thereIsTarget)
            {
                thereIsTarget = isInAttackRange;
                onHasTargetStateChanged.Invoke(isInAttackRange);
            }
            if (CurrentTarget is not null && IsTargetDifferent(closest))
            {
                if (StaysOnCurrentTarget(distance))
                {
                    _candidates.Clear();
                    return;
                }
                HandleSwitchTargetState();
            }
            if (IsTargetUnHandled(closest, isInAttackRange))
            {
                onThereIsNewTarget.Invoke(closest.GetBulletPointTransform());
                CurrentTarget = closest;
                closest.SetTargetable(isInAttackRange ? TargetAbleStates.Active : TargetAbleStates.Passive);
                ChangeTargetInState(isInAttackRange);
            }
        }
        else if (CurrentTarget is not null)
        {
            ChangeTargetInState(false);
            HandleNoEnemyState();
        }
        _candidates.Clear();
    }

    /// <summary>
    /// The switching rule: c = horizontal distance to the current target, n = to the nearest candidate, z =
    /// <see cref="switchTargetZoneRadius"/>. With n &gt; z the controller stays while c &lt; z or c &lt;
    /// <see cref="RangeController.radius"/>; with n &lt;= z only while c &lt; z.
    /// </summary>
    public static bool StaysOnTarget(float current, float nearest, float zone, float radius) =>
        nearest > zone ? current < zone || current < radius : current < zone;

    public virtual bool IsTargetDifferent(ITargetable target) => !ReferenceEquals(target, CurrentTarget);

    /// <summary>False only for the current target whose state already matches the range (active in range, passive out of it).</summary>
    public virtual bool IsTargetUnHandled(ITargetable target, bool isInAttackRange)
    {
        if (!ReferenceEquals(target, CurrentTarget))
            return true;
        TargetAbleStates state = target.CurrentTargetAbleState;
        return !((state == TargetAbleStates.Active && isInAttackRange) || (state == TargetAbleStates.Passive && !isInAttackRange));
    }

    /// <summary>Reports whether a target is in attack range and tells the animator to take (or leave) the locked pose.</summary>
    public virtual void ChangeTargetInState(bool state)
    {
        if (!state)
            isThereObstacleBetweenTarget = false;
        if (state != thereIsTarget)
        {
            thereIsTarget = state;
            onHasTargetStateChanged.Invoke(state);
        }
        if (ArmoredCharacter && ArmoredCharacter!.characterAnimatorController is { } animator && animator)
            animator.SetLockedState(state);
    }

    /// <summary>The nearest candidate by horizontal distance; ties keep the one the query returned first.</summary>
    public virtual ITargetable GetClosestEnemy(List<ITargetable> candidates, out bool isInAttackRange, out float distance)
    {
        ITargetable best = candidates[0];
        distance = float.PositiveInfinity;
        Vector3 own = transform.position;
        for (int i = 0; i < candidates.Count; i++)
        {
            float d = FlatDistance(own, candidates[i].GetPosition());
            if (d < distance && !isThereObstacleBetweenTarget)
            {
                distance = d;
                best = candidates[i];
            }
        }
        isInAttackRange = IsInAttackRange(distance);
        return best;
    }

    public virtual bool IsInAttackRange(float distance) => true;

    /// <summary>The target is dropped: <see cref="onTargetDisappeared"/>, its ring off, no current target.</summary>
    public virtual void HandleNoEnemyState()
    {
        onTargetDisappeared.Invoke();
        if (EngineObject.IsAlive(CurrentTarget))
            CurrentTarget.SetTargetable(TargetAbleStates.None);
        CurrentTarget = null;
    }

    /// <summary>Runs the overlap query into the reused buffer; returns the hit count.</summary>
    public virtual int GetOverlappedList()
    {
        if (results is null || results.Length != BufferSize)
        {
            results = new Collider[BufferSize];
            // Every hit can be a candidate: the list has room for a full buffer from the first check on.
            _candidates.EnsureCapacity(BufferSize);
        }
        return Phys.OverlapSphereNonAlloc(transform.position, QueryRadius, results, targetMask);
    }

    /// <summary>Collects the lockable targets of the hunted type, in the query's order.</summary>
    public void TryGetEnemiesInRange()
    {
        _candidates.Clear();
        int count = GetOverlappedList();
        for (int i = 0; i < count; i++)
        {
            Collider hit = results![i];
            if (!hit || !hit.gameObject.TryGetComponent(out ITargetable? targetable) || targetable is null)
                continue;
            if (targetable.CanBeLocked && targetable.GetCharacterType() == targetableCharacterType)
                _candidates.Add(targetable);
        }
    }

    /// <summary>The current target gives way for another: its ring off, <see cref="onTargetSwitched"/>.</summary>
    public void HandleSwitchTargetState()
    {
        if (EngineObject.IsAlive(CurrentTarget))
            CurrentTarget.SetTargetable(TargetAbleStates.None);
        onTargetSwitched.Invoke();
    }

    public void TryToChangeHasTargetState(bool state)
    {
        if (state == thereIsTarget)
            return;
        thereIsTarget = state;
        onHasTargetStateChanged.Invoke(state);
    }

    /// <summary>
    /// Whether an obstacle stands between the controller and <paramref name="position"/> (a ray at the
    /// controller's height on the scene hub's obstacle and enemy layers, the first hit on "Obstacle").
    /// </summary>
    public bool IsThereObstacleBetweenTarget(Vector3 position)
    {
        Vector3 from = transform.position;
        var to = new Vector3(position.X, from.Y, position.Z);
        Vector3 direction = to - from;
        float length = direction.Length();
        if (length < 1e-5f)
            return false;
        int mask = MiniGameManager.Instance is { } hub && hub ? hub.layerGroups.obstacleAndEnemyLayer : 0;
        int count = Phys.RaycastNonAlloc(from, direction / length, _obstacleHit, length, mask);
        return count > 0 && _obstacleHit[0].collider is { } c && c && c.gameObject.layer == LayerMask.NameToLayer("Obstacle");
    }

    protected static float FlatDistance(Vector3 own, Vector3 other) =>
        Vector2.Distance(new Vector2(own.X, own.Z), new Vector2(other.X, other.Z));

    private bool StaysOnCurrentTarget(float nearest)
    {
        if (!EngineObject.IsAlive(CurrentTarget))
            return false;
        float current = FlatDistance(transform.position, CurrentTarget.GetPosition());
        return StaysOnTarget(current, nearest, switchTargetZoneRadius, radius);
    }

    private IEnumerator TakeRadiusLater()
    {
        yield return RadiusWait;
        SetRadius();
    }
}
