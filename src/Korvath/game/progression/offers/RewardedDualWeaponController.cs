using System.Globalization;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedAxe;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using _Game.Scripts.ReviveSystem;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.RewardedSystem.RewardedDualWeapon;

/// <summary>
/// The stage's second-gun offer: once the player has died often enough, entering a stage brings a HUD button;
/// taking it (ad or ticket) lets the player fire two guns until the next respawn. Takes are capped per day.
/// The permanent dual weapon from the shop switches the same reward on for good.
/// </summary>
public sealed class RewardedDualWeaponController : DailyRewardedController
{
    public const float ButtonDelaySeconds = 0.5f;

    public static bool isInfiniteDoubleGunActive;

    private bool _isLogicEnabled;
    private bool _isBundleOfferShowed;
    private Action? _openButton;
    private Action<IAPProduct>? _onPurchase;

    public override string DataKey => "dual_weapon";

    public bool IsLogicEnabled => _isLogicEnabled;

    /// <summary>The deaths counted by the revive flow.</summary>
    public static Func<int> DeathCount { get; set; } = () => ReviveController.totalDieCount;

    private static DualWeaponRemoteSettings Settings => OfferRemote.Config.dualWeaponRemoteSettings;

    private RewardDualWeaponContainer? Container => RewardedManager.Instance is { } m && m ? m.rewardDualWeaponContainer : null;

    [StaticReset]
    public static void ResetStatics()
    {
        isInfiniteDoubleGunActive = false;
        DeathCount = () => ReviveController.totalDieCount;
    }

    protected override void InitVariables() => LoadData();

    public override bool CanStartLogicAtStart() => false;

    protected override void Start()
    {
        IAPManager.OnPurchaseSuccess += _onPurchase ??= OnPurchaseSuccess;
        base.Start();
        StartDailyRefresh();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_onPurchase is not null)
            IAPManager.OnPurchaseSuccess -= _onPurchase;
    }

    // A purchase or a restored purchase of the permanent dual weapon.
    private void OnPurchaseSuccess(IAPProduct product)
    {
        if (isInfiniteDoubleGunActive || IAPManager.GetProductType(product.Id) != ProductTypes.InfiniteDoubleGun)
            return;
        OnInfiniteDoubleGunPurchased();
        Unsubscribe();
    }

    public override void OnStageDoorPassed()
    {
        if (isInfiniteDoubleGunActive)
            return;
        SetLogicLock(false);
        MakeLogic(true);
    }

    public override void OnPlayerRespawn()
    {
        if (isInfiniteDoubleGunActive)
            return;
        SetLogicLock(true);
        KillLogic();
    }

    /// <summary>The permanent dual weapon was bought (or restored).</summary>
    public void OnInfiniteDoubleGunPurchased()
    {
        if (isInfiniteDoubleGunActive)
            return;
        isInfiniteDoubleGunActive = true;
        Container?.ClaimRewarded();
    }

    public override void MakeLogic(bool startInstantly)
    {
        DualWeaponRemoteSettings settings = Settings;
        if (!settings.isEnabledRwr || _isLogicEnabled)
            return;
        if (DeathCount() < settings.dieCountBeforeFirstShow)
            return;
        _isLogicEnabled = true;
        if (GetTookTime() < settings.maximumTakeCountPerDay)
        {
            CoroutineExecuter.InvokeDelayed(this, ButtonDelaySeconds, _openButton ??= OpenButton);
        }
        else if (!_isBundleOfferShowed)
        {
            // Today's takes are used up: the shop's dual-weapon offer, once per run.
            _isBundleOfferShowed = true;
            if (IAPManager.OfferGroupPanel is { } offers && offers)
                offers.ShowOffer(PanelTypes.DoubleGun, 0f);
        }
    }

    private void OpenButton()
    {
        if (_isLogicEnabled && !IsLogicLocked && Container?.rewardedDualWeaponButton is { } button && button && !(Container?.isActive ?? false))
            button.Open();
    }

    public override void KillLogic()
    {
        if (!_isLogicEnabled)
            return;
        _isLogicEnabled = false;
        Container?.ReleaseRewarded();
    }

    public string GetTookTimeText()
    {
        int max = Settings.maximumTakeCountPerDay;
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Max(0, max - GetTookTime()), max);
    }

    /// <summary>Share of today's takes left.</summary>
    public float TakesLeftShare()
    {
        int max = Settings.maximumTakeCountPerDay;
        return max <= 0 ? 0f : Math.Clamp((max - GetTookTime()) / (float)max, 0f, 1f);
    }

    public void UseDualWeapon() => CountTake();
}
