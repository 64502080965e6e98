using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using OlvoStudio.Managers;
using Phys = Korvath.Engine.Physics.Physics;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Where an enemy walks. It patrols its camp's move points with random pauses, switches to fight mode when its
/// attack range controller finds a target, keeps itself inside a ring around the target at a distance set by
/// its weapon's range (stepping around obstacles), and gives up and walks home when the player is more than
/// <see cref="letGoDistance"/> away. It never shoots: the range controller locks and the weapon fires.
/// </summary>
/// <remarks>
/// PERF: the brain's short routines (arrival watch, patrol pause, trigger watch, distance control, the give-up
/// reset) are timers stepped at the end of the brain's frame instead of engine routines, so a camp of hundreds
/// allocates nothing once it runs. They stop exactly where routines would: on disable, death and give-up.
/// </remarks>
public class EnemyBrain : CharacterBrain, IEnemyAttachment
{
    /// <summary>Metres (ground plane) past which a triggered enemy gives up on the player.</summary>
    public const float LetGoDistance = 17f;

    /// <summary>Real seconds a giving-up enemy is untargetable and blind.</summary>
    public const float GiveUpResetSeconds = 3f;

    /// <summary>The chase point's distance from the target, as a share of the weapon range.</summary>
    public const float ChaseRangeShare = 0.7f;

    /// <summary>The control ring's inner bound, as a share of the weapon range.</summary>
    public const float InnerRingShare = 0.35f;

    /// <summary>Half the side, metres, of the square a fighting enemy shuffles in.</summary>
    public const float NearbyStep = 3f;

    /// <summary>Candidate points of the obstacle step, 30 degrees apart alternating sides.</summary>
    public const int ObstacleCandidates = 24;

    public const float ObstacleStepDegrees = 30f;

    // The obstacle ray runs this high above the ground points, so it meets walls and not the floor's edge.
    private const float ObstacleRayHeight = 0.5f;

    public Vector3 currentDestination;
    public EnemyStates currentEnemyState = EnemyStates.PatrollingIdle;
    public bool isWaiting;
    public bool isTriggered;
    public EnemySpawner? belongedSpawner;
    public NavAgent? agent;
    public ITargetable? target;

    /// <summary>Range, game seconds, of the pause at a patrol point.</summary>
    public Vector2 idleDurationRange = new(1.5f, 3.5f);

    protected bool _isPlayerInTriggeredControlRange;
    protected readonly RaycastHit[] _obstacleHit = new RaycastHit[15];
    public ParticleSystem? triggerFx;
    public ParticleSystem? releaseFx;
    public EnemyMovePoint? currentEnemyMovePoint;
    public bool isInit;

    /// <summary>Raised at every arrival.</summary>
    public Action? onDestinationReached;

    // The routines, as timers.
    protected bool _movingCoroutine;
    protected bool _idleCoroutine;
    protected float _idleLeft;
    protected bool _triggeringCoroutine;
    protected bool _triggeredCoroutine;
    protected bool _resetPending;
    protected float _resetLeft;

    private Action? _onPlayerRespawn;
    private bool _subscribed;
    private int _obstacleLayer = -1;

    public Enemy? Enemy { get; set; }

    /// <summary>The leash, metres.</summary>
    public float letGoDistance => LetGoDistance;

    /// <summary>The brain stands well inside its ring (no new point needed).</summary>
    public bool IsInControlRange => _isPlayerInTriggeredControlRange;

    /// <summary>The give-up's blind time is running.</summary>
    public bool IsResetting => _resetPending;

    public override void SetCharacterRef(Character character)
    {
        Enemy = character as Enemy;
        if (!agent && Enemy && Enemy!.characterMovement is ArmoredCharacterMovement movement)
            agent = movement.agent;
    }

    /// <summary>Started by a camp on a lent move point: patrol from there.</summary>
    public void Init(EnemyMovePoint? point)
    {
        currentEnemyMovePoint = point;
        isInit = true;
        InitPatrol();
        if (Enemy && Enemy!.characterMovement)
            Enemy.characterMovement!.SetAnimSpeed();
    }

    /// <summary>Watches for a target only (an enemy at a post stands until triggered).</summary>
    public void StartControlTriggeringState()
    {
        if (gameObject.activeInHierarchy)
            _triggeringCoroutine = true;
    }

    /// <summary>Walks to <paramref name="position"/> and watches for a target (trap camps).</summary>
    public void InitWithTarget(Vector3 position)
    {
        isInit = true;
        Move(position);
        StartControlTriggeringState();
    }

