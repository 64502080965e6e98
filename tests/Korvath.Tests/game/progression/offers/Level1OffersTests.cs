/*
 * Checks that the first level is wired with its offer objects and that an offer popup takes part
 * in the menu state. The test loads the level through OffersRun, follows the references held by
 * the RewardedManager, then opens and closes the med kit popup to watch the menu flag and the
 * player's shield effect.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using Korvath.Engine;
using Korvath.Tests.framework.boot;

namespace Korvath.Tests.game.progression.offers;

public sealed class Level1OffersTests
{
    [Fact]
    public void The_level_holds_one_ads_manager_and_every_offer_with_its_views_and_the_popups_count_as_menus()
    {
        using var folder = new DataFolder();
        using var run = new OffersRun(folder.Path, keepAfk: true);
        // Single fails on none as well as on two, so a second manager brought in by either loaded
        // scene would show.
        Assert.Single(EngineObject.FindObjectsByType<AdsManager>());
        RewardedManager offers = Assert.Single(EngineObject.FindObjectsByType<RewardedManager>());
        Assert.NotNull(offers.rewardAxeContainer.rewardedAxeController);
        Assert.NotNull(offers.rewardAxeContainer.rewardedAxePopUp);
        Assert.NotNull(offers.rewardAxeContainer.rewardedSpecialAxe);
        Assert.NotNull(offers.rewardAxeContainer.rewardedAxeButton);
        Assert.NotEmpty(offers.rewardAxeContainer.rewardedAxeController!.rewardedTransformSlots);
        Assert.NotNull(offers.rewardCurrencyContainer.rewardedCurrencyButtons!.rewardedCurrencyButton2);
        Assert.NotNull(offers.rewardDualWeaponContainer.rewardedDualWeaponButton);
        Assert.NotNull(offers.rewardMedKitContainer.rewardedMedKit);
        // The axe offer equips this weapon, so the player's weapon changer must hold an entry for
        // it.
        Assert.True(run.Player.weaponChanger!.Has(_Game.Scripts.Scripts_Korvath.WeaponShop.WeaponTypes.SpecialAxe));

        // Hidden at the start: the buttons, popups and pickups.
        Assert.False(offers.rewardCurrencyContainer.rewardedCurrencyButtons.rewardedCurrencyButton!.IsOpened);
        Assert.False(offers.rewardMedKitContainer.rewardedMedKit!.openingobject!.activeSelf);
        // Checked before Open, so the change to true can be put down to this popup.
        Assert.False(GameUIManager.IsAnyPopUpOrPanelOpened);
        offers.rewardMedKitContainer.rewardedMedKitPopUp!.Open();
        Assert.True(GameUIManager.IsAnyPopUpOrPanelOpened);
        Assert.True(run.Player.shieldEffectHandler!.HasEffect);
        offers.rewardMedKitContainer.rewardedMedKitPopUp.Close();
        // The shield effect may outlast the call to Close, so it is checked 0.7 seconds later.
        run.Host.StepSeconds(0.7f);
        Assert.False(run.Player.shieldEffectHandler.HasEffect);
    }
}
