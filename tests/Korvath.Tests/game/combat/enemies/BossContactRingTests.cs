/*
 * Runs Level1 with the remote difficulty set beforehand and checks the damage ring its bosses
 * carry. One test compares the ring's radius and scale on the level's bosses; the other puts the
 * player at a measured distance from the camp boss's ring and records each loss of health. Both
 * pass SetDifficulty as the beforeLevel callback, because the ring gets its size from the shared
 * remote config.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.GameDifficultySystem;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;

namespace Korvath.Tests.game.combat.enemies;

/// <summary>The contact ring of Level1's bosses: sized by the remote difficulty, it hurts the player who stands inside it.</summary>
public sealed class BossContactRingTests
{
    /// <summary>
    /// In these rows the scale is the radius divided by 4: 3.2 / 4 = 0.8 and 2.8 / 4 = 0.7.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Hard, 4f, 1f)]
    [InlineData(Difficulty.Medium, 3.2f, 0.8f)]
    [InlineData(Difficulty.Easy, 2.8f, 0.7f)]
    public void Every_boss_carries_a_ring_of_the_difficultys_size(Difficulty difficulty, float radius, float scale)
    {
        using var run = new Level1Run(beforeLevel: () => SetDifficulty(difficulty));
        run.Host.StepSeconds(1f);
        Boss[] bosses = EngineObject.FindObjectsByType<Boss>();
        // These two checks prove that bosses with and without a spawner exist, so the loop below
        // cannot pass on an empty or one-sided list.
        Assert.Contains(bosses, b => b.enemyBrain!.belongedSpawner);
        Assert.Contains(bosses, b => !b.enemyBrain!.belongedSpawner);
        Assert.All(bosses, b =>
        {
            EnemyAggroRange? ring = b.enemyAggroRange;
            Assert.True(ring, b.name + " has no contact ring");
            Assert.Same(b, ring!.Enemy);
            Assert.Equal(radius, ring.radius);
            Assert.Equal(scale, ring.transform.localScale.X, 3);
        });
    }

    [Theory]
    [InlineData(Difficulty.Medium, -0.5f, true)]
    [InlineData(Difficulty.Medium, 1f, false)]
    [InlineData(Difficulty.Hard, -0.5f, true)]
    [InlineData(Difficulty.Easy, 1f, false)]
    public void Standing_inside_the_camp_bosss_ring_hurts_twice_a_second_and_just_outside_it_not_at_all(Difficulty difficulty, float fromEdge, bool hurts)
    {
        using var run = new Level1Run(beforeLevel: () => SetDifficulty(difficulty));
        run.Host.StepSeconds(1f);
        Boss boss = Array.Find(EngineObject.FindObjectsByType<BossSpawner>(), s => s.GetBoss())!.GetBoss()!;
        EnemyAggroRange ring = boss.enemyAggroRange!;
        // Out of the war stance the boss does not shoot: only its ring can hurt.
        Assert.False(run.Player.targetable!.CanBeLocked);
        CharacterHealthController health = run.Player.characterHealthController!;
        var hits = new List<int>();
        int before = health.health;
        // The listener gets the health that is left, so a hit is the previous value minus the new
        // one, and the previous value moves on each time.
        health.onDamageTaken.AddListener(h =>
        {
            hits.Add(before - h);
            before = h;
        });
        // The player's capsule (0.4 m) reaches into the ring from its centre's distance minus that radius.
        Vector3 at = ring.transform.position + new Vector3(0f, 0f, -(ring.radius + fromEdge + 0.4f));
        // On Medium the radius is 3.2, so -0.5 puts the player 3.1 m from the centre with the
        // capsule's near side at 2.7, inside; 1 gives 4.6 and 4.2, outside.
        run.Movement.agent!.Warp(at);
        run.Host.StepSeconds(1.2f);
        if (!hurts)
        {
            Assert.Empty(hits);
            return;
        }
        // At two hits a second, 1.2 seconds hold two or three, depending on when the first one
        // falls.
        Assert.InRange(hits.Count, 2, 3);
        Assert.All(hits, d => Assert.InRange(d, ring.damage.x, ring.damage.y - 1));
    }

    private static void SetDifficulty(Difficulty difficulty)
    {
        RemoteManager remote = RemoteManager.Instance!;
        // A config that already exists is kept, so only its difficulty changes.
        remote.KorvathRemoteConfig ??= new KorvathRemoteConfig();
        remote.KorvathRemoteConfig.gameDifficulty = difficulty;
    }
}
