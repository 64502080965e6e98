/*
 * Takes the player through death and both ways back, Reset to the base and Revive on the spot,
 * using a small Scene that holds the arena, one enemy and a respawner. The usual path is Kill,
 * then 2.1 seconds of stepping to get past the slow motion, then Reset or Revive. The player's
 * events are static and outlive a scene, so each test that subscribes removes its handler in a
 * finally block.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.combat;

/// <summary>The player's death: slow motion, the revive offer, the return to base and the revive with its shield.</summary>
public sealed class PlayerDeathTests
{
    /// <summary>
    /// Common setup, disposed through its arena. The arena is created by a field initializer, so it
    /// exists before the constructor spawns anyone into it.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly CombatArena Arena = new();
        public readonly Player Player;
        public readonly Enemy Enemy;
        public readonly PlayerReSpawner Respawner;

        public Scene()
        {
            Player = Arena.SpawnPlayer(new Vector3(0f, 0f, 10f));
            Enemy = Arena.SpawnEnemy("Grunt", new Vector3(0f, 0f, 16f));
            // The enemy holds its fire, so the player's health changes only when a test changes
            // it.
            Enemy.currentEquippedWeapon!.attackLock = true;
            Respawner = new GameObject("Respawner").AddComponent<PlayerReSpawner>();
            Respawner.transformPoint = new GameObject("Point").transform;
            // Far from the player's start at (0, 0, 10), so a return to base cannot be mistaken
            // for a revive in place.
            Respawner.transformPoint.position = new Vector3(-5f, 0f, -5f);
            MiniGameManager.Instance!.playerReSpawner = Respawner;
            Arena.Host.StepSeconds(0.3f);
            Player.SetForWar(true);
        }

        /// <summary>
        /// Deals damage equal to the current health and then asks for the kill, giving a direction
        /// and a position. It goes through the health controller, not through Player.Die.
        /// </summary>
        public void Kill()
        {
            CharacterHealthController health = Player.characterHealthController!;
            health.GetDamage(health.health);
            health.TryToKill(Vector3.UnitZ, Player.transform.position);
        }

        public void Dispose() => Arena.Dispose();
    }

    [Fact]
    public void Death_slows_the_game_for_two_seconds_and_a_second_death_changes_nothing()
    {
        using var scene = new Scene();
        int deaths = 0;
        // Held in a variable so that the very same delegate can be removed at the end.
        Action onDeath = () => deaths++;
        Player.onPlayerDeath += onDeath;
        try
        {
            scene.Kill();
            Assert.True(scene.Player.isDead);
            Assert.False(scene.Player.isAlive);
            Assert.Equal(Player.DeathSlowScale, Time.timeScale, 3);
            Assert.Equal(1, deaths);
            Assert.True(InputManager.Instance!.firstTouchedSinceDeadLock);

            // Just past the two seconds of slow motion, when the time scale must be back at 1.
            scene.Arena.Host.StepSeconds(2.1f);
            Assert.Equal(1f, Time.timeScale, 3);

            // A second death while dead changes nothing.
            scene.Player.Die();
            Assert.Equal(1, deaths);
        }
        finally
        {
            Player.onPlayerDeath -= onDeath;
        }
    }

    [Fact]
    public void Reset_without_an_iris_respawns_at_the_base_at_once_with_the_respawn_event_and_heals_the_enemies()
    {
        using var scene = new Scene();
        CharacterHealthController enemyHealth = scene.Enemy.characterHealthController!;
        // Half the health wounds the enemy without killing it, which leaves something for the
        // reset to heal.
        enemyHealth.GetDamage(enemyHealth.health / 2);
        Assert.False(enemyHealth.IsHealthFull);
        int respawns = 0, before = 0;
        Action onRespawn = () => respawns++;
        Action onBefore = () => before++;
        Player.onPlayerRespawn += onRespawn;
        Player.onBeforePlayerRespawn += onBefore;
        try
        {
            scene.Kill();
            scene.Arena.Host.StepSeconds(2.1f);
            // Nothing is stepped between this call and the checks, so the events, the move and the
            // healing must all be finished when Reset returns.
            scene.Player.Reset();
            Assert.Equal(1f, Time.timeScale, 3);
            Assert.Equal(1, before);
            Assert.Equal(1, respawns);
            Assert.True(scene.Player.isAlive);
            Assert.False(scene.Player.isDead);
            Assert.True(enemyHealth.IsHealthFull);
            Vector3 at = scene.Player.transform.position;
            Assert.Equal(-5f, at.X, 1);
            Assert.Equal(-5f, at.Z, 1);
            Assert.True(GameManager.Instance!.IsPlayerInBase);
            Assert.Equal(1, scene.Respawner.RespawnCount);
        }
        finally
        {
            Player.onPlayerRespawn -= onRespawn;
            Player.onBeforePlayerRespawn -= onBefore;
        }
    }

    // Back on its feet the root body is what it was made as (carried by the movement, not by physics): a dynamic
    // root kept every push it got and slid away, off the pad the player had stopped on.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_return_to_base_or_a_revive_the_root_body_is_carried_again_and_a_push_does_not_slide_it(bool revive)
    {
        using var scene = new Scene();
        Korvath.Engine.Physics.Rigidbody root = scene.Player.ragdoller!.mainRb!;
        // Confirms the starting state, so the same check after the return shows that it was
        // restored.
        Assert.True(root.isKinematic);
        scene.Kill();
        scene.Arena.Host.StepSeconds(2.1f);
        if (revive)
            scene.Player.Revive();
        else
            scene.Player.Reset();
        scene.Arena.Host.StepSeconds(0.2f);

        Assert.True(root.isKinematic);
        Vector3 before = scene.Player.transform.position;
        // VelocityChange ignores mass: a free body would start at 3 units a second and slide far
        // past the 0.05 limit, while a kinematic one does not respond.
        root.AddForce(new Vector3(3f, 0f, 0f), Korvath.Engine.Physics.ForceMode.VelocityChange);
        scene.Arena.Host.StepSeconds(1f);
        Assert.True(Vector3.Distance(before, scene.Player.transform.position) < 0.05f, $"slid from {before} to {scene.Player.transform.position}");
    }

    [Fact]
    public void Revive_brings_the_player_back_in_place_with_a_shield_for_1_7_seconds()
    {
        using var scene = new Scene();
        int revives = 0;
        Action onRevive = () => revives++;
        Player.onPlayerRevive += onRevive;
        try
        {
            scene.Kill();
            scene.Arena.Host.StepSeconds(2.1f);
            scene.Player.Revive();
            Assert.Equal(1, revives);
            Assert.True(scene.Player.isAlive);
            Assert.Equal(1f, Time.timeScale, 3);
            Vector3 at = scene.Player.transform.position;
            // The respawn point is almost 16 units away, so a limit of two units tells a revive
            // from a return to base and still allows a small shift.
            Assert.True(Vector3.Distance(at, new Vector3(0f, 0f, 10f)) < 2f, "revived at " + at);
            Assert.True(scene.Player.playerOnGuardRangeController!.isGuarded);
            Assert.Equal(1, scene.Respawner.ReviveCount);

            CharacterHealthController health = scene.Player.characterHealthController!;
            Assert.True(scene.Player.shieldEffectHandler!.HasEffect);
            Assert.False(health.CanTakeHit);
            Assert.True(scene.Player.IsShootingDisabled);
            // Whatever health the revive gave is the reference; the hit that follows must leave it
            // untouched.
            int full = health.health;
            health.GetDamage(10);
            Assert.Equal(full, health.health);

            // Checks on both sides of 1.7 seconds: the shield still stands after 1.6 and is gone
            // after 1.8.
            scene.Arena.Host.StepSeconds(1.6f);
            Assert.True(scene.Player.shieldEffectHandler.HasEffect);
            scene.Arena.Host.StepSeconds(0.2f);
            Assert.False(scene.Player.shieldEffectHandler.HasEffect);
            Assert.True(health.CanTakeHit);
            Assert.False(scene.Player.IsShootingDisabled);
        }
        finally
        {
            Player.onPlayerRevive -= onRevive;
        }
    }

    [Fact]
    public void The_shield_blocks_hits_while_any_key_holds_it()
    {
        using var scene = new Scene();
        ShieldEffectHandler shield = scene.Player.shieldEffectHandler!;
        CharacterHealthController health = scene.Player.characterHealthController!;
        int full = health.health;
        // Two keys hold the shield at once. Releasing key 1 leaves key 2 holding, so the second
        // hit is blocked as well; only after both are released does a hit of 5 count.
        shield.SetEffect(true, 1);
        shield.SetEffect(true, 2);
        health.GetDamage(5);
        shield.SetEffect(false, 1);
        health.GetDamage(5);
        Assert.Equal(full, health.health);
        shield.SetEffect(false, 2);
        health.GetDamage(5);
        Assert.Equal(full - 5, health.health);
    }
}