    /// <summary>Fight mode against <paramref name="newTarget"/> at once (a neighbour's call for help).</summary>
    public void TriggerManually(ITargetable? newTarget)
    {
        if (!EngineObject.IsAlive(newTarget) || (Enemy && !Enemy!.isAlive))
            return;
        _triggeringCoroutine = false;
        isTriggered = true;
        TriggeredLogic(newTarget!);
    }

    public void InitSpawner(EnemySpawner spawner) => belongedSpawner = spawner;

    public virtual void InitPatrol()
    {
        FinishWaiting();
        StartControlTriggeringState();
    }

    public virtual void TriggeredLogic(ITargetable newTarget)
    {
        _idleCoroutine = false;
        _movingCoroutine = false;
        if (triggerFx)
            triggerFx!.Play();
        target = newTarget;
        _triggeredCoroutine = true;
        FinishWaiting();
    }

    /// <summary>Puts the enemy back on its move point (the player respawned).</summary>
    public virtual void SpawnToSpawner()
    {
        if (!currentEnemyMovePoint)
            return;
        Place(currentEnemyMovePoint!.transform.position, transform.rotation);
    }

    protected override void OnEnable()
    {
        if (!isInit)
            return;
        switch (currentEnemyState)
        {
            case EnemyStates.TriggeredIdle or EnemyStates.TriggeredChasing or EnemyStates.TriggeredMoving:
                if (EngineObject.IsAlive(target))
                    TriggerManually(target);
                else
                    InitPatrol();
                break;
            case EnemyStates.GoingBackToSpawner:
                currentEnemyState = EnemyStates.TriggeredChasing;
                GoBackToSpawner();
                break;
            default:
                Init(currentEnemyMovePoint);
                break;
        }
        ResetBrain(true);
    }

    protected override void Start()
    {
        if (Enemy && !Enemy!.isAlive)
            return;
        _onPlayerRespawn ??= OnPlayerRespawn;
        Player.onPlayerRespawn += _onPlayerRespawn;
        _subscribed = true;
    }

    protected override void OnDisable() => StopRoutines();

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Every routine of the brain stops.</summary>
    public void StopRoutines()
    {
        _movingCoroutine = false;
        _idleCoroutine = false;
        _triggeringCoroutine = false;
        _triggeredCoroutine = false;
        _resetPending = false;
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (_resetPending)
        {
            _resetLeft -= Time.unscaledDeltaTime;
            if (_resetLeft <= 0f)
            {
                _resetPending = false;
                ResetBrain(true);
            }
        }
        if (_movingCoroutine && IsMovementMoving() && agent && agent!.HasReachedDestination())
            FinishDestination();
        if (_idleCoroutine)
        {
            _idleLeft -= dt;
            if (_idleLeft <= 0f)
            {
                _idleCoroutine = false;
                FinishWaiting();
            }
        }
        if (_triggeringCoroutine)
            ControlTriggeringState();
        if (_triggeredCoroutine)
            ControlPlayerDistance();
        StepExtra();
    }

    /// <summary>Per-frame work of a subclass, after the base routines.</summary>
    protected virtual void StepExtra()
    {
    }

    private void ControlTriggeringState()
    {
        if (!Enemy || Enemy!.attackRangeController is not { } range || !range)
            return;
        ITargetable? found = range.CurrentTarget;
        if (!EngineObject.IsAlive(found))
            return;
        _triggeringCoroutine = false;
        isTriggered = true;
        TriggeredLogic(found!);
        // The call for help is the enemy's part, wired with the others.
        if (Enemy.enemyTriggerer is { } triggerer && triggerer)
            triggerer.TriggerOtherEnemiesInRadius(found!);
        if (Enemy.characterMovement is { } movement && movement)
        {
            movement.BoostSpeed(false);
            movement.BoostSpeed(true);
        }
    }

    /// <summary>Arrived: idle (fight or patrol), and on patrol the pause before the next point.</summary>
    public void FinishDestination()
    {
        _movingCoroutine = false;
        currentEnemyState = isTriggered ? EnemyStates.TriggeredIdle : EnemyStates.PatrollingIdle;
        if (Enemy && Enemy!.characterMovement)
            Enemy.characterMovement!.Stop();
        isWaiting = true;
        onDestinationReached?.Invoke();
        if (belongedSpawner && currentEnemyState != EnemyStates.TriggeredIdle && gameObject.activeInHierarchy && enabled)
        {
            _idleLeft = Rng.Range(idleDurationRange.X, idleDurationRange.Y);
            _idleCoroutine = true;
        }
    }

