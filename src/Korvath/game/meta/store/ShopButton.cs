/*
 * Opens the shop from a button and reports its use. Show and Click are sent once per instance,
 * since their flags live only in memory, while Complete goes out on every click.
 * OnWeaponShopUnlocked sets _scrollWeapons, which a later click uses to choose the section the
 * shop opens on.
 */
using _Game.Scripts.Scripts_Korvath.IAP;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>The HUD's shop button; after the weapon shop unlocks it pulses and opens the shop on the special weapons once.</summary>
public sealed class ShopButton : IAPButton
{
    public ShopExclamationAnimator? exclamationAnimator;

    private bool _hasEverClicked;
    private bool _hasEverShowed;
    private bool _scrollWeapons;

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        if (_hasEverShowed)
            return;
        _hasEverShowed = true;
        AnalyticsManager.Instance?.SendShopButtonEvent(BasicEventType.Show);
    }

    public override void OnButtonClicked()
    {
        if (!_hasEverClicked)
        {
            _hasEverClicked = true;
            AnalyticsManager.Instance?.SendShopButtonEvent(BasicEventType.Click);
        }
        AnalyticsManager.Instance?.SendShopButtonEvent(BasicEventType.Complete);
        exclamationAnimator?.OnClicked();
        SoundManager.Instance?.PlaySound(SoundType.ShopButton);
        if (IAPManager.Shop is { } shop && shop)
        {
            // The request waits until the first free reward is claimed: earlier clicks open the
            // shop normally and leave the flag set. The click that uses it clears it, so later
            // ones open normally again.
            if (_scrollWeapons && IAPShop.IsFirstFreeRewardClaimed)
            {
                _scrollWeapons = false;
                shop.Open(PanelTypes.SpecialWeapons);
            }
            else
            {
                shop.Open();
            }
        }
        base.OnButtonClicked();
    }

    public void OnWeaponShopUnlocked()
    {
        exclamationAnimator?.StartAnimate();
        _scrollWeapons = true;
    }
}
