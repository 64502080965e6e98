/*
 * Decides when the subscription button may appear and opens the paywall on a click. Start settles
 * the building condition, subscribes to respawns and sets the first state; later a respawn or the
 * building's unlocking tries to open the button. Both ways of opening go through CanOpen, so an
 * attempt made too early does nothing.
 */
using _Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine.Persistence;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Subscription;

/// <summary>
/// The HUD's subscription button: shown once the subscription service is up, the player has died more often
/// than the remote count, and the remote building (if any) is unlocked; it opens the paywall from "button".
/// </summary>
public class SubscriptionScreenButton : IAPButton
{
    public const float RespawnDelay = 1f;

    private bool _isConditionalBuildingOpened;
    /// <summary>
    /// Set only while Start found the required building still locked; OnDestroy uses it to
    /// unsubscribe.
    /// </summary>
    private IShopUnlockZone? _zone;
    private Action? _onRespawn;
    private Action? _onUnlocked;

    /// <summary>The player's deaths so far (the revive flow's count).</summary>
    public static Func<int> TotalDieCount = () => Preferences.GetInt(PlayerPrefKeys.totalDieCount);

    [StaticReset]
    private static void ResetStatics()
    {
        TotalDieCount = () => Preferences.GetInt(PlayerPrefKeys.totalDieCount);
    }

    private static ButtonOpeningCondition Condition => ShopRemote.Config.subscriptionRemoteSettings.buttonOpeningCondition;

    /// <summary>
    /// The death count must exceed the limit: with a limit of 3, three deaths are not enough and
    /// the fourth is.
    /// </summary>
    public bool CanOpen => IAPManager.IsSubscriptionInit && TotalDieCount() > Condition.dieCountBeforeShow && _isConditionalBuildingOpened;

    protected override void Start()
    {
        string? building = Condition.requiredBuildingBeforeFirstShow;
        if (!string.IsNullOrEmpty(building) && BuildingManager.Instance is { } buildings
            && buildings.TryGetCurrencyDropZoneIfBuildingNotUnlocked(building, out IShopUnlockZone? zone) && zone is not null)
        {
            _zone = zone;
            zone.onDropZoneUnlocked += _onUnlocked ??= OnBuildingUnlocked;
        }
        else
        {
            // With no building named, no building manager or no locked zone found, the condition
            // counts as met.
            _isConditionalBuildingOpened = true;
        }
        // The delegate is kept in a field so that OnDestroy removes the same one.
        Player.onPlayerRespawn += _onRespawn ??= OnPlayerRespawn;
        // The button shows at once only if the player has respawned before; otherwise it waits for
        // a later event.
        if (CanOpen && AdsManager.isPlayerEverReSpawned)
            OpenImmediately();
        else
            CloseImmediately();
    }

    protected override void OnDestroy()
    {
        Player.onPlayerRespawn -= _onRespawn;
        if (_zone is not null)
            _zone.onDropZoneUnlocked -= _onUnlocked;
    }

    protected override void OnPlayerRespawn() =>
        Tween.DelayedCall(RespawnDelay, () =>
        {
            if (this)
                Open();
        }, unscaled: false);

    private void OnBuildingUnlocked()
    {
        // Set before Open, which would otherwise be refused by CanOpen; away from the base, the
        // button waits for the next respawn.
        _isConditionalBuildingOpened = true;
        if (GameManager.Instance is { IsPlayerInBase: true })
            Open();
    }

    public override void Open()
    {
        if (CanOpen)
            base.Open();
    }

    public override void OpenImmediately()
    {
        if (CanOpen)
            base.OpenImmediately();
    }

    public override void OnButtonClicked()
    {
        IAPManager.SubscriptionPanel?.OpenWithPlacementId(SubscriptionPlacements.Button);
        base.OnButtonClicked();
    }
}
