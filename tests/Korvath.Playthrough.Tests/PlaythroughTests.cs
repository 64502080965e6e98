using Korvath.Engine;
using Xunit.Abstractions;

namespace Korvath.Playthrough.Tests;

/// <summary>
/// The bot plays the real game headless from a fresh data folder, as a player would (the stick, taps), quits and
/// starts again on the way, and reports where it got to. The figures (game time, frames, wall time) go to the
/// test output.
/// </summary>
public sealed class PlaythroughTests(ITestOutputHelper output)
{
    /// <summary>Remote values that turn the helicopter invasions on.</summary>
    private const string InvasionsOn = """
        {
          "invade_remote_settings": "{\"is_enabled\":true,\"opening_conditions\":{\"die_count_before_action\":0,\"required_buildings\":[\"weapon_shop\"]},\"interval_conditions\":{\"die_count_before_action\":1,\"cooldown\":360},\"loot_duration_to_get_drop_zone_cost\":1,\"invade_configs_per_stage\":[{\"buildings_to_attack\":[\"upgrade_shop\",\"weapon_shop\",\"mle_wpn_shop\",\"exchanger\"],\"min_building_count_to_attack\":1,\"max_building_count_to_attack\":1}]}"
        }
        """;

    private PlaythroughResult Play(PlaythroughOptions options)
    {
        PlaythroughResult result = PlaythroughRun.Run(options);
        output.WriteLine(result.Summary);
        output.WriteLine($"wall {result.WallSeconds:0.0} s; tutorial {(result.TutorialCompleted ? "completed" : "not completed")} [{string.Join(", ", result.TutorialSteps)}]");
        output.WriteLine("road: " + string.Join(" > ", result.Road));
        foreach (PlaythroughRestart restart in result.Restarts)
            output.WriteLine("restart: " + restart);
        if (!result.Reached && !result.Stopped)
        {
            output.WriteLine("last moments:");
            foreach (string moment in result.LastMoments)
                output.WriteLine(moment);
        }
        return result;
    }

    [Fact]
    public void A_fresh_save_walks_the_tutorial_to_its_end_and_restarts_mid_payment_and_anywhere_come_back_where_they_were()
    {
        using var folder = new DataFolder();
        PlaythroughResult result = Play(new PlaythroughOptions
        {
            DataDirectory = folder.Path,
            // Up to the stage door: the tutorial, the first zones, both early restarts.
            StopWhen = bot => bot.TutorialCompleted && bot.Step.StartsWith("beat ", StringComparison.Ordinal),
            MaxFrames = 40_000,
        });

        Assert.True(result.Stopped, result.Summary);
        Assert.True(result.TutorialCompleted);
        Assert.Equal(["PickWrap", "ChopFirstTrees", "MakeFirstUpgrades", "PickPistol"], result.TutorialSteps);
        Assert.Contains("pay campfire", result.Road);
        Assert.Contains("pay stage1_door", result.Road);
        PlaythroughRestart midPayment = Assert.Single(result.Restarts, r => r.Kind == "mid-payment");
        Assert.Null(midPayment.Fault);
        Assert.StartsWith("pay ", midPayment.Step, StringComparison.Ordinal);
        PlaythroughRestart anywhere = Assert.Single(result.Restarts, r => r.Kind == "anywhere");
        Assert.Null(anywhere.Fault);
    }

    [Fact]
    public void The_same_seed_gives_the_same_road_frame_for_frame()
    {
        PlaythroughResult Once()
        {
            using var folder = new DataFolder();
            return Play(new PlaythroughOptions
            {
                DataDirectory = folder.Path,
                Restarts = false,
                StopWhen = bot => bot.Step == "pay stage1_door" || bot.Clock > 150f,
                MaxFrames = 12_000,
            });
        }

        PlaythroughResult first = Once(), second = Once();
        Assert.Equal(first.Road, second.Road);
        Assert.Equal(first.Frames, second.Frames);
        Assert.Equal(first.GameSeconds, second.GameSeconds, 3);
    }

    public static TheoryData<string, string?, string?, string> BrokenRoads() => new()
    {
        // The campfire asks for more than the world can ever give: the bot earns, then stops there.
        { "unpayable campfire", """{ "campfire": "[{\"currency_type\":0,\"requested_count\":99999}]" }""", null, "pay campfire" },
        // The tutorial's first pickup is gone: its step waits for it in vain.
        { "no wrap to pick up", null, "TutorialWrap", "tutorial PickWrap" },
    };

    [Theory]
    [MemberData(nameof(BrokenRoads))]
    public void A_broken_road_fails_soon_with_the_name_of_the_step_it_is_stuck_at(string road, string? remoteValues, string? removed, string step)
    {
        using var folder = new DataFolder();
        PlaythroughResult result = Play(new PlaythroughOptions
        {
            DataDirectory = folder.Path,
            RemoteValues = remoteValues,
            Restarts = false,
            BudgetScale = 0.2f,
            MaxFrames = 60_000,
            OnStarted = _ =>
            {
                if (removed is not null && GameObject.Find(removed) is { } target)
                    EngineObject.Destroy(target);
            },
        });

        Assert.False(result.Reached, road);
        Assert.False(result.Stopped, road);
        Assert.StartsWith(step, result.StuckAt, StringComparison.Ordinal);
        Assert.Contains(step, result.Summary, StringComparison.Ordinal);
    }

    [Fact]
    public void After_a_lost_fight_an_upgrade_shop_that_will_not_open_does_not_hold_up_the_road()
    {
        using var folder = new DataFolder();
        float beatenAt = -1f;
        bool upgrading = false;
        PlaythroughResult result = Play(new PlaythroughOptions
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
                    beatenAt = bot.Clock;
                }
                // The errand to the shop came, and the road went on past it.
                upgrading |= bot.Step == "upgrade";
                return upgrading && bot.Step != "upgrade";
            },
        });

        Assert.True(beatenAt >= 0f, result.Summary);
        Assert.True(result.Stopped, result.Summary);
    }

    [Fact]
    public void A_fresh_save_reaches_the_escape_with_three_restarts_on_the_way()
    {
        using var folder = new DataFolder();
        PlaythroughResult result = Play(new PlaythroughOptions { DataDirectory = folder.Path });

        Assert.True(result.Reached, result.Summary);
        Assert.True(result.TutorialCompleted);
        Assert.Equal(["anywhere", "mid-payment", "part on the ground"], result.Restarts.Select(r => r.Kind).Order(StringComparer.Ordinal));
        Assert.All(result.Restarts, r => Assert.Null(r.Fault));
    }

    [Fact]
    public void With_invasions_on_the_bot_lives_through_an_invasion_and_plays_on()
    {
        using var folder = new DataFolder();
        float invadedAt = -1f;
        PlaythroughResult result = Play(new PlaythroughOptions
        {
            DataDirectory = folder.Path,
            RemoteValues = InvasionsOn,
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
    }

    [Fact]
    public void With_invasions_on_a_second_run_still_reaches_the_escape()
    {
        using var folder = new DataFolder();
        PlaythroughResult result = Play(new PlaythroughOptions { DataDirectory = folder.Path, RemoteValues = InvasionsOn, Seed = 2 });

        Assert.True(result.Reached, result.Summary);
        Assert.All(result.Restarts, r => Assert.Null(r.Fault));
    }
}
