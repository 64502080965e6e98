using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>The spinner shown while a purchase runs: three hopping dots; it closes 0.15 s (real time) after it is asked to.</summary>
public sealed class IAPShopIndicator : UIPanel
{
    public const float CloseDelay = 0.15f;

    public DotLoadingAnimator? dotLoadingAnimator;

    private Tween? _pendingClose;

    public override void Open()
    {
        _pendingClose?.Kill();
        _pendingClose = null;
        base.Open();
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        dotLoadingAnimator?.SetAnimation(true);
    }

    public override void Close()
    {
        _pendingClose?.Kill();
        _pendingClose = Tween.DelayedCall(CloseDelay, () =>
        {
            _pendingClose = null;
            if (this)
                base.Close();
        });
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        dotLoadingAnimator?.SetAnimation(false);
    }
}
