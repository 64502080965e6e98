/*
 * Switches the player's second gun and closes the offer's popup and button on both claim and
 * release. A claim also starts the controller's use of the weapon, and each path ends by setting
 * isActive and then raising its event, which ObjectSetActivityMirrorer follows to show its object.
 */
using _Game.Scripts.Scripts_Korvath.RewardedSystem.RewardedDualWeapon;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>The dual weapon's references; claiming switches the player's second gun on, releasing switches it off.</summary>
[Serializable]
public sealed class RewardDualWeaponContainer : RewardedContainer
{
    public RewardedDualWeaponController? rewardedDualWeaponController;
    public RewardedDualWeaponPopUp? rewardedDualWeaponPopUp;
    public RewardedDualWeaponButton? rewardedDualWeaponButton;

    public override void ClaimRewarded()
    {
        // Written on the first claim only and saved at once; a release leaves it set.
        if (!Preferences.HasKey(PlayerPrefKeys.isFirstDoubleGunUsed))
        {
            Preferences.SetInt(PlayerPrefKeys.isFirstDoubleGunUsed, 1);
            Preferences.Save();
        }
        SetDual(true);
        CloseViews();
        if (rewardedDualWeaponController)
            rewardedDualWeaponController!.UseDualWeapon();
        isActive = true;
        RaiseClaimed();
    }

    public override void ReleaseRewarded()
    {
        SetDual(false);
        CloseViews();
        isActive = false;
        RaiseReleased();
    }

    private void CloseViews()
    {
        if (rewardedDualWeaponPopUp)
            rewardedDualWeaponPopUp!.Close();
        if (rewardedDualWeaponButton)
            rewardedDualWeaponButton!.Close();
    }

    private static void SetDual(bool state)
    {
        // With no hub or player the switch is skipped, yet the caller still updates isActive and
        // raises its event.
        if (MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player)
            player.SetDualWeapon(state);
    }
}
