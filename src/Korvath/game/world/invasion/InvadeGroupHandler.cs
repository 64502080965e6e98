/*
 * Runs the invaders' attack as a chain of events and delayed calls, with no per-frame update.
 * StartAttackingLogic fills a shuffled queue, AttackNext takes the next attackable shop from it,
 * and Attack sends the invaders to their spots, where they turn, aim and fire. A shop ends through
 * InvadeController.onBuildingDestroyed, which the rocket time-out raises too, and
 * OnBuildingDestroyed then schedules AttackNext again. Pending callbacks hold the
 * _attackGeneration they were made under and do nothing once it has moved on. Invaders are to be
 * added before the attack starts, since a shop's orders go to those held at that moment.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The attack plan of the three invaders: they walk to their places at one shop after another, the two
/// gunners sweep the building with fire while the leader's rocket brings it down, and when no shop is left
/// they walk back under the helicopter. Every wait ends: an invader that does not reach its place within
/// <see cref="WalkTimeoutSeconds"/> is put there, and a leader's rocket that has not brought the shop down
/// <see cref="RocketTimeoutSeconds"/> after the shot counts as a hit.
/// </summary>
public class InvadeGroupHandler : Behaviour
{
    public const float TurnSeconds = 0.35f;
    public const float LeaderShotDelay = 3.5f;
    public const float NextBuildingDelay = 1f;
    public const float WalkTimeoutSeconds = 12f;
    public const float RocketTimeoutSeconds = 4f;

    private Enemy? _invader1;
    private Enemy? _invader2;
    private Enemy? _bossInvader;
    private readonly Queue<InvadeBuildingHandler> _attackingOrder = new();
    private InvadeBuildingHandler? _currentAttackingBuilding;
    private bool _isAttacking;
    /// <summary>
    /// Decides who is stood down after a shop and who is destroyed at the end; the three fields
    /// above only give the roles. A second AddInvader1 replaces the field, but the earlier enemy
    /// stays in this set.
    /// </summary>
    private readonly HashSet<Enemy> _enemies = [];
    private readonly List<Enemy> _cameraTargets = [];
    private Action? _onBuildingDestroyed;
    /// <summary>
    /// Goes up when an attack starts, when its shop falls and when the invaders are destroyed. If
    /// the first attack runs as 1 and its shop falls, the value is 2, so a walk time-out still
    /// holding 1 returns at once.
    /// </summary>
    private int _attackGeneration;
    private bool _leaderShot;

    public InvadeBuildingHandler? CurrentAttackingBuilding => _currentAttackingBuilding;

    public bool IsAttacking => _isAttacking;

    public int InvaderCount => _enemies.Count;

    public Enemy? BossInvader => _bossInvader;

    /// <summary>
    /// The event is static, so a handler left on it would keep this object referenced and called;
    /// OnDisable takes off the same delegate that is kept here.
    /// </summary>
    protected override void OnEnable() => InvadeController.onBuildingDestroyed += _onBuildingDestroyed ??= OnBuildingDestroyed;

    protected override void OnDisable()
    {
        if (_onBuildingDestroyed is not null)
            InvadeController.onBuildingDestroyed -= _onBuildingDestroyed;
    }

    public void AddInvader1(Enemy enemy)
    {
        _invader1 = enemy;
        _enemies.Add(enemy);
    }

    public void AddInvader2(Enemy enemy)
    {
        _invader2 = enemy;
        _enemies.Add(enemy);
    }

    public void AddBossInvader(Enemy enemy)
    {
        _bossInvader = enemy;
        _enemies.Add(enemy);
    }

    public void StartAttackingLogic(List<InvadeBuildingHandler> buildings)
    {
        // A second start during an attack is ignored, so the running queue is not refilled
        // halfway.
        if (_isAttacking)
            return;
        _isAttacking = true;
        _attackingOrder.Clear();
        List<InvadeBuildingHandler> shuffled = KorvathExtensions.Shuffle(buildings);
        for (int i = 0; i < shuffled.Count; i++)
        {
            // Only missing or destroyed shops are dropped here. IsAbleToAttack is asked when a
            // shop's turn comes, as the answer may change while the others are attacked.
            if (shuffled[i])
                _attackingOrder.Enqueue(shuffled[i]);
        }
        if (_attackingOrder.Count == 0)
        {
            // Nothing to attack: the invaders go straight back rather than standing there for good.
            Log.Warning("Invasion: the invaders have no shop to attack; they go back to the helicopter.", this);
            ReturnToHelicopter();
            return;
        }
        InvadeController? controller = InvadeController.Current;
        if (controller && controller!.invadeCameraHandler)
            controller.invadeCameraHandler!.SetCamera(true);
        if (controller && controller!.invadeHelicopter)
            controller.invadeHelicopter!.HalfTheVolume(true, 2f);
        AttackNext();
    }

    private void AttackNext()
    {
        // The call can come from the delay after a fallen shop, and DestroyInvaders may have ended
        // the attack in the meantime.
        if (!_isAttacking)
            return;
        // Shops that cannot be attacked are used up without a pause: with A, B, C queued and only
        // C attackable, A and B are dropped and C is attacked in the same call.
        while (_attackingOrder.Count > 0)
        {
            InvadeBuildingHandler next = _attackingOrder.Dequeue();
            if (next && next.IsAbleToAttack)
            {
                Attack(next);
                return;
            }
        }
        ReturnToHelicopter();
    }

    private void Attack(InvadeBuildingHandler building)
    {
        _currentAttackingBuilding = building;
        _leaderShot = false;
        // A local copy, so the callbacks capture this attack's number and not the field, which
        // moves on.
        int generation = ++_attackGeneration;
        _cameraTargets.Clear();
        AddCameraTarget(_invader1);
        AddCameraTarget(_invader2);
        AddCameraTarget(_bossInvader);
        if (InvadeController.Current is { } controller && controller && controller.invadeCameraHandler)
            controller.invadeCameraHandler!.UpdateTargets(building.invadeCameraDataContainer, _cameraTargets);
        if (building.shootingPosRoad)
            building.shootingPosRoad!.SetAllMovers(true);
        BuildingInvadePositionContainer spots = building.buildingInvadePositionContainer;
        InvaderAttack(_invader1, spots.pos1, spots.target1, building, false, generation);
        InvaderAttack(_invader2, spots.pos2, spots.target2, building, false, generation);
        InvaderAttack(_bossInvader, spots.bossPos, spots.boomPos, building, true, generation);
        if (!_bossInvader)
        {
            // Without a leader nobody fires the rocket: the shop falls to the gunners after the same wait.
            Tween.DelayedCall(WalkTimeoutSeconds, () => RocketTimedOut(generation)).SetLink(gameObject);
        }
    }

    private void AddCameraTarget(Enemy? enemy)
    {
        if (enemy)
            _cameraTargets.Add(enemy!);
    }

    private void InvaderAttack(Enemy? invader, Transform? pos, Transform? aim, InvadeBuildingHandler building, bool leader, int generation)
    {
        if (!invader || !invader!.enemyBrain || !pos)
            return;
        Enemy enemy = invader;
        EnemyBrain brain = invader.enemyBrain!;
        // Shared by the handler and the time-out: whichever comes first puts the invader in place,
        // and the other does nothing.
        bool arrived = false;
        Action? handler = null;
        handler = () =>
        {
            // Taken off at its first call, because the same brain reports the arrivals of later
            // walks through this event too.
            brain.onDestinationReached -= handler;
            if (arrived)
                return;
            arrived = true;
            OnInvaderInPlace(enemy, aim, building, leader, generation);
        };
        // Subscribed before Move, so an arrival reported during that call is not missed.
        brain.onDestinationReached += handler;
        brain.Move(pos!.position);
        // The walk ends here at the latest: whoever is not in place is put there.
        Vector3 spot = pos.position;
        Tween.DelayedCall(WalkTimeout(enemy, spot), () =>
        {
            if (arrived || generation != _attackGeneration || !enemy)
                return;
            brain.onDestinationReached -= handler;
            arrived = true;
            Log.Warning("Invasion: '" + enemy.name + "' did not reach its place in time; it is put there.", this);
            // An agent keeps a position of its own, so it is warped; the transform is written
            // directly only where there is no agent.
            if (enemy.characterMovement is ArmoredCharacterMovement movement && movement.agent)
                movement.agent!.Warp(spot);
            else
                enemy.transform.position = spot;
            OnInvaderInPlace(enemy, aim, building, leader, generation);
        }, unscaled: false).SetLink(enemy.gameObject);
    }

    /// <summary>
    /// Seconds of game time an invader gets to walk to <paramref name="spot"/>: twice the straight walk at its
    /// speed, and never less than <see cref="WalkTimeoutSeconds"/>.
    /// </summary>
    public static float WalkTimeout(Enemy enemy, Vector3 spot)
    {
        // Without an agent the speed counts as 0, and the floor of 0.5 in the division takes over.
        float speed = enemy.characterMovement is ArmoredCharacterMovement movement && movement.agent ? movement.agent!.speed : 0f;
        Vector3 from = enemy.transform.position;
        float distance = MathF.Sqrt((spot.X - from.X) * (spot.X - from.X) + (spot.Z - from.Z) * (spot.Z - from.Z));
        // At speed 4, 10 units give 2 * 10 / 4 = 5 s, raised to 12 s; at speed 2, 30 units give 30
        // s. Height plays no part in the distance.
        return MathF.Max(WalkTimeoutSeconds, 2f * distance / MathF.Max(speed, 0.5f));
    }

    private void OnInvaderInPlace(Enemy enemy, Transform? aim, InvadeBuildingHandler building, bool leader, int generation)
    {
        // A walk begun for a shop that has since fallen may still report its arrival; it ends
        // here.
        if (generation != _attackGeneration || !enemy)
            return;
        if (enemy.characterMovement is ArmoredCharacterMovement movement && movement)
            movement.RotateOverDuration(building.transform.position, TurnSeconds);
        // The wait is as long as the turn, so aiming begins when the invader faces the shop. The
        // checks are repeated inside because the shop may fall or the invader die during the wait.
        CoroutineExecuter.InvokeDelayed(enemy, TurnSeconds, () =>
        {
            if (generation != _attackGeneration || !enemy)
                return;
            if (enemy.attackRangeController is { } range && range)
                range.ChangeTargetInState(true);
            if (aim && enemy.characterIKHandler is { } ik && ik)
            {
                ik.SetRig(true);
                ik.SetTarget(aim!);
                ik.HandleTargetting(aim);
            }
            if (!leader)
            {
                // Gunners keep this flag until OnBuildingDestroyed clears it, while the leader
                // goes on to a single timed shot.
                if (enemy.currentEquippedWeapon is RangedWeapon gun && gun)
                    gun.byPassAttack = true;
                return;
            }
            // Counted from the end of the turn: the shot comes 0.35 + 3.5 = 3.85 s after the
            // leader is in place.
            CoroutineExecuter.InvokeDelayed(enemy, LeaderShotDelay, () => LeaderShoots(enemy, generation));
        });
    }

    private void LeaderShoots(Enemy leader, int generation)
    {
        if (generation != _attackGeneration || !leader || _leaderShot)
            return;
        _leaderShot = true;
        if (leader.currentEquippedWeapon is RangedWeapon gun && gun)
            gun.ShootManuel();
        // Started even when the leader holds no ranged weapon, so the shop falls at the latest
        // about 3.85 + 4 = 7.85 s after the leader is in place.
        Tween.DelayedCall(RocketTimeoutSeconds, () => RocketTimedOut(generation), unscaled: false).SetLink(gameObject);
    }

    // The rocket missed (or never flew): the shop still counts as destroyed, so the invasion goes on.
    private void RocketTimedOut(int generation)
    {
        if (generation != _attackGeneration || !_currentAttackingBuilding)
            return;
        Log.Warning("Invasion: the leader's rocket did not bring '" + _currentAttackingBuilding!.name + "' down; it falls anyway.", this);
        // Raising the event sends a miss down the same path as a hit: OnBuildingDestroyed
        // demolishes the shop and moves the plan on.
        InvadeController.RaiseBuildingDestroyed();
    }

    private void OnBuildingDestroyed()
    {
        // A second event for the same shop, or one during the pause before the next, finds no
        // current shop and changes nothing.
        if (!_isAttacking || !_currentAttackingBuilding)
            return;
        // Voids this shop's pending turns, shots and time-outs before anything else is done.
        _attackGeneration++;
        foreach (Enemy enemy in _enemies)
        {
            if (!enemy)
                continue;
            if (enemy.attackRangeController is { } range && range)
                range.ChangeTargetInState(false);
            if (enemy != _bossInvader && enemy.currentEquippedWeapon is RangedWeapon gun && gun)
                gun.byPassAttack = false;
        }
        InvadeBuildingHandler building = _currentAttackingBuilding!;
        if (building.shootingPosRoad)
            building.shootingPosRoad!.SetAllMovers(false);
        building.Demolish();
        _currentAttackingBuilding = null;
        CoroutineExecuter.InvokeDelayed(this, NextBuildingDelay, AttackNext);
    }

    private void ReturnToHelicopter()
    {
        _isAttacking = false;
        _currentAttackingBuilding = null;
        InvadeController? controller = InvadeController.Current;
        if (!controller)
        {
            DestroyInvaders();
            return;
        }
        if (controller!.invadeHelicopter)
            controller.invadeHelicopter!.HalfTheVolume(false, 2f);
        if (controller.invadeCameraHandler)
            controller.invadeCameraHandler!.SetCamera(false);
        // Collecting takes time, and the spawner calls DestroyInvaders itself once the climb is
        // over. Without a helicopter nobody would do so, hence the direct call.
        if (controller.invadeHelicopter)
            controller.invadeHelicopter!.invadeHelicopterEnemySpawner.GetBackEnemies();
        else
            DestroyInvaders();
    }

    /// <summary>All invaders are back in the helicopter: they go, and the plan is emptied.</summary>
    public void DestroyInvaders()
    {
        // Callbacks still waiting for these invaders must not act on the emptied plan.
        _attackGeneration++;
        foreach (Enemy enemy in _enemies)
        {
            if (enemy)
                Destroy(enemy.gameObject);
        }
        _enemies.Clear();
        _attackingOrder.Clear();
        _invader1 = null;
        _invader2 = null;
        _bossInvader = null;
        _currentAttackingBuilding = null;
        _isAttacking = false;
    }
}
