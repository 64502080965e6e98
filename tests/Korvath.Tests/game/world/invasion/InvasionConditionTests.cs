/*
 * Asks the invade controller, one respawn at a time, whether the next respawn becomes an invasion,
 * and checks which shops it would attack. Most tests set the death count through a replaceable
 * delegate, buy or demolish shops, and read the answer through Decide without running the
 * invasion. The persistence test opens two levels on one data folder, one after the other, to
 * stand for two runs of the game. The controller's answer and the current stage are static state,
 * so they are reset after use.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Tests.framework.boot;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.world.invasion;

/// <summary>When a respawn turns into an invasion: opening conditions, interval deaths and the cool-down.</summary>
public sealed class InvasionConditionTests
{
    private static readonly string[] WeaponShop = ["weapon_shop"];

    // Decides one respawn and resets the answer, as the respawn does when it acts on it.
    private static bool Decide(InvadeController controller)
    {
        controller.OnPlayerRespawn();
        // The controller answers through this static flag and not through a return value, so it
        // has to be read before it is cleared for the next decision.
        bool answer = InvadeController.willInvadeNextRespawn;
        InvadeController.willInvadeNextRespawn = false;
        return answer;
    }

    /// <summary>
    /// The death count must be strictly greater than the opening count: with 2 opening deaths, 2
    /// deaths refuse and 3 invade, and 0 against 0 refuses as well. In the third row no building is
    /// required, so the missing target alone holds the invasion back.
    /// </summary>
    [Theory]
    // opening deaths, deaths so far, shop bought, required building listed, invades
    [InlineData(0, 1, true, true, true)]
    [InlineData(0, 1, false, true, false)]
    [InlineData(0, 1, false, false, false)]
    [InlineData(0, 0, true, false, false)]
    [InlineData(2, 2, true, true, false)]
    [InlineData(2, 3, true, true, true)]
    public void The_first_invasion_needs_the_required_buildings_a_target_and_more_deaths_than_the_opening_count(
        int openingDeaths, int deaths, bool bought, bool required, bool invades)
    {
        using var folder = new DataFolder();
        using var level = new InvasionLevel(folder.Path, InvasionLevel.Settings(WeaponShop, required ? WeaponShop : null, openingDeaths));
        if (bought)
            InvasionLevel.Buy("weapon_shop");
        // Replaces the source of the death count, so no player has to die for the test.
        InvadeController.totalDieCount = () => deaths;
        Assert.Equal(invades, Decide(level.Controller));
    }

    [Fact]
    public void A_required_building_not_bought_holds_the_first_invasion_back_even_with_a_target()
    {
        using var folder = new DataFolder();
        using var level = new InvasionLevel(folder.Path, InvasionLevel.Settings(WeaponShop, ["weapon_shop", "upgrade_shop"]));
        InvasionLevel.Buy("weapon_shop");
        InvadeController.totalDieCount = () => 5;
        Assert.False(Decide(level.Controller));
        // The deaths stay at 5 and the target stays the same, so this purchase alone turns the
        // answer from false to true.
        InvasionLevel.Buy("upgrade_shop");
        Assert.True(Decide(level.Controller));
    }

    [Fact]
    public void Later_invasions_need_the_interval_deaths_and_the_cool_down_and_the_first_invasion_flag_persists()
    {
        using var folder = new DataFolder();
        // The block disposes the first level before the second opens the same folder, so what the
        // second one knows has come through the saved data.
        using (var first = new InvasionLevel(folder.Path, InvasionLevel.Settings(WeaponShop)))
        {
            InvasionLevel.Buy("weapon_shop");
            Assert.False(InvadeController.IsFirstInvadeMade);
            // A first invasion with nothing to attack: the shop stands for the next run.
            first.Controller.attackList.Clear();
            first.Controller.StartInvade();
            Assert.True(first.StepUntil(() => !InvadeController.hasInvade, 120f));
        }

        using var level = new InvasionLevel(folder.Path, InvasionLevel.Settings(WeaponShop, intervalDeaths: 1, cooldown: 360));
        Assert.True(InvadeController.IsFirstInvadeMade);
        Assert.Equal(1, Preferences.GetInt(PlayerPrefKeys.FirstInvadeBeenMade));
        InvadeController controller = level.Controller;
        Assert.True(controller.GetAttackingBuildingList().Count == 1, "the shop bought in the first run is a target again");

        // The first death after an invasion only counts; the next waits for the cool-down.
        Assert.False(Decide(controller));
        // The refused decision still counted its death, which brings the count up to the interval
        // of 1. From here on only the cool-down stands in the way.
        Assert.Equal(1, controller.DieCountAfterInvade);
        Assert.False(Decide(controller));
        level.Host.StepSeconds(300f, 0.1f);
        Assert.False(Decide(controller));
        // 300 s fall short of the 360 s cool-down; these 61 s bring the total to 361 s and past
        // it.
        level.Host.StepSeconds(61f, 0.1f);
        Assert.True(controller.CoolDownPassed);
        Assert.True(Decide(controller));

        // A shop in ruins is never a target: with nothing left, no invasion.
        level.Shop("weapon_shop").Demolish();
        Assert.Empty(controller.GetAttackingBuildingList());
        Assert.False(Decide(controller));
    }

    [Fact]
    public void Targets_are_drawn_between_the_stage_minimum_and_maximum_from_the_attackable_listed_shops()
    {
        using var folder = new DataFolder();
        InvadeRemoteSettings settings = InvasionLevel.Settings(["weapon_shop", "upgrade_shop", "exchanger", "no_such_shop"]);
        // Four names are listed but only three get bought, so no_such_shop must be passed over
        // without upsetting the draw.
        settings.invadeConfigsPerStage![0] = new InvadeStageConfig
        {
            buildingsToAttack = ["weapon_shop", "upgrade_shop", "exchanger", "no_such_shop"],
            minBuildingCountToAttack = 1,
            maxBuildingCountToAttack = 2,
        };
        using var level = new InvasionLevel(folder.Path, settings);
        InvasionLevel.Buy("weapon_shop");
        InvasionLevel.Buy("upgrade_shop");
        InvasionLevel.Buy("exchanger");
        var sizes = new HashSet<int>();
        // Repeated so that both sizes turn up. If 1 and 2 are equally likely, 40 draws of the same
        // size happen about once in 2^39 runs.
        for (int i = 0; i < 40; i++)
        {
            List<InvadeBuildingHandler> picked = level.Controller.GetAttackingBuildingList();
            sizes.Add(picked.Count);
            // A shop may appear only once within a single draw.
            Assert.Equal(picked.Count, picked.Distinct().Count());
        }
        Assert.Equal([1, 2], sizes.Order());

        // A stage past the list uses the last stage's config.
        StageController.currentStage = 9;
        Assert.NotEmpty(level.Controller.GetAttackingBuildingList());
        // The stage is static and outlives this level, so it is put back for the tests that
        // follow.
        StageController.currentStage = 1;
    }
}
