/*
 * Checks the damage ring that hurts a player standing inside it, and the choice of an enemy's mesh
 * by level. The ring test places the player at a set distance, applies the Medium difficulty and
 * counts hits over a fixed time. The mesh test fills the level table by hand and needs no arena,
 * only an engine host.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.GameDifficultySystem;
using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace Korvath.Tests.game.combat;

/// <summary>The boss's contact ring and the enemy's look by level.</summary>
public sealed class EnemyPartsTests
{
    [Theory]
    [InlineData(3f, true)]
    [InlineData(3.6f, false)]
    public void A_medium_boss_ring_hurts_within_3_2_m_at_most_once_per_half_second(float distance, bool hurts)
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(new Vector3(0f, 0f, distance));
        var ring = new GameObject("Ring").AddComponent<EnemyAggroRange>();
        ring.targetMask = LayerMask.GetMask("Player");
        // With an exclusive upper bound, the range 5 to 6 always yields 5. This lets the test work
        // out the lost health as exactly five per hit.
        ring.damage = new Vector2Int(5, 6);
        arena.Host.StepFrames(2);
        ring.ApplyDifficulty(Difficulty.Medium);
        Assert.Equal(3.2f, ring.radius);
        Assert.Equal(0.8f, ring.transform.localScale.X);
        CharacterHealthController health = player.characterHealthController!;
        int full = health.health;
        int hits = 0;
        health.onDamageTaken.AddListener(_ => hits++);
        // With at least half a second between hits, 1.2 s has room for three, for example at 0,
        // 0.5 and 1.0 s, or for two if the first comes later.
        arena.Host.StepSeconds(1.2f);
        if (!hurts)
        {
            Assert.Equal(0, hits);
            return;
        }
        Assert.InRange(hits, 2, 3);
        Assert.Equal(full - 5 * hits, health.health);
    }

    /// <summary>
    /// The comparison is strict: level 5 still gets the mesh of level 0, and level 6 is the first
    /// to get that of level 5. Nothing lies below level 0, so it gets no mesh, written here as -1.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(5, 0)]
    [InlineData(6, 5)]
    [InlineData(11, 10)]
    public void The_mesh_is_the_one_of_the_greatest_level_below_the_enemys(int level, int meshOfLevel)
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 1 });
        var meshes = new Dictionary<int, Mesh> { [0] = new Mesh(), [5] = new Mesh(), [10] = new Mesh() };
        var handler = new GameObject("Enemy").AddComponent<EnemyModelHandler>();
        // Level 5 appears twice with different meshes, and the first entry must win.
        handler.enemyLevelModelMatchers =
        [
            new EnemyLevelModelMatcher { level = 0, mesh = meshes[0] },
            new EnemyLevelModelMatcher { level = 5, mesh = meshes[5] },
            new EnemyLevelModelMatcher { level = 5, mesh = new Mesh() },
            new EnemyLevelModelMatcher { level = 10, mesh = meshes[10] },
        ];
        handler.HandleModel(level);
        Mesh? expected = meshOfLevel < 0 ? null : meshes[meshOfLevel];
        Assert.Same(expected, handler.MeshFor(level));
    }
}
