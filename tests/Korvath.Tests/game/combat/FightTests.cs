using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Testing;
using Xunit.Abstractions;

namespace Korvath.Tests.game.combat;

/// <summary>The player's gun against real enemies: locking, pooled bullets on the physics, damage and the killing throw.</summary>
public sealed class FightTests(ITestOutputHelper output)
{
    private static (Player player, Enemy enemy) Duel(CombatArena arena, float distance)
    {
        Player player = arena.SpawnPlayer(Vector3.Zero);
        Enemy enemy = arena.SpawnEnemy("Grunt", new Vector3(0f, 0f, distance));
        // The enemy holds its fire: only the player's gun is under test.
        enemy.currentEquippedWeapon!.attackLock = true;
        arena.Host.StepSeconds(0.2f);
        player.SetForWar(true);
        return (player, enemy);
    }

    [Fact]
    public void The_player_auto_fires_at_a_locked_enemy_in_range_until_it_dies_and_is_thrown()
    {
        using var arena = new CombatArena();
        (Player player, Enemy enemy) = Duel(arena, 5f);
        CharacterHealthController health = enemy.characterHealthController!;
        var hits = new List<int>();
        health.onDamageTaken.AddListener(hits.Add);
        Vector3 bodyAt = enemy.ragdoller!.bodyRb!.transform.position;

        arena.Host.RunUntil(() => !enemy.isAlive, 60 * 30);
        Assert.False(enemy.isAlive);
        Assert.True(hits.Count >= 2, "hits " + hits.Count);
        Assert.Equal(0, health.health);
        Assert.True(player.currentEquippedWeapon!.ShotsFired >= hits.Count);
        Assert.True(enemy.ragdoller.IsRagdollOn);
        arena.Host.StepSeconds(0.5f);
        Vector3 thrown = enemy.ragdoller.bodyRb.transform.position - bodyAt;
        // Thrown away from the shooter, who stands to the south.
        Assert.True(thrown.Z > 0.3f, "thrown " + thrown);
    }

    [Fact]
    public void An_enemy_shoots_back_and_its_bullets_hurt_the_player_but_not_its_own_side()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        player.currentEquippedWeapon!.attackLock = true;
        Enemy shooter = arena.SpawnEnemy("Grunt", new Vector3(0f, 0f, 5f));
        // A second enemy stands in the line of fire, just behind the player's side of the shooter.
        Enemy mate = arena.SpawnEnemy("Grunt", new Vector3(0.2f, 0f, 3f));
        mate.currentEquippedWeapon!.attackLock = true;
        arena.Host.StepSeconds(0.2f);
        player.SetForWar(true);
        CharacterHealthController health = player.characterHealthController!;
        int full = health.health;
        arena.Host.RunUntil(() => health.health < full, 60 * 10);
        Assert.True(health.health < full);
        Assert.True(shooter.currentEquippedWeapon!.ShotsFired > 0);
        Assert.Equal(mate.characterHealthController!.StartHealth, mate.characterHealthController.health);
    }

    [Fact]
    public void Out_of_range_nothing_is_fired()
    {
        using var arena = new CombatArena();
        (Player player, Enemy enemy) = Duel(arena, 25f);
        arena.Host.StepSeconds(2f);
        Assert.Equal(0, player.currentEquippedWeapon!.ShotsFired);
        Assert.Equal(enemy.characterHealthController!.StartHealth, enemy.characterHealthController.health);
    }

    [Fact]
    public void Bullets_come_from_a_pool_and_go_back_to_it()
    {
        using var arena = new CombatArena();
        (Player player, Enemy enemy) = Duel(arena, 5f);
        enemy.characterHealthController!.SetHealth(1_000_000);
        arena.Host.StepSeconds(6f);
        var gun = (RangedWeapon)player.currentEquippedWeapon!;
        int shots = gun.ShotsFired;
        Assert.True(shots > 8, "shots " + shots);
        Assert.InRange(RangedWeapon.PooledCount(gun.bulletPrefab!), 1, 4);
    }

    // The target is a dummy and sounds are off: a fighter's hit also pops a damage number and a shot plays its
    // sound, whose costs belong to the floating texts and the sound player.
    [Fact]
    public void Firing_at_a_target_allocates_nothing_per_frame_once_warm()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        DummyEnemy dummy = arena.SpawnDummy(new Vector3(0f, 0f, 5f));
        arena.Host.StepSeconds(0.2f);
        player.SetForWar(true);
        dummy.healthController!.SetHealth(1_000_000);
        OlvoStudio.Managers.PersistManager.Instance!.SoundsEnabled = false;
        arena.Host.StepSeconds(6f);
        int before = player.currentEquippedWeapon!.ShotsFired;
        // The window opens after a full collection (AllocationWindow.Settle): what the runtime drops then and the
        // game makes again is counted; a collection inside it is the runtime's work and the window is measured again.
        AllocationWindow.Result firing = AllocationWindow.Frames(arena.Host, 600);
        output.WriteLine("600 frames of fire: " + firing);
        Assert.True(player.currentEquippedWeapon.ShotsFired - before > 10);
        Assert.True(dummy.healthController.health < 1_000_000);
        Assert.True(firing.Bytes == 0, "600 frames of fire: " + firing);
    }
}

/// <summary>A dead owner's gun falls with physics and snaps back to its exact pose on revival; the cast's kinds carry their guns.</summary>
public sealed class WeaponDropTests
{
    [Fact]
    public void A_dead_enemys_gun_falls_and_on_revival_snaps_back_to_its_start_pose()
    {
        using var arena = new CombatArena();
        arena.SpawnPlayer(new Vector3(0f, 0f, -8f));
        Enemy enemy = arena.SpawnEnemy("Grunt", Vector3.Zero);
        arena.Host.StepSeconds(0.3f);
        Weapon gun = enemy.currentEquippedWeapon!;
        Transform parent = gun.transform.parent!;
        Vector3 localPosition = gun.transform.localPosition;
        Quaternion localRotation = gun.transform.localRotation;

        CharacterHealthController health = enemy.characterHealthController!;
        health.GetDamage(health.health);
        health.TryToKill(Vector3.UnitX, enemy.transform.position);
        Assert.True(gun.hasPopped);
        Assert.False(gun.rb!.isKinematic);
        Assert.True(gun.col!.enabled);
        Assert.Equal(LayerMask.NameToLayer("GroundInteractable"), gun.col.gameObject.layer);
        arena.Host.StepSeconds(0.5f);
        Assert.NotSame(parent, gun.transform.parent);

        enemy.Respawn();
        Assert.False(gun.hasPopped);
        Assert.True(gun.rb.isKinematic);
        Assert.False(gun.col.enabled);
        Assert.Same(parent, gun.transform.parent);
        Assert.Equal(localPosition, gun.transform.localPosition);
        Assert.True(Quat.Approximately(localRotation, gun.transform.localRotation));
    }

    [Fact]
    public void The_brute_carries_a_shotgun_and_the_grunt_a_plain_gun()
    {
        using var arena = new CombatArena();
        Assert.IsType<Shotgun>(arena.SpawnEnemy("Brute", Vector3.Zero).currentEquippedWeapon);
        Assert.IsType<RangedWeapon>(arena.SpawnEnemy("Grunt", new Vector3(4f, 0f, 0f)).currentEquippedWeapon);
    }
}
