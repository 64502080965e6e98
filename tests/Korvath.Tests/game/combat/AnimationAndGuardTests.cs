/*
 * Steps a CombatArena by hand so that each check falls at a known simulated moment. Every test
 * builds its own arena and player, then drives the player through SetForWar, HandleTeleport, the
 * animator's SetLockedState or the aiming rig's SetTarget, and reads the state left behind. Checks
 * made with no step in between prove that a change happens inside the call, while checks after a
 * step cover delays and blends. The war stance is the switch most tests depend on, since without
 * it the player looks for no targets.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Animation;

namespace Korvath.Tests.game.combat;

/// <summary>The animator's locked delay, the guard stance and what it switches, and the aiming rig.</summary>
public sealed class AnimationAndGuardTests
{
    [Fact]
    public void The_aiming_pose_settles_0_15_s_after_a_lock_and_a_release_before_that_never_settles()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        CharacterAnimatorController animator = player.characterAnimatorController!;

        // The two steps stand on either side of the delay: 0.13 s is still short of 0.15 s, and
        // 0.13 + 0.04 = 0.17 s is past it, which leaves room for frame rounding.
        animator.SetLockedState(true);
        arena.Host.StepSeconds(0.13f);
        Assert.False(animator.isLockedAnimationCompleted);
        arena.Host.StepSeconds(0.04f);
        Assert.True(animator.isLockedAnimationCompleted);

        // A release clears the flag at once, with no step in between.
        animator.SetLockedState(false);
        Assert.False(animator.isLockedAnimationCompleted);
        animator.SetLockedState(true);
        // The release comes with 0.05 s of the delay still to run. Waiting 0.3 s more goes well
        // past the moment it would have completed, so a delay that outlived the release would show
        // here.
        arena.Host.StepSeconds(0.1f);
        animator.SetLockedState(false);
        arena.Host.StepSeconds(0.3f);
        Assert.False(animator.isLockedAnimationCompleted);
    }

    [Fact]
    public void The_war_stance_changes_only_through_its_callers_never_by_walking_among_enemies()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        arena.SpawnEnemy("Grunt", new Vector3(0f, 0f, 4f));
        arena.SpawnEnemy("Grunt", new Vector3(3f, 0f, -2f));
        PlayerOnGuardRangeController guard = player.playerOnGuardRangeController!;
        var stances = new List<bool>();
        // The listener is attached before the walk, so a change that came and went on the way
        // would still be recorded, where isGuarded alone would miss it.
        guard.onStateChanged.AddListener(stances.Add);
        arena.Joystick.SetAxes(0.5f, 0.5f);
        arena.Host.StepSeconds(1.5f);
        arena.Joystick.SetAxes(0f, 0f);
        arena.Host.StepSeconds(0.5f);
        Assert.False(guard.isGuarded);
        Assert.Empty(stances);

        // Three requests for the same stance leave one entry, because the guard's event reports
        // changes and not calls.
        player.SetForWar(true);
        player.SetForWar(true);
        guard.ChangeGuardState(true);
        Assert.Equal([true], stances);
        Assert.True(guard.isGuarded);

        // A teleport ends the stance by the same route, so the listeners hear of it.
        player.HandleTeleport();
        Assert.Equal([true, false], stances);
        Assert.False(guard.isGuarded);
    }

    [Fact]
    public void Set_for_war_raises_its_event_every_call_and_makes_the_player_lockable()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        var raised = new List<bool>();
        Action<bool> record = raised.Add;
        // The event is static and outlives the arena. The handler has to come off in the finally
        // block, or a failed assertion would leave it attached while later tests run.
        Player.OnSetForWarStateChange += record;
        try
        {
            Assert.False(player.targetable!.CanBeLocked);
            player.SetForWar(true);
            player.SetForWar(true);
            // Unlike the guard's onStateChanged, this event is raised for a repeated value too, so
            // its subscribers must bear being told the same state twice.
            Assert.Equal([true, true], raised);
            Assert.True(player.targetable.CanBeLocked);
            player.SetForWar(false);
            Assert.False(player.targetable.CanBeLocked);
        }
        finally
        {
            Player.OnSetForWarStateChange -= record;
        }
    }

    [Fact]
    public void In_the_frame_the_stance_ends_the_gun_is_holstered_the_circle_shrinks_and_the_camera_zooms_in()
    {
        using var arena = new CombatArena();
        var zoomerObject = new GameObject("Shot");
        var transposer = zoomerObject.AddComponent<CameraTransposer>();
        var zoomer = zoomerObject.AddComponent<CameraZoomer>();
        zoomer.zoomedVec = new Vector3(0f, 10f, -8f);
        zoomer.unZoomedVec = new Vector3(0f, 15f, -12f);
        zoomer.cameraZoomDuration = 0.5f;
        // The stance reaches the zoomer through the CameraManager singleton, so it has to be in
        // place before SetForWar is called. The zoomer shares its object with the transposer whose
        // followOffset it moves.
        CameraManager.Instance!.cameraZoomer = zoomer;
        Player player = arena.SpawnPlayer(Vector3.Zero);
        Weapon gun = player.currentEquippedWeapon!;
        var range = (PlayerAttackRangeController)player.attackRangeController!;
        var animator = player.characterAnimatorController!.animator!;
        arena.Host.StepSeconds(0.2f);
        Assert.False(gun.inHand);

        player.SetForWar(true);
        // No step has run since SetForWar, so the gun, the zoomer's flag and the animator's bool
        // must all change within the call. The circle's scale and the camera offset take time, and
        // are read after 1 s, twice the zoom's 0.5 s.
        Assert.True(gun.inHand);
        Assert.False(zoomer.hasZoomed);
        Assert.True(animator.GetBool("IsGuarded"));
        arena.Host.StepSeconds(1f);
        Assert.True(range.circleTransform!.localScale.X > 1f);
        Assert.Equal(zoomer.unZoomedVec, transposer.followOffset);

        player.SetForWar(false);
        Assert.False(gun.inHand);
        Assert.True(zoomer.hasZoomed);
        Assert.False(animator.GetBool("IsGuarded"));
        arena.Host.StepSeconds(1f);
        // The last argument is a number of decimal places, so a tiny remainder of the shrinking
        // tween still counts as zero.
        Assert.Equal(0f, range.circleTransform.localScale.X, 3);
        Assert.Equal(zoomer.zoomedVec, transposer.followOffset);
    }

    [Fact]
    public void Standing_guarded_raises_the_gun_and_a_shot_plays_the_shoot_pose()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        var rig = player.characterMovement!.Model.GetComponent<ProceduralRig>()!;
        Animator animator = player.characterAnimatorController!.animator!;
        arena.Host.StepSeconds(0.2f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        player.SetForWar(true);
        arena.Host.StepSeconds(0.3f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("AimIdle"));
        Assert.Equal(ProceduralPose.Shoot, rig.currentPose);

        DummyEnemy dummy = arena.SpawnDummy(new Vector3(0f, 0f, 4f));
        // RunUntil also returns when its limit runs out, so the condition is asserted again
        // afterwards.
        arena.Host.RunUntil(() => animator.GetCurrentAnimatorStateInfo(0).IsName("Shoot"), 120);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Shoot"));
        // The bullet needs a moment to fly the four metres.
        arena.Host.RunUntil(() => dummy.healthController!.health < dummy.healthController.StartHealth, 60);
        Assert.True(dummy.healthController!.health < dummy.healthController.StartHealth);
    }

    [Fact]
    public void A_found_target_blends_the_aiming_rig_in_over_a_tenth_and_a_new_target_restarts_the_blend()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        CharacterIKHandler ik = player.characterIKHandler!;
        arena.Host.StepSeconds(0.2f);
        Assert.False(ik.rigBuilder!.enabled);
        player.SetForWar(true);

        DummyEnemy first = arena.SpawnDummy(new Vector3(0f, 0f, 4f));
        // The rig is enabled as the blend begins and isLocked follows when it ends, so the two
        // together show a blend under way. The 0.12 s step then outlasts the tenth of a second it
        // takes.
        arena.Host.RunUntil(() => ik.rigBuilder.enabled, 12);
        Assert.False(ik.isLocked);
        arena.Host.StepSeconds(0.12f);
        Assert.True(ik.isLocked);
        Assert.Equal(1f, ik.rig!.weight);

        // Moving the first dummy from 4 m to 8.5 m and placing another at 1.5 m forces a change of
        // target. isLocked must drop again, which shows that the blend starts over and is not
        // carried across.
        first.transform.position = new Vector3(0f, 0f, 8.5f);
        arena.SpawnDummy(new Vector3(1.5f, 0f, 0f));
        arena.Host.RunUntil(() => !ik.isLocked, 12);
        Assert.False(ik.isLocked);
        arena.Host.StepSeconds(0.12f);
        Assert.True(ik.isLocked);
    }

    [Fact]
    public void The_player_body_stays_level_for_near_heights_and_tilts_for_a_high_target()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        var ik = (PlayerIKHandler)player.characterIKHandler!;
        arena.Host.StepSeconds(0.2f);
        var low = new GameObject("low").transform;
        // Both targets are 5 m ahead, so only the height, 1.5 m against 4 m, can decide between a
        // level and a tilted body.
        low.position = new Vector3(0f, 1.5f, 5f);
        var high = new GameObject("high").transform;
        high.position = new Vector3(0f, 4f, 5f);
        // The target is handed over directly, without the stance or a range check, so the rig is
        // switched on by hand.
        ik.rigBuilder!.enabled = true;

        ik.SetTarget(low);
        Assert.True(ik.IsBodyLevel);
        Assert.False(ik.body!.constrainedXAxis);
        ik.SetTarget(high);
        Assert.False(ik.IsBodyLevel);
        Assert.True(ik.body.constrainedXAxis);
        Assert.Same(high, ik.ikTarget!.target);
    }
}