    public virtual void FinishWaiting() => Move(PickPosition());

    public virtual void Move(Vector3 position)
    {
        if (!gameObject.activeInHierarchy)
            return;
        isWaiting = false;
        currentDestination = position;
        if (Enemy && Enemy!.characterMovement)
            Enemy.characterMovement!.Move(position);
        currentEnemyState = !isTriggered
            ? EnemyStates.PatrollingMoving
            : _isPlayerInTriggeredControlRange ? EnemyStates.TriggeredMoving : EnemyStates.TriggeredChasing;
        _movingCoroutine = true;
    }

    /// <summary>Patrol point, a shuffle near where it stands, or the chase point, by the fight state.</summary>
    public Vector3 PickPosition()
    {
        if (!isTriggered || !EngineObject.IsAlive(target))
            return PatrolPosition();
        if (_isPlayerInTriggeredControlRange)
        {
            float x = Rng.Range(-NearbyStep, NearbyStep);
            float z = Rng.Range(-NearbyStep, NearbyStep);
            return MakePointUnBlockedByObstacle(transform.position + new Vector3(x, 0f, z));
        }
        return MakePointUnBlockedByObstacle(ChasePosition());
    }

    private Vector3 PatrolPosition()
    {
        if (!belongedSpawner)
            return transform.position;
        belongedSpawner!.ReturnEnemyMovePoint(currentEnemyMovePoint);
        currentEnemyMovePoint = belongedSpawner.GetEnemyMovePoint();
        return currentEnemyMovePoint ? currentEnemyMovePoint!.transform.position : transform.position;
    }

    /// <summary>The point 0.7 of the attack distance from the target, on the brain's side.</summary>
    public Vector3 ChasePosition()
    {
        Vector3 t = target!.GetPosition();
        Vector3 away = transform.position - t;
        away.Y = 0f;
        return t + Vec3.Normalize(away) * (ChaseRangeShare * AttackDistance());
    }

    /// <summary>The weapon's range times the game's enemy range multiplier.</summary>
    public float AttackDistance()
    {
        float range = Enemy && Enemy!.currentEquippedWeapon is { } weapon && weapon ? weapon.range : 0f;
        float multiplier = GameManager.Instance is { } game && game ? game.enemyAttackRangeMultiplier : 1f;
        return range * multiplier;
    }

    /// <summary>
    /// The point itself, else the first of it turned about the target by +30, -30, +60, -60 ... +360 degrees with no
    /// obstacle between it and the target; the target's own position when all 24 are blocked.
    /// </summary>
    public Vector3 MakePointUnBlockedByObstacle(Vector3 point)
    {
        if (!EngineObject.IsAlive(target))
            return point;
        Vector3 pivot = target!.GetPosition();
        for (int i = 0; i < ObstacleCandidates; i++)
        {
            float degrees = CandidateDegrees(i);
            Vector3 candidate = degrees == 0f ? point : KorvathExtensions.RotatePointAroundPivotY(point, pivot, degrees);
            if (!HasObstacleBetween(candidate, pivot))
                return candidate;
        }
        return pivot;
    }

    /// <summary>The turn of the i-th candidate: 0, +30, -30, +60, -60 ..., and +360 for the last.</summary>
    public static float CandidateDegrees(int i)
    {
        if (i == 0)
            return 0f;
        int step = (i + 1) / 2;
        return (i % 2 == 1 ? 1f : -1f) * step * ObstacleStepDegrees;
    }

    /// <summary>Whether the first thing on the obstacle and enemy layers between the two points is an obstacle.</summary>
    public bool HasObstacleBetween(Vector3 from, Vector3 to)
    {
        Vector3 lift = new(0f, ObstacleRayHeight, 0f);
        Vector3 direction = to - from;
        float length = direction.Length();
        if (length < 1e-5f)
            return false;
        int mask = MiniGameManager.Instance is { } hub && hub ? hub.layerGroups.obstacleAndEnemyLayer : 0;
        if (mask == 0)
            return false;
        int count = Phys.RaycastNonAlloc(from + lift, direction / length, _obstacleHit, length + 1f, mask);
        if (count == 0)
            return false;
        if (_obstacleLayer < 0)
            _obstacleLayer = LayerMask.NameToLayer("Obstacle");
        Collider? first = _obstacleHit[0].collider;
        bool blocked = first && first!.gameObject.layer == _obstacleLayer;
        for (int i = 0; i < count; i++)
            _obstacleHit[i] = default;
        return blocked;
    }

