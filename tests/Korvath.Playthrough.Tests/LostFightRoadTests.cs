using Korvath.Engine;
using Xunit.Abstractions;

namespace Korvath.Playthrough.Tests;

/// <summary>After a lost fight the bot grows stronger, and a shop that will not serve it does not stop the road.</summary>
public sealed class LostFightRoadTests(ITestOutputHelper output)
{
    [Fact]
    public void After_a_lost_fight_an_upgrade_shop_that_will_not_open_does_not_hold_up_the_road() => RoadProcess.Run(output, () =>
    {
        using var folder = new DataFolder();
        float beatenAt = -1f;
        bool upgrading = false;
        PlaythroughResult result = Roads.Play(output, new PlaythroughOptions
        {
            DataDirectory = folder.Path,
            Restarts = false,
            MaxFrames = 60_000,
            StopWhen = bot =>
            {
                // Once the tutorial is behind (the road's first payment begun).
                if (beatenAt < 0f && bot.Step.StartsWith("pay ", StringComparison.Ordinal) && new PlaythroughWorld().Player is { } player && player
                    && player.characterHealthController is { } health && health
                    && GameObject.Find("UpgradeShopZone")?.GetComponent<_Game.Scripts.Scripts_Korvath.Zones.SnapZone>() is { } zone)
                {
                    // The shop's zone stays locked: stood on, the shop never opens. The player falls with coins to
                    // spend on every zone open so far and on upgrades after them.
                    zone.zoneLocked = true;
                    _Game.Scripts.Scripts_Korvath.CurrencyManager.EarnCurrency(_Game.Scripts.Scripts_Korvath.CurrencyTypes.Coin, 10_000f);
                    health.CanTakeHit = true;
                    health.GetDamage(100_000);
                    // Emptied health alone leaves the player standing: the fall is the kill that follows a hit.
                    health.TryToKill(System.Numerics.Vector3.UnitZ, player.transform.position);
                    beatenAt = bot.Clock;
                }
                // The errand to the shop came, and the road went on past it.
                upgrading |= bot.Step == "upgrade";
                return upgrading && bot.Step != "upgrade";
            },
        });

        Assert.True(beatenAt >= 0f, result.Summary);
        Assert.True(result.Stopped, result.Summary);
    });
}
