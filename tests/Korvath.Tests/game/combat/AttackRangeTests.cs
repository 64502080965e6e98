/*
 * Checks how attack range controllers choose, keep and drop a target, first on the bare switching
 * rule and then on players, enemies and a boss in a stepped arena. Controllers look for targets on
 * one frame in five, each at its own phase, so the tests step enough frames to include a check, or
 * first line themselves up with IsCheckFrame. A choice shows in two places that must agree:
 * CurrentTarget and thereIsTarget on the controller, and the state and ring of the target itself.
 * The player has to be put in the war stance first.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;

namespace Korvath.Tests.game.combat;

/// <summary>Target finding by range: the switching rule, ties, lock states, the war stance and the variants.</summary>
public sealed class AttackRangeTests
{
    // c = distance to the current target, n = to the nearest other candidate, z = the inner zone, r = the attack radius.
    [Theory]
    [InlineData(4f, 2f, 3f, 8f, false)]
    [InlineData(2.5f, 2f, 3f, 8f, true)]
    [InlineData(7f, 6f, 3f, 8f, true)]
    [InlineData(9f, 6f, 3f, 8f, false)]
    [InlineData(2.9f, 2.9f, 3f, 8f, true)]
    [InlineData(3.5f, 3f, 3f, 8f, false)]
    public void The_switching_rule_keeps_or_gives_up_the_current_target(float current, float nearest, float zone, float radius, bool stays)
    {
        // The target is kept when c is inside the zone, or when c is within r and n is outside the
        // zone. So 2.5 against 2 stays, 4 against 2 goes because only the other is inside 3, and 9
        // goes for being past 8. The last row sets the edge: n = 3 counts as inside the zone, so
        // 3.5 loses to it.
        Assert.Equal(stays, AttackRangeController.StaysOnTarget(current, nearest, zone, radius));
    }

    [Theory]
    [InlineData(4f, 2f, true)]
    [InlineData(2.5f, 2f, false)]
    [InlineData(7f, 6f, false)]
    [InlineData(9f, 6f, true)]
    public void A_guarded_player_switches_to_a_nearer_target_by_the_rule(float currentAt, float newAt, bool switches)
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        var range = (PlayerAttackRangeController)player.attackRangeController!;
        // At 12 the passive radius takes in all the distances used here, 9 m being the largest.
        range.passiveRadius = 12f;
        range.switchTargetZoneRadius = 3f;
        arena.Host.StepSeconds(0.2f);
        // The radius otherwise holds the equipped weapon's range after this same wait, so the
        // test's own value is written once the wait is over.
        range.radius = 8f;
        player.SetForWar(true);

        DummyEnemy first = arena.SpawnDummy(new Vector3(currentAt, 0f, 0f));
        // Ten frames hold two checks whatever the controller's phase.
        arena.Host.StepFrames(10);
        Assert.Same(first, range.CurrentTarget);
        Assert.Equal(TargetAbleStates.Active, first.CurrentTargetAbleState);

        // The second dummy stands on the opposite side, so the pair never overlap and distance
        // alone tells them apart.
        DummyEnemy second = arena.SpawnDummy(new Vector3(-newAt, 0f, 0f));
        arena.Host.StepFrames(10);
        Assert.Same(switches ? second : first, range.CurrentTarget);
        // The target given up goes to None and not to Passive, so a switch leaves one marked
        // dummy.
        Assert.Equal(switches ? TargetAbleStates.None : TargetAbleStates.Active, first.CurrentTargetAbleState);
        Assert.Equal(switches ? TargetAbleStates.Active : TargetAbleStates.None, second.CurrentTargetAbleState);
    }

    [Fact]
    public void Of_two_candidates_at_the_same_distance_the_one_the_query_returns_first_is_chosen()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        arena.Host.StepSeconds(0.2f);
        player.SetForWar(true);
        DummyEnemy west = arena.SpawnDummy(new Vector3(-4f, 0f, 0f));
        DummyEnemy east = arena.SpawnDummy(new Vector3(4f, 0f, 0f));
        arena.Host.StepFrames(10);
        var hits = new Korvath.Engine.Physics.Collider[4];
        // The order of equal hits belongs to the physics query, not to the spawn order, so the
        // test asks the query itself and takes its first hit as the expected target. The buffer
        // has room for four, so a stray collider would show in the count.
        int count = Korvath.Engine.Physics.Physics.OverlapSphereNonAlloc(Vector3.Zero, 12f, hits, LayerMask.GetMask("Enemy"));
        Assert.Equal(2, count);
        DummyEnemy first = hits[0].GetComponent<DummyEnemy>()!;
        DummyEnemy other = ReferenceEquals(first, west) ? east : west;
        Assert.Same(first, player.attackRangeController!.CurrentTarget);
        Assert.Equal(TargetAbleStates.None, other.CurrentTargetAbleState);
    }

    [Fact]
    public void A_target_outside_the_weapon_range_is_seen_grey_and_turns_active_and_locked_when_in_range()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        arena.Host.StepSeconds(0.2f);
        AttackRangeController range = player.attackRangeController!;
        float weapon = range.radius;
        Assert.Equal(player.currentEquippedWeapon!.range, weapon);
        player.SetForWar(true);
        // Two metres past the weapon's range the dummy is noticed and its ring is shown, yet
        // thereIsTarget stays false, because a Passive target cannot be attacked.
        DummyEnemy dummy = arena.SpawnDummy(new Vector3(0f, 0f, weapon + 2f));
        arena.Host.StepFrames(10);

        Assert.Equal(TargetAbleStates.Passive, dummy.CurrentTargetAbleState);
        Assert.True(dummy.circleParent!.gameObject.activeSelf);
        Assert.False(range.thereIsTarget);

        dummy.transform.position = new Vector3(0f, 0f, weapon - 1f);
        // Six frames are one more than the interval, so at least one check falls among them.
        arena.Host.StepFrames(6);
        Assert.Equal(TargetAbleStates.Active, dummy.CurrentTargetAbleState);
        Assert.True(range.thereIsTarget);
        // At most six frames have passed since the lock, fewer than the animator's 0.15 s delay
        // needs. The 0.2 s step below goes past it.
        Assert.False(player.characterAnimatorController!.isLockedAnimationCompleted);
        arena.Host.StepSeconds(0.2f);
        Assert.True(player.characterAnimatorController.isLockedAnimationCompleted);
    }

    [Fact]
    public void The_player_looks_for_targets_only_in_the_war_stance_and_drops_them_when_it_ends()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        DummyEnemy dummy = arena.SpawnDummy(new Vector3(0f, 0f, 3f));
        AttackRangeController range = player.attackRangeController!;
        // The dummy stands 3 m away for a whole second, many checks long, so only the missing
        // stance can explain why it is not chosen.
        arena.Host.StepSeconds(1f);
        Assert.Null(range.CurrentTarget);
        Assert.Equal(TargetAbleStates.None, dummy.CurrentTargetAbleState);
        Assert.False(player.playerOnGuardRangeController!.isGuarded);

        player.SetForWar(true);
        arena.Host.StepFrames(6);
        Assert.Same(dummy, range.CurrentTarget);

        player.SetForWar(false);
        arena.Host.StepFrames(6);
        Assert.Null(range.CurrentTarget);
        Assert.False(range.thereIsTarget);
        Assert.Equal(TargetAbleStates.None, dummy.CurrentTargetAbleState);
        Assert.False(dummy.circleParent!.gameObject.activeSelf);
    }

    [Fact]
    public void Checks_run_on_every_fifth_frame_only()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        arena.Host.StepSeconds(0.2f);
        player.SetForWar(true);
        // The loop ends just after a check frame, so the next check is exactly five frames off:
        // four steps must find nothing and the fifth must find the dummy.
        while (!player.attackRangeController!.IsCheckFrame(Time.frameCount))
            arena.Host.Step();
        DummyEnemy dummy = arena.SpawnDummy(new Vector3(0f, 0f, 3f));
        arena.Host.StepFrames(4);
        Assert.Null(player.attackRangeController!.CurrentTarget);
        arena.Host.Step();
        Assert.Same(dummy, player.attackRangeController.CurrentTarget);
    }

    [Fact]
    public void A_crowd_of_controllers_checks_once_every_five_frames_each_spread_over_the_five_phases()
    {
        using var arena = new CombatArena();
        arena.SpawnPlayer(Vector3.Zero);
        var enemies = new List<Enemy>();
        for (int i = 0; i < 40; i++)
            enemies.Add(arena.SpawnEnemy(i % 5 == 4 ? "Brute" : "Grunt", new Vector3(-20f + i, 0f, 20f)));
        arena.Host.StepSeconds(0.3f);

        // Forty enemies over five phases average eight each. The bounds below allow an uneven
        // spread but no empty phase.
        var perPhase = new int[RangeController.CheckFrameInterval];
        foreach (Enemy enemy in enemies)
        {
            AttackRangeController range = enemy.attackRangeController!;
            perPhase[range.CheckPhase]++;
            int checks = 0;
            // IsCheckFrame is asked about frame numbers without stepping the host. Any 50
            // consecutive frames hold 50 / 5 = 10 checks, whatever the phase.
            for (int frame = 100; frame < 150; frame++)
                if (range.IsCheckFrame(frame))
                    checks++;
            Assert.Equal(10, checks);
        }
        // No phase takes more than half the crowd.
        Assert.All(perPhase, n => Assert.InRange(n, 1, 20));
    }

    [Fact]
    public void An_enemy_rifle_flag_turns_on_one_check_after_the_player_comes_into_view()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(new Vector3(0f, 0f, -20f));
        Enemy enemy = arena.SpawnEnemy("Grunt", Vector3.Zero);
        var range = (EnemyAttackRangeController)enemy.attackRangeController!;
        arena.Host.StepSeconds(0.3f);
        player.SetForWar(true);
        // Stops when the fourth frame from now is a check frame. The next five frames then hold
        // one check, the fourth, and the five after them hold one more, the ninth. The first check
        // finds the player and only the second raises the rifle flag.
        while (!range.IsCheckFrame(Time.frameCount + 4))
            arena.Host.Step();

        player.transform.position = new Vector3(0f, 0f, -3f);
        arena.Host.StepFrames(5);
        Assert.True(range.thereIsTarget);
        Assert.False(range.hasTargetInRifleAttackRadius);
        arena.Host.StepFrames(5);
        Assert.True(range.hasTargetInRifleAttackRadius);
    }

    [Fact]
    public void A_boss_keeps_its_target_out_of_range_until_the_player_respawns()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(new Vector3(0f, 0f, -4f));
        Enemy boss = arena.SpawnEnemy("Boss", Vector3.Zero);
        arena.Host.StepSeconds(0.3f);
        player.SetForWar(true);
        arena.Host.StepFrames(10);
        AttackRangeController range = boss.attackRangeController!;
        Assert.Same(player.targetable, range.CurrentTarget);

        player.transform.position = new Vector3(0f, 0f, -25f);
        // Thirty frames are six checks at 25 m, and none of them may drop the target.
        arena.Host.StepFrames(30);
        Assert.Same(player.targetable, range.CurrentTarget);
        Assert.True(range.thereIsTarget);

        // Nothing is stepped before the assertions, so the target is cleared by the teleport
        // itself and not by a later check.
        player.HandleTeleport();
        Assert.Null(range.CurrentTarget);
        Assert.False(range.thereIsTarget);
    }

    [Fact]
    public void Every_enemy_ring_goes_off_when_the_player_dies_and_comes_back_when_chosen_again()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        Enemy enemy = arena.SpawnEnemy("Grunt", new Vector3(0f, 0f, 5f));
        arena.Host.StepSeconds(0.3f);
        player.SetForWar(true);
        arena.Host.StepFrames(10);
        var ring = (EnemyTargetable)enemy.targetable!;
        Assert.NotEqual(TargetAbleStates.None, ring.CurrentTargetAbleState);

        // The rings go off inside Die, with no check in between.
        player.Die();
        Assert.Equal(TargetAbleStates.None, ring.CurrentTargetAbleState);
        Assert.False(ring.circleParent!.gameObject.activeSelf);
        Assert.False(player.targetable!.CanBeLocked);

        player.HandleTeleport();
        // The teleport ends the war stance, so it has to be asked for again before the enemy can
        // be chosen.
        player.SetForWar(true);
        arena.Host.StepFrames(10);
        Assert.NotEqual(TargetAbleStates.None, ring.CurrentTargetAbleState);
        Assert.True(ring.circleParent.gameObject.activeSelf);
    }
}
