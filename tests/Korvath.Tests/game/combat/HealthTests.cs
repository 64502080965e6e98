/*
 * Checks the arithmetic and events of health: how hits are graded, when death is announced, how
 * bars are filled, how healing is limited and how experience is split. Most tests add a health
 * component to an empty object, call SetHealth for the full value and then deal damage or heal.
 * Some overwrite the current health afterwards, in that order, to start from a partly filled or
 * overfilled state. The damage grades live in HealthManager's shared static table, so the tests
 * that change it fill it themselves.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;

namespace Korvath.Tests.game.combat;

/// <summary>Damage on health components: grades, death, the bar's fill, the boss bar, regeneration and the experience split.</summary>
public sealed class HealthTests
{
    /// <summary>
    /// Adds nothing to HealthController, so the tests that use it see the base behaviour alone.
    /// </summary>
    private sealed class PlainHealth : HealthController
    {
    }

    [Theory]
    [InlineData(19, DamageTypes.Normal)]
    [InlineData(20, DamageTypes.Middle)]
    [InlineData(49, DamageTypes.Middle)]
    [InlineData(50, DamageTypes.Critical)]
    [InlineData(500, DamageTypes.Critical)]
    public void A_hit_is_graded_by_its_share_of_the_full_health(int damage, DamageTypes expected)
    {
        // A grade starts at its percentage inclusive: 20 of 100 is already Middle and 19 is still
        // Normal. Of the two Critical entries the first counts, since a hit of 50 must be Critical
        // despite the later entry of 90.
        HealthManager.Fill([
            new DamageTypeHandlerContainer { damageType = DamageTypes.Middle, percentage = 20 },
            new DamageTypeHandlerContainer { damageType = DamageTypes.Critical, percentage = 50 },
            new DamageTypeHandlerContainer { damageType = DamageTypes.Critical, percentage = 90 },
        ]);
        Assert.Equal(expected, HealthManager.GetDamageTypeByDamage(damage, 100));
    }

    [Fact]
    public void Without_both_grades_set_up_every_hit_is_normal()
    {
        HealthManager.Fill([new DamageTypeHandlerContainer { damageType = DamageTypes.Middle, percentage = 20 }]);
        Assert.Equal(DamageTypes.Normal, HealthManager.GetDamageTypeByDamage(99, 100));
        // Puts both grades back, because the table is static and would otherwise stay incomplete
        // for tests that run later.
        HealthManager.Fill([
            new DamageTypeHandlerContainer { damageType = DamageTypes.Middle, percentage = 20 },
            new DamageTypeHandlerContainer { damageType = DamageTypes.Critical, percentage = 50 },
        ]);
    }

    [Fact]
    public void A_hit_to_exactly_zero_dies_once_and_later_hits_do_nothing()
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 1 });
        var health = new GameObject("H").AddComponent<PlainHealth>();
        health.SetHealth(100);
        int deaths = 0;
        var taken = new List<int>();
        health.onDeath.AddListener(() => deaths++);
        health.onDamageTaken.AddListener(taken.Add);
        health.GetDamage(40);
        health.GetDamage(60);
        health.GetDamage(10);
        Assert.Equal(1, deaths);
        // Listeners receive the health that is left, not the damage dealt: 100 - 40 = 60, then 60
        // - 60 = 0. The third hit meets a dead owner and must not be reported at all.
        Assert.Equal([60, 0], taken);
        Assert.True(health.IsDeath());
        Assert.False(health.CanTakeHit);
        health.Reset();
        Assert.Equal(100, health.health);
        Assert.True(health.CanTakeHit);
    }

    [Theory]
    [InlineData(200, 100, 50, 0f)]     // above the full health the bar shows empty
    [InlineData(200, 100, 100, 1f)]
    [InlineData(100, 100, 25, 0.75f)]
    [InlineData(100, 100, 100, 0f)]
    public void The_bar_fill_after_a_hit(int health, int full, int damage, float fill)
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 1 });
        var h = new GameObject("H").AddComponent<PlainHealth>();
        var bar = new GameObject("Bar").AddComponent<HealthBar>();
        bar.fill = new GameObject("Fill").AddComponent<Korvath.Engine.UI.Image>();
        h.healthBar = bar;
        h.SetHealth(full);
        // Written after SetHealth, which sets the full value, so that the current health can
        // exceed it. In the first row 200 - 50 leaves 150 of 100, which shows as empty, while 200
        // - 100 leaves exactly 100 and a full bar.
        h.health = health;
        h.GetDamage(damage);
        Assert.Equal(fill, bar.FillAmount, 3);
    }

    /// <summary>
    /// The fill runs from 0.16 to 1 in proportion to the health left: 0.16 + 0.84 × 0.5 = 0.58 at
    /// half health, and 0.1684 with one point left. CalculateFill is given the damage, hence 100 -
    /// left.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1684f)]
    [InlineData(50, 0.58f)]
    [InlineData(100, 1f)]
    public void The_boss_bar_never_drops_below_0_16_while_the_boss_lives(int left, float fill)
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 1 });
        var boss = new GameObject("Boss").AddComponent<BossHealthController>();
        boss.SetHealth(100);
        Assert.Equal(fill, boss.CalculateFill(100 - left), 3);
    }

    [Theory]
    [InlineData(50, 100, false, 10, 60)]
    [InlineData(95, 100, false, 10, 100)]  // never beyond the full health
    [InlineData(50, 100, true, 10, 50)]    // locked
    [InlineData(100, 100, false, 100, 100)] // a med kit on full health changes nothing
    public void Regeneration(int health, int full, bool locked, int amount, int expected)
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 1 });
        var h = new GameObject("P").AddComponent<PlayerHealthController>();
        h.SetHealth(full);
        // Set after SetHealth, so the full value stays as the ceiling: 95 + 10 must stop at 100.
        // The lock also blocks healing that is asked for by hand.
        h.health = health;
        h.regenLock = locked;
        h.RegenHpManually(amount);
        Assert.Equal(expected, h.health);
    }

    /// <summary>
    /// Each orb gets the total divided by the count, rounded down, and the last gets what remains.
    /// For 100 among three that is 33, 33 and 100 - 66 = 34, so no point is lost.
    /// </summary>
    [Theory]
    [InlineData(100, 3, new[] { 33, 33, 34 })]
    [InlineData(100, 1, new[] { 100 })]
    [InlineData(7, 2, new[] { 3, 4 })]
    public void Experience_orbs_share_the_total_and_the_last_takes_the_rest(int total, int count, int[] shares) =>
        Assert.Equal(shares, Enumerable.Range(0, count).Select(i => EnemyXpHandler.Share(total, count, i)).ToArray());
}
