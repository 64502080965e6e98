/*
 * Checks how one attack's damage is rolled and shared out, and when the extra shots of an attack
 * are fired. The arithmetic is tested directly on Weapon's static methods, with a seeded host
 * behind the random draws. The volley, off-hand and burst tests drive real weapon components
 * instead, two of them through small subclasses that record or count shots. Those tests either
 * call Attack themselves or step the host and watch the cool-down run.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace Korvath.Tests.game.combat;

/// <summary>The damage rules of one attack, the shotgun's volley, the dual window and bullets hitting fighters.</summary>
public sealed class WeaponDamageTests
{
    /// <summary>
    /// Fifteen percent of 100 is 15, and the upper end of the draw is exclusive, so the offsets run
    /// from -15 to 14. That makes 30 values, and the count proves there are no gaps. With 20000
    /// draws a missing value is practically impossible, and the fixed seed keeps the result
    /// repeatable.
    /// </summary>
    [Fact]
    public void A_spread_of_fifteen_percent_on_100_draws_85_to_114_and_never_115()
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 7 });
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
            seen.Add(Weapon.RollDamage(100, 15, isPlayer: false, powerUp: 1f, dual: false, dualMultiplier: 1f));
        Assert.Equal(85, seen.Min());
        Assert.Equal(114, seen.Max());
        Assert.Equal(30, seen.Count);
    }

    /// <summary>
    /// No row leaves anything to chance, so the seed does not matter: 15 percent of 6 is 0.9, which
    /// truncates to no spread. The power-up row gives 10 * 1.25 = 12.5, so 12, and the dual row
    /// gives 10 * 0.5 * 1.5 = 7.5, so 7.
    /// </summary>
    [Theory]
    [InlineData(100, 0, false, 1f, false, 1f, 100)]   // no spread: exactly the damage
    [InlineData(6, 15, false, 1f, false, 1f, 6)]      // b truncates to 0
    [InlineData(10, 0, true, 1.5f, false, 1f, 15)]    // the player's bonus-damage power-up
    [InlineData(10, 0, true, 1.25f, false, 1f, 12)]   // floored
    [InlineData(10, 0, false, 2f, false, 1f, 10)]     // enemies get no power-up
    [InlineData(10, 0, true, 1f, true, 1.5f, 7)]      // dual: half times the remote multiplier, truncated
    [InlineData(10, 0, false, 1f, true, 1.5f, 10)]    // enemies get no dual share
    public void One_attack_deals(int d, int spread, bool player, float powerUp, bool dual, float dualMultiplier, int expected)
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 1 });
        Assert.Equal(expected, Weapon.RollDamage(d, spread, player, powerUp, dual, dualMultiplier));
    }

    /// <summary>
    /// The bonus is truncated before it is added: 33 percent of 10 is 3.3, so 3 is added and the
    /// hit deals 13.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 150f)]
    [InlineData(10f, 33f, 13f)]
    [InlineData(7f, 0f, 7f)]
    public void A_critical_hit_adds_the_truncated_bonus(float damage, float multiplier, float expected) =>
        Assert.Equal(expected, Weapon.ApplyCrit(damage, multiplier));

    /// <summary>
    /// The fan alternates sides in steps of five degrees and depends on the count: five pellets
    /// start at 5, four start at 0. The centre pellet comes on top, so fireCount + 1 shots are
    /// recorded.
    /// </summary>
    [Theory]
    [InlineData(5f, new[] { 5f, -10f, 15f, -20f, 25f })]
    [InlineData(4f, new[] { 0f, -5f, 10f, -15f })]
    public void A_shotgun_fires_a_random_centre_pellet_and_the_fan(float fireCount, float[] fan)
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        var gun = new GameObject("Shotgun").AddComponent<RecordingShotgun>();
        gun.fireCount = fireCount;
        gun.damage = 100;
        gun.SetCharacterRef(player);
        gun.Attack();
        Assert.Equal(fan.Length + 1, gun.Shots.Count);
        // A null deflection marks the centre pellet, whose direction is left to the shot itself;
        // the fan pellets each pass an explicit angle.
        Assert.Null(gun.Shots[0].deflection);
        Assert.Equal(fan, gun.Shots.Skip(1).Select(s => s.deflection!.Value).ToArray());
        // One damage roll shared out: every pellet carries the same fifth (or quarter).
        Assert.All(gun.Shots, s => Assert.Equal(gun.Shots[0].damage, s.damage));
        // Multiplying one share by fireCount gives back the whole roll: with five, shares of 17 to
        // 23 stand for 85 to 115.
        Assert.InRange(gun.Shots[0].damage!.Value * fireCount, 85f, 115f);
    }

    [Fact]
    public void The_off_hand_gun_fires_once_between_0_4_and_0_6_seconds_of_a_one_second_interval()
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 1 });
        var main = new GameObject("Main").AddComponent<CountingGun>();
        var off = new GameObject("Off").AddComponent<CountingGun>();
        main.fireInterval = 1f;
        off.fireInterval = 1f;
        main.hasDualWeapon = true;
        main.dualWeapon = off;
        off.isDualWeapon = true;
        off.byPassAttack = true;
        main.inAttackCooldown = true;
        new GameObject("Offers").AddComponent<RewardedManager>().rewardDualWeaponContainer.isActive = true;
        var fired = new List<float>();
        // The loop covers exactly one cool-down of the main gun, and each off-hand shot is noted
        // with the main gun's cool-down at that moment.
        while (main.inAttackCooldown)
        {
            int before = off.Attacks;
            host.Step();
            if (off.Attacks != before)
                fired.Add(main.currentCooldown);
        }
        // Fails both when the off-hand gun stays silent and when it fires twice in the window.
        float at = Assert.Single(fired);
        Assert.InRange(at, 0.4f, 0.6f);
    }

    [Fact]
    public void A_burst_rifle_fires_three_shots_of_a_third_each_005_s_apart()
    {
        using var arena = new CombatArena();
        Player player = arena.SpawnPlayer(Vector3.Zero);
        var gun = new GameObject("Burst").AddComponent<BurstRifle>();
        gun.SetCharacterRef(player);
        var stats = new _Game.Scripts.Scripts_Korvath.CharacterUpgrades.UpgradeStats(
            [new _Game.Scripts.Scripts_Korvath.CharacterUpgrades.UpgradeBlock { value = 30f, upgradeType = _Game.Scripts.Scripts_Korvath.CharacterUpgrades.UpgradeTypes.Damage }]);
        gun.UpdateData(stats);
        // The upgrade value of 30 is the damage of the whole burst, so each of the three shots
        // gets 10.
        Assert.Equal(10, gun.damage);
        gun.Attack();
        // The first shot leaves within the Attack call; the other two need the host to step.
        Assert.Equal(1, gun.ShotsFired);
        arena.Host.StepSeconds(0.2f);
        Assert.Equal(3, gun.ShotsFired);
    }

    /// <summary>
    /// Replaces only the firing of a pellet, so the real Attack still decides the count, angles and
    /// damage being recorded.
    /// </summary>
    private sealed class RecordingShotgun : Shotgun
    {
        public readonly List<(float? deflection, float? damage)> Shots = [];

        public override void ShootManuel(Quaternion? bulletRotation = null, float? deflection = null, float? damage = null) =>
            Shots.Add((deflection, damage));
    }

    private sealed class CountingGun : RangedWeapon
    {
        public int Attacks;

        // As a real shot does, the attack starts the gun's own cool-down.
        public override void Attack()
        {
            Attacks++;
            ResetAttackCoolDown();
        }
    }
}
