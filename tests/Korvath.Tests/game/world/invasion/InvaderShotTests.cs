/*
 * Runs one invasion until the invaders have landed, then looks at what the two gunners beside the
 * leader carry and fire. Once their bullets are in the air, the player is warped in front of one
 * gunner's muzzle and the test waits for the damage. Handlers on the spawner and on the player's
 * health count the events, and each is attached before the step that can raise it.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Tests.framework.boot;

namespace Korvath.Tests.game.world.invasion;

/// <summary>What the invaders shoot at the shop: the invasion's own bullets, which hurt a player who steps into the line of fire.</summary>
public sealed class InvaderShotTests
{
    private static readonly string[] WeaponShop = ["weapon_shop"];

    [Fact]
    public void The_gunners_fire_invasion_bullets_at_the_shop_and_a_player_in_their_line_of_fire_is_hurt()
    {
        using var folder = new DataFolder();
        using var level = new InvasionLevel(folder.Path, InvasionLevel.Settings(WeaponShop), firstInvadeMade: true);
        InvasionLevel.Buy("weapon_shop");
        InvadeHelicopterEnemySpawner spawner = level.Helicopter.invadeHelicopterEnemySpawner;
        int released = 0;
        spawner.onEnemiesReleased += () => released++;
        level.InvadeNow();
        Assert.True(level.StepUntil(() => released == 1, 20f), "the invaders were never released");

        // The leader carries the bazooka and its rocket; the two others carry guns that fire invasion bullets.
        Enemy[] gunners = spawner.Records.Select(r => r.enemy!).Where(e => e.currentEquippedWeapon is RangedWeapon and not DefaultBazooka).ToArray();
        Assert.Equal(2, gunners.Length);
        Assert.All(gunners, e => Assert.IsType<InvadeBullet>(((RangedWeapon)e.currentEquippedWeapon!).bulletPrefab));

        // At the shop they open fire: what flies is invasion bullets.
        Assert.True(level.StepUntil(() => gunners.All(e => ((RangedWeapon)e.currentEquippedWeapon!).byPassAttack), 30f), "the gunners never opened fire");
        // Finding a bullet object is not enough, since it may not be in flight; IsSpawned picks
        // out those that are.
        Assert.True(level.StepUntil(() => EngineObject.FindObjectsByType<InvadeBullet>().Any(b => b.IsSpawned), 3f), "no invasion bullet flew");
        // Rockets are let through because the leader's bazooka may fire in the same span.
        Assert.DoesNotContain(EngineObject.FindObjectsByType<Bullet>(), b => b.IsSpawned && b is not InvadeBullet and not DefaultRocket);

        Player player = level.Player;
        CharacterHealthController health = player.characterHealthController!;
        int hitsByInvasionBullets = 0;
        int hits = 0;
        // The handler is not told here who caused the damage, so a hit is credited to an invasion
        // bullet only if a spawned one is within 2 units of the player at that moment. The break
        // keeps it at one credit per damage event, even with several bullets close by.
        health.onDamageTaken.AddListener(_ =>
        {
            hits++;
            foreach (InvadeBullet bullet in EngineObject.FindObjectsByType<InvadeBullet>())
            {
                if (bullet.IsSpawned && Vector3.Distance(bullet.transform.position, player.transform.position) < 2f)
                {
                    hitsByInvasionBullets++;
                    break;
                }
            }
        });
        int full = health.health;
        Transform muzzle = ((RangedWeapon)gunners[0].currentEquippedWeapon!).localShootingPoint!;
        Vector3 ahead = muzzle.forward;
        // Flattened before normalizing, so the player ends up a full 2 units ahead on the ground
        // plane even if the muzzle points up or down.
        ahead.Y = 0f;
        Vector3 inTheWay = muzzle.position + Vector3.Normalize(ahead) * 2f;
        ((PlayerMovement)player.characterMovement!).agent!.Warp(new Vector3(inTheWay.X, 0f, inTheWay.Z));
        // On a time-out the message separates a player who was not hit at all from one hit by
        // something else.
        Assert.True(level.StepUntil(() => hitsByInvasionBullets > 0, 5f), "hits " + hits + ", health " + health.health + " of " + full);
        Assert.True(health.health < full);
    }
}