    /// <summary>True when 0.35 of the attack distance &lt; the flat distance to the target &lt; the attack distance.</summary>
    public virtual bool IsPointInControlRange(Vector3 point)
    {
        if (!EngineObject.IsAlive(target))
            return false;
        float d = AttackDistance();
        float distance = FlatDistance(point, target!.GetPosition());
        return InnerRingShare * d <= distance && distance <= d;
    }

    public virtual bool IsPositionFarFromOtherEnemyDestination(Vector3 position) => true;

    /// <summary>One frame of the fight: inside the ring the enemy stands, outside it takes a new point, and too far from the player it gives up.</summary>
    public virtual void ControlPlayerDistance()
    {
        if (!EngineObject.IsAlive(target))
        {
            // The target is gone: nothing to keep the ring around, so the enemy goes home.
            GoBackToSpawner();
            return;
        }
        bool inRange = IsPointInControlRange(transform.position) && !HasObstacleBetween(currentDestination, target!.GetPosition());
        _isPlayerInTriggeredControlRange = inRange;
        if (inRange)
            return;
        FinishWaiting();
        if (MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player
            && FlatDistance(player.transform.position, transform.position) > letGoDistance)
            GoBackToSpawner();
    }

    /// <summary>Gives up: untargetable and blind for 3 s of real time, full health, back to a patrol point at normal speed.</summary>
    public virtual void GoBackToSpawner()
    {
        if (currentEnemyState is EnemyStates.PatrollingMoving or EnemyStates.PatrollingIdle)
            return;
        ResetBrain(false);
        StopRoutines();
        if (gameObject.activeInHierarchy)
        {
            _resetLeft = GiveUpResetSeconds;
            _resetPending = true;
        }
        _isPlayerInTriggeredControlRange = false;
        target = null;
        isTriggered = false;
        if (gameObject.activeSelf)
            InitPatrol();
        if (Enemy && Enemy!.characterHealthController)
            Enemy.characterHealthController!.Reset();
        currentEnemyState = EnemyStates.GoingBackToSpawner;
        if (releaseFx)
            releaseFx!.Play();
        if (Enemy && Enemy!.characterMovement)
            Enemy.characterMovement!.BoostSpeed(false);
    }

    /// <summary>The enemy may be locked on and looks for targets exactly when <paramref name="state"/>.</summary>
    public void ResetBrain(bool state)
    {
        if (!Enemy)
            return;
        if (Enemy!.targetable)
            Enemy.targetable!.CanBeLocked = state && Enemy.isAlive;
        if (Enemy.attackRangeController is not { } range || !range)
            return;
        range.enabled = Enemy.isAlive;
        range.SetRangeController(state);
        if (!state)
        {
            range.HandleNoEnemyState();
            range.ChangeTargetInState(false);
        }
    }

    /// <summary>The enemy died: its point goes back to the camp, it leaves the camp's lists and the respawn event.</summary>
    public void OnEnemyDeath()
    {
        StopRoutines();
        isTriggered = false;
        target = null;
        if (belongedSpawner)
        {
            belongedSpawner!.ReturnEnemyMovePoint(currentEnemyMovePoint);
            currentEnemyMovePoint = null;
            if (Enemy)
                belongedSpawner.RemoveEnemy(Enemy!);
        }
        if (Enemy && Enemy!.characterMovement is { } movement && movement)
            movement.Stop();
        Unsubscribe();
    }

    protected virtual void OnPlayerRespawn()
    {
        if (!this || (Enemy && !Enemy!.isAlive))
            return;
        if (currentEnemyMovePoint)
            SpawnToSpawner();
        GoBackToSpawner();
    }

    protected void Unsubscribe()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        Player.onPlayerRespawn -= _onPlayerRespawn;
    }

    /// <summary>Puts the enemy at a pose, its agent lifted off the mesh for the move.</summary>
    protected void Place(Vector3 position, Quaternion rotation)
    {
        bool had = agent && agent!.enabled;
        if (had)
            agent!.enabled = false;
        transform.SetPositionAndRotation(position, rotation);
        if (had)
            agent!.enabled = true;
    }

    protected bool IsMovementMoving() => Enemy && Enemy!.characterMovement is { } movement && movement && movement.isMoving;

    protected static float FlatDistance(Vector3 a, Vector3 b)
    {
        float x = a.X - b.X;
        float z = a.Z - b.Z;
        return MathF.Sqrt(x * x + z * z);
    }
}
