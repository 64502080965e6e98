using Xunit.Abstractions;

namespace Korvath.Playthrough.Tests;

/// <summary>With the helicopter invasions switched on, one comes at the player's respawn, and the bot gets the stick back and plays on.</summary>
public sealed class InvasionRoadTests(ITestOutputHelper output)
{
    [Fact]
    public void With_invasions_on_the_bot_lives_through_an_invasion_and_plays_on() => RoadProcess.Run(output, () =>
    {
        using var folder = new DataFolder();
        float invadedAt = -1f, felledAt = -1f;
        _Game.Scripts.Scripts_Korvath.CurrencyDropZone? weaponShop = null;
        PlaythroughResult result = Roads.Play(output, new PlaythroughOptions
        {
            DataDirectory = folder.Path,
            RemoteValues = Roads.InvasionsOn,
            Seed = 2,
            Restarts = false,
            MaxFrames = 60_000,
            StopWhen = bot =>
            {
                // An invasion takes over a respawn once the weapon shop stands. The bot may well not fall on its own
                // before the escape, so once the shop is bought (checked every second, while paying or on a tutorial errand) it
                // falls once, as in a lost fight.
                if (felledAt < 0f && Korvath.Engine.Time.frameCount % 60 == 0 && (bot.Step.StartsWith("pay ", StringComparison.Ordinal) || bot.Step.StartsWith("tutorial ", StringComparison.Ordinal)))
                {
                    weaponShop ??= Array.Find(PlaythroughWorld.Zones(), z => z && z.key == "weapon_shop");
                    if (weaponShop is { } shop && shop && shop.IsUnlocked && new PlaythroughWorld().Player is { } player && player
                        && player.characterHealthController is { } health && health)
                    {
                        health.CanTakeHit = true;
                        health.GetDamage(100_000);
                        felledAt = bot.Clock;
                    }
                }
                if (invadedAt < 0f && _Game.Scripts.Scripts_Korvath.InvadeController.hasInvade)
                    invadedAt = bot.Clock;
                // A minute of play after the helicopter came: the player got the stick back and went on.
                return invadedAt >= 0f && bot.Clock > invadedAt + 60f;
            },
        });

        Assert.True(felledAt >= 0f, "the weapon shop was never bought: " + result.Summary);
        Assert.True(invadedAt >= 0f, "no invasion came: " + result.Summary);
        Assert.True(result.Stopped, result.Summary);
    });
}
