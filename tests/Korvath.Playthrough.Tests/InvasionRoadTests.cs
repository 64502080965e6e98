using Xunit.Abstractions;

namespace Korvath.Playthrough.Tests;

/// <summary>With the helicopter invasions switched on, one comes, and the bot gets the stick back and plays on.</summary>
public sealed class InvasionRoadTests(ITestOutputHelper output)
{
    [Fact]
    public void With_invasions_on_the_bot_lives_through_an_invasion_and_plays_on() => RoadProcess.Run(output, () =>
    {
        using var folder = new DataFolder();
        float invadedAt = -1f;
        PlaythroughResult result = Roads.Play(output, new PlaythroughOptions
        {
            DataDirectory = folder.Path,
            RemoteValues = Roads.InvasionsOn,
            Seed = 2,
            Restarts = false,
            MaxFrames = 60_000,
            StopWhen = bot =>
            {
                if (invadedAt < 0f && _Game.Scripts.Scripts_Korvath.InvadeController.hasInvade)
                    invadedAt = bot.Clock;
                // A minute of play after the helicopter came: the player got the stick back and went on.
                return invadedAt >= 0f && bot.Clock > invadedAt + 60f;
            },
        });

        Assert.True(invadedAt >= 0f, "no invasion came: " + result.Summary);
        Assert.True(result.Stopped, result.Summary);
    });
}
