/*
 * Boots the level through Level1Run, kills a fighter by calling its health controller directly,
 * and follows its coins from the ground to CurrencyManager.TotalCoin. The total is static, so the
 * gain is measured against a reading taken before the kill. The second test steps nothing and only
 * inspects how the loot of the spawned enemies is set up.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;

namespace Korvath.Tests.game.combat;

/// <summary>A kill in the level drops the enemy's coins around the body; the player walks over them and the wallet gains them.</summary>
public sealed class KillLootTests
{
    [Fact]
    public void A_killed_cast_enemy_pops_coins_that_reach_the_wallet_once_the_player_comes_by()
    {
        using var run = new Level1Run();
        Enemy grunt = Array.Find(EngineObject.FindObjectsByType<Enemy>(), e => e is not Boss && e.name.StartsWith("Grunt", StringComparison.Ordinal))!;
        EnemyLootPopper loot = grunt.enemyLootPopper!;
        Assert.Equal(CurrencyTypes.Coin, loot.lootCurrency!.currencyType);
        // Only the first pop entry is taken as the expected gain, so the exact check at the end
        // fails if the body pays out anything more.
        float worth = loot.randomizedPopList[0].value;
        Assert.True(worth >= 1f, "loot " + worth);
        float before = CurrencyManager.TotalCoin;

        CharacterHealthController health = grunt.characterHealthController!;
        health.GetDamage(health.health);
        health.TryToKill(Vector3.UnitZ, grunt.transform.position);
        Assert.False(grunt.isAlive);
        Vector3 body = grunt.transform.position;
        run.Host.StepSeconds(1.5f);
        WorldCurrency[] lying = EngineObject.FindObjectsByType<WorldCurrency>();
        Assert.NotEmpty(lying);
        // Height is ignored, and the pieces may lie half a unit beyond the pop radius.
        Assert.All(lying, piece => Assert.InRange(Vector3.Distance(Flat(piece.transform.position), Flat(body)), 0f, loot.popRadius + 0.5f));

        // Walk onto the body: the magnet takes the pieces and they fly in.
        run.Movement.agent!.Warp(body);
        // Allows 480 steps, eight seconds at 60 a second; the 0.01 absorbs float rounding in the
        // sum.
        Assert.True(run.Host.RunUntil(() => CurrencyManager.TotalCoin >= before + worth - 0.01f, 60 * 8), "coins " + CurrencyManager.TotalCoin);
        // Three more seconds give any surplus coin time to arrive before the total is compared
        // exactly.
        run.Host.StepSeconds(3f);
        Assert.Equal(before + worth, CurrencyManager.TotalCoin, 2);
    }

    [Fact]
    public void Every_fighting_kind_of_the_cast_drops_coins_and_the_dummy_drops_nothing()
    {
        using var run = new Level1Run();
        Enemy[] enemies = EngineObject.FindObjectsByType<Enemy>();
        Assert.NotEmpty(enemies);
        Assert.All(enemies, e =>
        {
            Assert.NotNull(e.enemyLootPopper!.lootCurrency);
            Assert.Contains(e.enemyLootPopper.randomizedPopList, g => g.currencyType == CurrencyTypes.Coin && g.value >= 1f);
        });
        Assert.All(EngineObject.FindObjectsByType<DummyEnemy>(), d => Assert.Null(d.GetComponent<EnemyLootPopper>()));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
