/*
 * Sells the cancelling of the next invasion and keeps its own tile hidden until that makes sense.
 * OnEnable either hides the tile for good, hides it and waits for the first invasion, or goes on
 * to the base set-up; OnFirstInvadeMade shows it again, which runs OnEnable anew.
 */
namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>Cancels the invasion planned for the next respawn; offered only once invasions are on and the first one has come.</summary>
public sealed class DoNotDisturbOffer : NonConsumableOffer
{
    private Action? _onFirstInvade;
    private bool _waitingForFirstInvade;

    public override bool HasDiscountText => false;

    public override bool IsOnSale => ShopRemote.Config.invadeRemoteSettings.isEnabled && InvadeController.IsFirstInvadeMade;

    protected override void OnEnable()
    {
        if (!ShopRemote.Config.invadeRemoteSettings.isEnabled)
        {
            gameObject.SetActive(false);
            return;
        }
        if (!InvadeController.IsFirstInvadeMade)
        {
            // The tile can be enabled again while still waiting; the flag keeps it from
            // subscribing twice.
            if (!_waitingForFirstInvade)
            {
                _waitingForFirstInvade = true;
                InvadeController.onFirstInvadeMade += _onFirstInvade ??= OnFirstInvadeMade;
            }
            gameObject.SetActive(false);
            return;
        }
        base.OnEnable();
    }

    /// <summary>
    /// The subscription is dropped here and not in OnDisable, because the waiting tile is inactive
    /// and must still hear the event.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_waitingForFirstInvade)
            InvadeController.onFirstInvadeMade -= _onFirstInvade;
    }

    private void OnFirstInvadeMade()
    {
        _waitingForFirstInvade = false;
        InvadeController.onFirstInvadeMade -= _onFirstInvade;
        if (this)
            gameObject.SetActive(true);
    }

    public override void OnPurchaseCompleted()
    {
        base.OnPurchaseCompleted();
        InvadeController.willInvadeNextRespawn = false;
    }

    public override void CloseShop() => CloseShopOrPopup();
}
