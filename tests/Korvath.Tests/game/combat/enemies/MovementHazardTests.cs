/*
 * Covers the ways movement can go wrong or right for the player: dashing, standing over a hole,
 * stepping on a trap bridge or a loose stone, entering a fall area, and flicking the stick. The
 * helpers lay out a small navigation ground with marked areas, a ground checker whose feet are
 * placed by hand, and a bridge made of planks. Tests that use the marked ground build it before
 * spawning the player, and tell the checker about a bridge before expecting it to react. Most
 * results come some frames later, so the steps between checks are chosen to fall on either side of
 * a known delay.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.Traps;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Persistence;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;

namespace Korvath.Tests.game.combat.enemies;

/// <summary>The player's dash, its ground checker over holes and last steps, and the trap bridge.</summary>
public sealed class MovementHazardTests
{
    private const int Shield = 61235;

    // The arena's ground with a hole strip (area 18) from x = 2 to 6 and a last step (area 19) from x = -6 to -4.
    private static void HoleGround()
    {
        // The plain ground goes in first and the two marked strips lie within it. Nothing is
        // walkable by area until Build has run.
        var nav = new NavBuilder();
        var ground = new Bounds();
        ground.SetMinMax(new Vector3(-CombatArena.Half, 0f, -CombatArena.Half), new Vector3(CombatArena.Half, 0f, CombatArena.Half));
        nav.AddArea(ground);
        var hole = new Bounds();
        hole.SetMinMax(new Vector3(2f, 0f, -5f), new Vector3(6f, 0f, 5f));
        nav.AddArea(hole, 18);
        var step = new Bounds();
        step.SetMinMax(new Vector3(-6f, 0f, -5f), new Vector3(-4f, 0f, 5f));
        nav.AddArea(step, 19);
        nav.Build();
    }

    /// <summary>
    /// The feet are free objects, not children of the player, so a test can put them over an area
    /// without moving the player.
    /// </summary>
    private static PlayerGroundChecker Checker(Player player, out Transform left, out Transform right)
    {
        var checker = player.gameObject.AddComponent<PlayerGroundChecker>();
        left = new GameObject("LeftFoot").transform;
        right = new GameObject("RightFoot").transform;
        checker.foots = [left, right];
        checker.SetCharacterRef(player);
        return checker;
    }

    /// <summary>
    /// Planks stand one metre apart along Z, followed by the last step: with 3 planks they are at
    /// 0, 1 and 2 and the last step at 3. The object stays inactive until key and parts are set,
    /// because the bridge looks at them when it wakes. The last step goes only into lastSteps,
    /// which lets the tests treat it apart from the planks.
    /// </summary>
    private static Bridge TrapBridge(string key, int planks, out List<BridgePart> main, out BridgePart last)
    {
        var go = new GameObject("Bridge");
        go.SetActive(false);
        var bridge = go.AddComponent<Bridge>();
        bridge.key = key;
        main = [];
        for (int i = 0; i < planks; i++)
            main.Add(Plank(go.transform, new Vector3(0f, 0.1f, i)));
        last = Plank(go.transform, new Vector3(0f, 0.1f, planks));
        bridge.bridgeParts.AddRange(main);
        bridge.lastSteps.Add(last);
        go.SetActive(true);
        return bridge;
    }

    /// <summary>
    /// Kinematic, so the plank hangs in the air until the bridge lets it fall.
    /// </summary>
    private static BridgePart Plank(Transform parent, Vector3 at)
    {
        var go = new GameObject("Plank");
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 0.1f, 0.9f);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var part = go.AddComponent<BridgePart>();
        part.rb = rb;
        return part;
    }

    /// <summary>
    /// The dash covers its 3 metres within 0.1 seconds. A second dash during the cool-down is
    /// ignored, so Z is still 3 after another 0.3 seconds; once canDash is back, a new dash reaches
    /// 6.
    /// </summary>
    [Fact]
    public void A_three_metre_dash_leaves_four_afterimages_and_waits_its_cool_down_before_the_next()
    {
        using var field = new EnemyField();
        Player player = field.Arena.SpawnPlayer(Vector3.Zero);
        var dasher = player.gameObject.AddComponent<PlayerDasher>();
        dasher.SetCharacterRef(player);
        field.Host.StepFrames(2);

        dasher.Dash(new Vector3(0f, 0f, 1f));
        Assert.False(dasher.canDash);
        field.Host.StepSeconds(0.1f);
        Assert.Equal(3f, player.transform.position.Z, 1);
        Assert.Equal(4, dasher.LastAfterimageCount);
        Assert.Equal(4, CountAfterimages());

        dasher.Dash(new Vector3(0f, 0f, 1f));
        field.Host.StepSeconds(0.3f);
        Assert.Equal(3f, player.transform.position.Z, 1);
        // The images fade one after the other (0.5 s each, 0.15 s apart) and are gone.
        field.Host.StepSeconds(1f);
        // The last of the four images starts 3 x 0.15 = 0.45 seconds after the first and lasts
        // 0.5, so they are gone by about 0.95. By now 1.4 seconds have passed.
        Assert.Equal(0, CountAfterimages());
        Assert.True(dasher.canDash);
        dasher.Dash(new Vector3(0f, 0f, 1f));
        field.Host.StepSeconds(0.1f);
        Assert.Equal(6f, player.transform.position.Z, 1);
    }

    /// <summary>
    /// Counts what is really in the scene by object name, so unlike the dasher's
    /// LastAfterimageCount it drops as the images are removed.
    /// </summary>
    private static int CountAfterimages()
    {
        int n = 0;
        foreach (MeshRenderer renderer in EngineObject.FindObjectsByType<MeshRenderer>())
            if (renderer.gameObject.name == PlayerDasher.AfterimageName)
                n++;
        return n;
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(2, true, false)]
    public void Feet_over_a_hole_kill_the_player_only_when_two_stand_there_and_never_through_a_shield(int feetOverHole, bool shielded, bool killed)
    {
        using var field = new EnemyField();
        HoleGround();
        // The player itself stands over the hole at x = 2.2 in each case, so the one-foot row
        // shows that the feet decide and not the body.
        Player player = field.Arena.SpawnPlayer(new Vector3(2.2f, 0f, 0f));
        PlayerGroundChecker checker = Checker(player, out Transform left, out Transform right);
        Bridge bridge = TrapBridge("hole_bridge", 2, out _, out _);
        field.Host.StepFrames(2);
        if (shielded)
            player.shieldEffectHandler!.SetEffect(true, Shield);
        // The hole runs from x = 2 to 6: 3 and 3.4 are over it, 1 is on firm ground.
        left.position = new Vector3(3f, 0f, 0f);
        right.position = feetOverHole == 2 ? new Vector3(3.4f, 0f, 0f) : new Vector3(1f, 0f, 0f);
        // Names the bridge the player is on. When the feet then kill the player, that bridge is
        // the one that breaks.
        checker.OnBridgeInteracted(bridge, true);
        field.Host.StepFrames(3);

        Assert.Equal(killed, player.isDead);
        Assert.Equal(killed, bridge.isBroken);
    }

    [Fact]
    public void A_trap_bridge_drops_its_planks_under_the_last_step_brings_the_last_step_back_on_respawn_and_is_gone_next_start()
    {
        using var field = new EnemyField();
        HoleGround();
        Player player = field.Arena.SpawnPlayer(new Vector3(-5f, 0f, 0f));
        PlayerGroundChecker checker = Checker(player, out Transform left, out Transform right);
        Bridge bridge = TrapBridge("trap_bridge", 3, out List<BridgePart> main, out BridgePart last);
        field.Host.StepFrames(2);
        // Noted before the fall, to check later that the step returns to its own place.
        Vector3 lastAt = last.transform.position;
        // Both feet are over the last step's strip, x from -6 to -4, so this time the step and not
        // the hole sets off the fall.
        left.position = new Vector3(-5f, 0f, 0f);
        right.position = new Vector3(-5f, 0f, 0.3f);
        checker.OnBridgeInteracted(bridge, true);
        field.Host.StepFrames(2);

        Assert.True(player.isDead);
        Assert.True(bridge.isBroken);
        // The broken state is stored under the bridge's key, which is what the second bridge of
        // that key finds below.
        Assert.Equal(1, Preferences.GetInt("trap_bridge"));
        Assert.All(main, p => Assert.True(p.HasFallen));
        Assert.True(last.HasFallen);
        field.Host.StepSeconds(2.2f);
        Assert.All(main, p => Assert.False(p.gameObject.activeSelf));
        Assert.False(last.gameObject.activeSelf);

        // The respawn brings back only the last step, so the player has ground to stand on; the
        // fallen planks stay switched off.
        player.HandleTeleport();
        field.Host.StepSeconds(1.2f);
        Assert.True(last.gameObject.activeSelf);
        Assert.True(Vector3.Distance(lastAt, last.transform.position) < 0.05f, "last step at " + last.transform.position);
        Assert.All(main, p => Assert.False(p.gameObject.activeSelf));
        Assert.False(checker.currentFallableArea);

        // The next start: the key is stored, every plank of a trap bridge is gone; its last step is not a trap any more.
        Bridge again = TrapBridge("trap_bridge", 3, out List<BridgePart> main2, out BridgePart last2);
        field.Host.StepFrames(2);
        // Destroyed, not just inactive as in the first run, while the last step still exists and
        // no longer reports a trap.
        Assert.All(main2, p => Assert.False(p));
        Assert.True(last2);
        Assert.False(again.OnLastStepStepped());
    }

    [Fact]
    public void A_repairable_bridge_keeps_its_planks_for_the_repair_and_its_last_step_only_tells_the_checker_to_fall()
    {
        using var field = new EnemyField();
        // The bridge's key must be in this list before the bridge is made, or it would count as a
        // trap bridge.
        RemoteManager.Instance!.KorvathRemoteConfig = new KorvathRemoteConfig { repairSystemActivatedBridges = ["fixable"] };
        Bridge bridge = TrapBridge("fixable", 2, out List<BridgePart> main, out BridgePart last);
        field.Host.StepFrames(2);
        Assert.True(bridge.IsRepairable);
        // The call only answers true and moves nothing. The drop comes with Activate, which the
        // checker would otherwise bring about.
        Assert.True(bridge.OnLastStepStepped());
        Assert.False(last.HasFallen);
        bridge.Activate();
        Assert.True(last.HasFallen);
        Assert.All(main, p => Assert.True(p.HasFallen));
        bridge.RepairBridge();
        field.Host.StepSeconds(2.5f);
        Assert.True(bridge.isRepaired);
        // After the repair the planks must be both visible and no longer marked as fallen, so that
        // the bridge can be used again.
        Assert.All(main, p => Assert.True(p.gameObject.activeSelf && !p.HasFallen));
    }

    [Fact]
    public void A_stepped_stone_shakes_falls_after_the_shake_and_is_gone_five_seconds_later_and_a_second_step_does_nothing()
    {
        using var field = new EnemyField();
        OlvoStudio.Managers.GameManager.Instance!.allSettings = SettingsContainer.LoadShipped();
        // Read after the settings are loaded, so the waits below follow the shipped shake
        // duration.
        float shake = StoneFallableArea.TingleOptions.duration;
        var go = new GameObject("Stone");
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        go.AddComponent<BoxCollider>();
        var stone = go.AddComponent<StoneFallAblePart>();
        stone.rb = rb;
        // The mask has the single bit of the area index: 21 gives 1 << 21 = 2097152.
        stone.areaIndex = 21;
        Assert.Equal(1 << 21, stone.AreaMask);
        field.Host.StepFrames(1);

        stone.OnStepped();
        field.Host.StepSeconds(shake * 0.5f);
        Assert.False(stone.hasFall);
        // Halfway through the shake. If this step restarted it, a full duration would be needed
        // from here, but the test waits only half of it plus 0.1 seconds.
        stone.OnStepped();
        field.Host.StepSeconds(shake * 0.5f + 0.1f);
        Assert.True(stone.hasFall);
        Assert.False(rb.isKinematic);
        // The fall was about 0.1 seconds ago, so this check comes about 4.9 seconds after it and
        // the next about 5.2, one on each side of the five seconds.
        field.Host.StepSeconds(4.8f);
        Assert.True(go.activeSelf);
        field.Host.StepSeconds(0.3f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void Walking_into_a_fall_area_throws_the_player_and_kills_it()
    {
        using var field = new EnemyField();
        Player player = field.Arena.SpawnPlayer(new Vector3(0f, 0f, -5f));
        // The trigger covers x from -2 to 2, y from 0 to 2 and z from 3 to 7. The player starts at
        // z = -5, well outside, and is first seen alive there.
        var area = new GameObject("FallArea");
        area.transform.position = new Vector3(0f, 0f, 5f);
        var box = area.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4f, 2f, 4f);
        box.center = new Vector3(0f, 1f, 0f);
        area.AddComponent<PlayerFallArea>();
        field.Host.StepSeconds(0.3f);
        Assert.True(player.isAlive);

        player.Teleport(new Vector3(0f, 0f, 5f));
        field.Host.StepSeconds(0.2f);
        Assert.True(player.isDead);
        Assert.True(player.ragdoller!.IsRagdollOn);
    }

    /// <summary>
    /// Both rows end with the stick far to the left and forward; only the time taken to get there
    /// differs.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_flick_of_the_stick_within_the_touchs_first_fifth_of_a_second_dashes_and_a_slow_push_never_does(bool flick, bool dashes)
    {
        using var field = new EnemyField();
        Player player = field.Arena.SpawnPlayer(Vector3.Zero);
        var dasher = player.gameObject.AddComponent<PlayerDasher>();
        dasher.SetCharacterRef(player);
        field.Host.StepFrames(2);
        // The touch starts the time window in which a flick counts, so it has to come before the
        // stick moves.
        field.Host.Input.PressTouch(new Vector2(200f, 200f));
        field.Host.StepFrames(1);

        field.Host.Input.SetJoystick("Movement", 0.1f, 0f);
        field.Host.StepFrames(1);
        if (flick)
        {
            // From 0.1 to -0.9 in one frame, a change the dasher reads as a flick.
            field.Host.Input.SetJoystick("Movement", -0.9f, 0.5f);
            field.Host.StepFrames(1);
        }
        else
        {
            // The same journey in 30 small steps, ending at about (-0.95, 0.6), so no single frame
            // shows a jump.
            for (int i = 1; i <= 30; i++)
            {
                field.Host.Input.SetJoystick("Movement", 0.1f - i * 0.035f, i * 0.02f);
                field.Host.StepFrames(1);
            }
        }
        field.Host.Input.SetJoystick("Movement", 0f, 0f);
        field.Host.StepFrames(6);
        // A dash leaves two traces, afterimages and a running cool-down. Both are read a few
        // frames after release, before the cool-down ends.
        Assert.Equal(dashes, dasher.LastAfterimageCount > 0);
        Assert.Equal(dashes, !dasher.canDash);
    }
}
