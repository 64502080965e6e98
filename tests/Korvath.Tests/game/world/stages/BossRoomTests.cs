/*
 * Checks how the boss room takes the player in: the door shuts, a shield covers the player while
 * the camera shows the boss, and then the boss is let loose. Room waits for the level to settle
 * and returns the area, door, boss and brain that the tests watch. Positions are given relative to
 * the door, with +z leading into the room, and the host is stepped to let the door react.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Tests.game.combat;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.world.stages;

public sealed class BossRoomTests
{
    /// <summary>
    /// Requires a level with exactly one boss area that has exactly one door, as Single throws
    /// otherwise.
    /// </summary>
    private static (BossArea Area, BossDoor Door, Boss Boss, BossBrain Brain) Room(Level1Run run)
    {
        // The boss has to have spawned before GetBoss is asked for it.
        run.Host.StepSeconds(1.5f);
        BossArea area = EngineObject.FindObjectsByType<BossArea>().Single();
        BossDoor door = area.bossDoors.Single();
        // The room's own camp has spawned its boss, movement locked by its brain until the room starts it.
        Boss boss = area.bossSpawner!.GetBoss()!;
        Assert.NotNull(boss);
        var brain = Assert.IsType<BossBrain>(boss.enemyBrain);
        Assert.True(brain.movementLocked);
        return (area, door, boss, brain);
    }

    [Fact]
    public void Passing_the_boss_door_shuts_the_room_shields_the_player_shows_the_boss_then_starts_it()
    {
        using var run = new Level1Run();
        (BossArea area, BossDoor door, _, BossBrain brain) = Room(run);
        Assert.False(door.IsClosed);

        // 1.5 units past the door line is clear of the gate, so the door can shut at once.
        run.Player.Teleport(door.transform.position + new Vector3(0f, 0f, 1.5f));
        run.Host.StepFrames(3);

        Assert.True(door.IsClosed);
        Assert.True(area.IsShowing);
        Assert.True(GameManager.Instance!.IsPlayerInBossRoom);
        Assert.True(run.Player.shieldEffectHandler!.HasEffect);
        Assert.True(brain.movementLocked);
        // The look at the boss may have to queue behind another camera look, so either state
        // counts.
        Assert.True(run.Cameras.IsCameraLooking || run.Cameras.QueuedLooks > 0);

        // These two waits bracket the show: it is still on a little after 3 s and over about 0.4 s
        // later. Shield and movement lock must end with it.
        run.Host.StepSeconds(3f);
        Assert.True(area.IsShowing);
        run.Host.StepSeconds(0.4f);
        Assert.False(area.IsShowing);
        Assert.False(run.Player.shieldEffectHandler.HasEffect);
        Assert.False(brain.movementLocked);
        Assert.Same(area.bossSpawner!.bossSpawnPos, brain.startPos);
    }

    [Fact]
    public void Only_the_player_shuts_the_room_not_its_far_reaching_parts_or_other_bodies()
    {
        using var run = new Level1Run();
        (BossArea area, BossDoor door, _, _) = Room(run);
        // The player's activator sphere reaches the door from 20 m away.
        run.Player.Teleport(door.transform.position + new Vector3(0f, 0f, -20f));
        var stranger = new GameObject("Stranger");
        // The stranger stands at the same depth that shuts the door for the player, so only who it
        // is can make the difference.
        stranger.transform.position = door.transform.position + new Vector3(0f, 1f, 1.5f);
        stranger.AddComponent<SphereCollider>().radius = 0.5f;
        var body = stranger.AddComponent<Rigidbody>();
        // Kinematic, so gravity does not carry it away from the doorway during the wait.
        body.isKinematic = true;
        // A full second, where three frames are enough for the player to shut the door.
        run.Host.StepSeconds(1f);

        Assert.False(door.IsClosed);
        Assert.False(area.IsShowing);
    }

    [Fact]
    public void The_door_waits_until_the_player_is_clear_of_the_doorway_so_the_shut_gate_never_traps_it()
    {
        using var run = new Level1Run();
        (_, BossDoor door, _, _) = Room(run);
        // Just past the door line, still in the gate's way: the door stays open.
        run.Player.Teleport(door.transform.position + new Vector3(0f, 0f, 0.1f));
        run.Host.StepFrames(3);
        Assert.False(door.IsClosed);

        // Walking on into the room shuts it behind the player, who can still walk about inside.
        run.Host.Input.SetJoystick("Movement", 0f, 1f);
        run.Host.StepSeconds(0.6f);
        run.Host.Input.SetJoystick("Movement", 0f, 0f);
        run.Host.StepFrames(3);
        Assert.True(door.IsClosed);
        Vector3 inside = run.Player.transform.position;
        // Depth is measured along z from the door line, and the door may shut only from
        // ClosingDepth on.
        Assert.True(inside.Z - door.transform.position.Z >= BossDoor.ClosingDepth, "inside at " + inside);
        // After the boss's show the stick is the player's again.
        run.Host.StepSeconds(BossArea.ShowSeconds + 0.5f);
        run.Host.Input.SetJoystick("Movement", 1f, 0f);
        run.Host.StepSeconds(0.5f);
        run.Host.Input.SetJoystick("Movement", 0f, 0f);
        // More than a unit sideways in half a second shows that the gate did not close on the
        // player and that the stick works again.
        Assert.True(run.Player.transform.position.X - inside.X > 1f, "walked from " + inside + " to " + run.Player.transform.position);
    }
}
