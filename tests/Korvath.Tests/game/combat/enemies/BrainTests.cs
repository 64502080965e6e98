/*
 * Checks enemy brains at two levels. The geometry tests use Pair to aim a brain at the player and
 * then call its distance and obstacle methods directly, without its routines running. The others
 * let the host step frames and watch state changes over time: giving up, the boss's heavy attack,
 * the sniper, patrol to fight, and death. Weapons are locked in nearly all of them so that
 * shooting does not disturb the result, and Wall supplies the obstacles.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Content.Prefabs;
using Korvath.Engine;
using Korvath.Engine.Physics;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.combat.enemies;

/// <summary>Enemy brains: the fight ring, the obstacle step, the give-up, the boss's heavy attack, the standing sniper and the routines' exits.</summary>
public sealed class BrainTests
{
    // An enemy with weapon range 10 (multiplier 1) and its brain aimed at the player, routines not started.
    private static (Player player, Enemy enemy, EnemyBrain brain) Pair(EnemyField field, Vector3 enemyAt, string kind = "Grunt")
    {
        Player player = field.Arena.SpawnPlayer(Vector3.Zero);
        Enemy enemy = field.Arena.SpawnEnemy(kind, enemyAt);
        enemy.currentEquippedWeapon!.range = 10f;
        enemy.currentEquippedWeapon.attackLock = true;
        GameManager.Instance!.enemyAttackRangeMultiplier = 1f;
        MiniGameManager.Instance!.layerGroups.obstacleAndEnemyLayer = LayerMask.GetMask("Obstacle", "Enemy");
        EnemyBrain brain = enemy.enemyBrain!;
        brain.target = player.targetable;
        brain.isTriggered = true;
        // The destination starts at the enemy's own position, so a test can tell a brain that
        // chose to stay from one that picked a new point.
        brain.currentDestination = enemyAt;
        return (player, enemy, brain);
    }

    /// <summary>
    /// With range 10 the enemy is content from 3.5 m outwards and no longer at 10.1 m. At 3.4 it is
    /// too close and at 10.1 too far, and both cases lead to the same point 7 m from the player.
    /// </summary>
    [Theory]
    [InlineData(3.4f, true)]
    [InlineData(3.5f, false)]
    [InlineData(6f, false)]
    [InlineData(9.9f, false)]
    [InlineData(10.1f, true)]
    public void Inside_the_ring_of_a_range_ten_enemy_it_stays_and_outside_it_heads_for_the_seven_metre_point(float distance, bool moves)
    {
        using var field = new EnemyField();
        (_, Enemy enemy, EnemyBrain brain) = Pair(field, new Vector3(0f, 0f, -distance));
        // Called directly with no frame stepped, so the distance is exactly the one in the row.
        // The player stands at the origin, which puts the seven-metre point at z -7 on the enemy's
        // side.
        brain.ControlPlayerDistance();
        if (moves)
        {
            Assert.False(brain.IsInControlRange);
            Assert.True(Vector3.Distance(new Vector3(0f, 0f, -7f), brain.currentDestination) < 0.01f, "went to " + brain.currentDestination);
        }
        else
        {
            Assert.True(brain.IsInControlRange);
            Assert.Equal(new Vector3(0f, 0f, -distance), brain.currentDestination);
        }
        Assert.True(enemy.isAlive);
    }

    [Fact]
    public void With_a_wall_before_the_chase_point_the_plus_thirty_degree_point_is_taken_and_fully_walled_in_the_target_itself()
    {
        using var field = new EnemyField();
        (_, _, EnemyBrain brain) = Pair(field, new Vector3(0f, 0f, -10f));
        // The one-metre block stands halfway between the player and the chase point at z -7 and
        // cuts the straight line. Turned by 30 degrees, the point lies 3.5 m to the side and about
        // 6.06 m back, and its line passes the block's centre at 1.75 m, which is clear of it.
        Wall(new Vector3(0f, 1f, -3.5f), new Vector3(1f, 2f, 1f));
        field.Host.StepFrames(1);

        Vector3 chase = brain.ChasePosition();
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -7f), chase) < 0.01f);
        Vector3 picked = brain.MakePointUnBlockedByObstacle(chase);
        Assert.True(Vector3.Distance(KorvathExtensions.RotatePointAroundPivotY(chase, Vector3.Zero, 30f), picked) < 0.01f, "picked " + picked);

        // Four walls, each 5 m long and 2 m from the player, overlap at the corners and close a
        // box. A point 7 m out is then blocked at whatever angle, which leaves the target's own
        // position as the answer.
        Wall(new Vector3(0f, 1f, 2f), new Vector3(5f, 2f, 0.5f));
        Wall(new Vector3(0f, 1f, -2f), new Vector3(5f, 2f, 0.5f));
        Wall(new Vector3(2f, 1f, 0f), new Vector3(0.5f, 2f, 5f));
        Wall(new Vector3(-2f, 1f, 0f), new Vector3(0.5f, 2f, 5f));
        field.Host.StepFrames(1);
        Assert.Equal(Vector3.Zero, brain.MakePointUnBlockedByObstacle(chase));
    }

    [Fact]
    public void The_obstacle_candidates_alternate_sides_in_thirty_degree_steps_up_to_a_full_turn()
    {
        // Small turns come first, so the point nearest to the wanted one wins: index 1 gives 30,
        // index 2 gives -30 and index 5 gives 90. The last candidate, 360, has come round to the
        // starting direction again.
        var turns = new List<float>();
        for (int i = 0; i < EnemyBrain.ObstacleCandidates; i++)
            turns.Add(EnemyBrain.CandidateDegrees(i));
        Assert.Equal([0f, 30f, -30f, 60f, -60f, 90f], turns.GetRange(0, 6));
        Assert.Equal(360f, turns[^1]);
    }

    [Fact]
    public void A_player_past_the_leash_makes_the_enemy_give_up_healed_and_untargetable_for_three_real_seconds()
    {
        using var field = new EnemyField();
        Player player = field.Arena.SpawnPlayer(new Vector3(17.5f, 0f, 0f));
        Enemy enemy = field.Arena.SpawnEnemy("Grunt", Vector3.Zero);
        enemy.currentEquippedWeapon!.attackLock = true;
        field.Host.StepSeconds(0.2f);
        // The enemy is wounded first, otherwise the check for full health after the give-up would
        // prove nothing.
        enemy.characterHealthController!.GetDamage(10);
        Assert.False(enemy.characterHealthController.IsHealthFull);

        EnemyBrain brain = enemy.enemyBrain!;
        // The trigger is forced because the player stands 17.5 m away, past the leash; the very
        // next frame must already turn the enemy back.
        brain.TriggerManually(player.targetable);
        field.Host.StepFrames(1);

        Assert.Equal(EnemyStates.GoingBackToSpawner, brain.currentEnemyState);
        Assert.False(brain.isTriggered);
        Assert.True(enemy.characterHealthController.IsHealthFull);
        Assert.False(enemy.targetable!.CanBeLocked);
        Assert.True(enemy.attackRangeController!.checkLock);

        // Real time, not game time: at half speed the blind spell still ends after three seconds on the wall clock.
        GamePause.SetTimeScale(0.5f);
        // At half speed a timer on game time would have counted only 1.4 seconds here and 1.6
        // after the next step, so it could not have ended by the last check.
        field.Host.StepSeconds(2.8f);
        Assert.False(enemy.targetable.CanBeLocked);
        field.Host.StepSeconds(0.4f);
        Assert.True(enemy.targetable.CanBeLocked);
        Assert.False(enemy.attackRangeController.checkLock);
        GamePause.SetTimeScale(1f);
    }

    [Fact]
    public void Switching_a_giving_up_enemy_off_and_on_ends_its_blind_spell_instead_of_leaving_it_untargetable()
    {
        using var field = new EnemyField();
        Player player = field.Arena.SpawnPlayer(new Vector3(17.5f, 0f, 0f));
        Enemy enemy = field.Arena.SpawnEnemy("Grunt", Vector3.Zero);
        enemy.currentEquippedWeapon!.attackLock = true;
        field.Host.StepSeconds(0.2f);
        EnemyBrain brain = enemy.enemyBrain!;
        brain.Init(null);
        brain.TriggerManually(player.targetable);
        field.Host.StepFrames(1);
        Assert.True(brain.IsResetting);

        // The object goes off while the three-second spell is still running, which interrupts it
        // before its normal end can make the enemy targetable again.
        enemy.gameObject.SetActive(false);
        field.Host.StepSeconds(1f);
        enemy.gameObject.SetActive(true);
        field.Host.StepFrames(1);
        // The lock is lifted as soon as the object is back on, while the reset itself may run on;
        // that is why IsResetting is checked only later.
        Assert.True(enemy.targetable!.CanBeLocked);
        Assert.False(enemy.attackRangeController!.checkLock);
        // The walk home restarted with the object; its timer still ends.
        field.Host.StepSeconds(3.2f);
        Assert.False(brain.IsResetting);
        Assert.True(enemy.targetable.CanBeLocked);
    }

    [Fact]
    public void A_triggered_boss_starts_its_heavy_attack_five_game_seconds_later()
    {
        using var field = new EnemyField();
        Player player = field.Arena.SpawnPlayer(Vector3.Zero);
        Enemy boss = field.Arena.SpawnEnemy("Boss", new Vector3(0f, 0f, 6f));
        boss.currentEquippedWeapon!.attackLock = true;
        var brain = (BossBrain)boss.enemyBrain!;
        var animator = (BossAnimatorController)boss.characterAnimatorController!;
        field.Host.StepFrames(1);

        brain.TriggerManually(player.targetable);
        // 4.9 seconds stop just short of the five and the next 0.2 go just past them, which pins
        // the delay to within a fifth of a second.
        field.Host.StepSeconds(4.9f);
        Assert.False(animator.isHeavyAttacking);
        field.Host.StepSeconds(0.2f);
        Assert.True(animator.isHeavyAttacking);
        // The cooldown is compared with a tolerance of 1, since it may already have changed a
        // little since the attack began.
        Assert.Equal(BossBrain.HeldCoolDown, brain.currentAttackCoolDown, 1f);
        // Locked until the boss room starts the fight: it never walked.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 6f), boss.transform.position) < 0.05f);
    }

    [Fact]
    public void A_sniper_keeps_its_spot_whatever_happens()
    {
        using var field = new EnemyField();
        CastTuning cast = CastTuning.Load();
        FighterKind kind = cast.Kind("Grunt")!;
        kind.role = "Sniper";
        // The kind is renamed before it is registered, so the prefab path and the name given to
        // SpawnEnemy agree. The factory runs only when the prefab is needed and then reads the
        // changed role.
        kind.name = "TestSniper";
        Prefabs.Register(CharacterPrefabs.KindPath(kind.name), () => FighterFactory.BuildEnemy(kind).gameObject);
        Player player = field.Arena.SpawnPlayer(Vector3.Zero);
        Enemy sniper = field.Arena.SpawnEnemy(kind.name, new Vector3(0f, 0f, 15f));
        sniper.currentEquippedWeapon!.attackLock = true;
        Assert.IsType<SniperBrain>(sniper.enemyBrain);
        field.Host.StepFrames(1);

        sniper.enemyBrain!.Init(null);
        sniper.enemyBrain.TriggerManually(player.targetable);
        field.Host.StepSeconds(2f);
        // The player comes from 15 m to about 11.2 m and off to one side, which would give a brain
        // that chases or keeps its distance a reason to move.
        player.transform.position = new Vector3(5f, 0f, 5f);
        field.Host.StepSeconds(2f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 15f), sniper.transform.position) < 0.05f, "at " + sniper.transform.position);
    }

    [Fact]
    public void A_camp_enemy_patrols_finds_the_player_fights_and_after_a_disable_resumes_against_the_same_target()
    {
        using var field = new EnemyField();
        Player player = field.Arena.SpawnPlayer(new Vector3(0f, 0f, 0f));
        // The player has to be in the war stance, because outside it enemies cannot lock on to
        // him.
        player.SetForWar(true);
        var camp = EnemyField.Camp<EnemySpawner>(new Vector3(0f, 0f, 8f), 5f, activate: true, areaSize: 4f, new EnemySpawnData(EnemyField.Grunt, 1, 0, 0));
        field.Host.StepSeconds(0.2f);
        Enemy enemy = camp.GetAllSpawnedEnemies()[0];
        enemy.currentEquippedWeapon!.attackLock = true;
        EnemyBrain brain = enemy.enemyBrain!;
        Assert.True(brain.isInit);

        // The wait is bounded and returns false when the condition never comes, so a brain that
        // stays on patrol fails with a message instead of hanging the run.
        Assert.True(field.Host.RunUntil(() => brain.isTriggered, 300), "never triggered");
        Assert.Same(player.targetable, brain.target);
        Assert.True(field.Host.RunUntil(() => brain.currentEnemyState is EnemyStates.TriggeredIdle, 600), "state " + brain.currentEnemyState);

        // Switching the object off stops its routines. The trigger and the target must survive
        // that, so that the fight goes on without finding the player again.
        enemy.gameObject.SetActive(false);
        field.Host.StepFrames(3);
        enemy.gameObject.SetActive(true);
        field.Host.StepFrames(1);
        Assert.True(brain.isTriggered);
        Assert.Same(player.targetable, brain.target);
    }

    [Fact]
    public void Death_ends_every_routine_of_the_brain_and_frees_its_point_and_place_in_the_camp()
    {
        using var field = new EnemyField();
        field.Arena.SpawnPlayer(new Vector3(0f, 0f, -20f));
        var camp = EnemyField.Camp<EnemySpawner>(new Vector3(0f, 0f, 8f), 5f, activate: true, areaSize: 4f, new EnemySpawnData(EnemyField.Grunt, 2, 0, 0));
        field.Host.StepSeconds(0.5f);
        Enemy enemy = camp.GetAllSpawnedEnemies()[0];
        // Counted before the death, so the later comparison shows that exactly one point, the dead
        // enemy's, came back.
        int free = camp.availableEnemyMovePoints.Count;
        enemy.Die();

        Assert.Equal(1, camp.LivingCount());
        Assert.Equal(free + 1, camp.availableEnemyMovePoints.Count);
        Assert.Null(enemy.enemyBrain!.currentEnemyMovePoint);
        Vector3 at = enemy.transform.position;
        field.Host.StepSeconds(2f);
        // Only X and Z are compared, which leaves the body free to drop while proving that no
        // routine still walks it.
        Assert.Equal(at.X, enemy.transform.position.X, 2);
        Assert.Equal(at.Z, enemy.transform.position.Z, 2);
    }

    /// <summary>
    /// The layer matters: the brain's obstacle mask is built from the Obstacle layer. The object is
    /// unscaled, so the size is in metres, and a centre at height 1 with height 2 stands on the
    /// ground.
    /// </summary>
    private static void Wall(Vector3 centre, Vector3 size)
    {
        var wall = new GameObject("Wall") { layer = LayerMask.NameToLayer("Obstacle") };
        wall.transform.position = centre;
        wall.AddComponent<BoxCollider>().size = size;
    }
}
