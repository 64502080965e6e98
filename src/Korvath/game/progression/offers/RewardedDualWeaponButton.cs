/*
 * Draws the second-gun button from its controller's daily take count and opens the matching popup
 * on a click. HandleElements writes the text and reaches the fill through HandleTimer, so both
 * come from the same count. The countdown hooks are neutral here: the duration is 0 and the finish
 * handler does nothing.
 */
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using _Game.Scripts.Scripts_Korvath.RewardedSystem.RewardedDualWeapon;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>The stage's second-gun button: today's takes left as text and fill; it has no countdown and stays until taken or released.</summary>
public sealed class RewardedDualWeaponButton : RewardedButton
{
    public Text? tookText;

    private static RewardDualWeaponContainer? Container => RewardedManager.Instance is { } m && m ? m.rewardDualWeaponContainer : null;

    private static RewardedDualWeaponController? Controller => Container?.rewardedDualWeaponController;

    public override void Open()
    {
        // Checked before base.Open, so opening a button that is already up sends no second Show
        // event.
        if (!IsOpened)
            AnalyticsManager.Instance?.SendDualWeaponOfferShowSkipEvent(BasicEventType.Show);
        base.Open();
    }

    public override void HandleElements()
    {
        HandleTimer();
        if (tookText && Controller is { } controller && controller)
            tookText!.text = controller.GetTookTimeText();
    }

    public override void HandleTimer()
    {
        // With a limit of 3 and 1 take used, the share is (3 - 1) / 3, about 0.67; a limit of 0 or
        // less gives 0.
        if (fillImage && Controller is { } controller && controller)
            fillImage!.fillAmount = controller.TakesLeftShare();
    }

    public override int GetTimerDuration() => 0;

    public override void OnCountDownFinished()
    {
    }

    public override void OnButtonClicked()
    {
        if (!IsOpened)
            return;
        if (Container?.rewardedDualWeaponPopUp is { } popup && popup)
            popup.Open();
        AnalyticsManager.Instance?.SendDualWeaponOfferShowSkipEvent(BasicEventType.Click);
        base.OnButtonClicked();
    }
}
