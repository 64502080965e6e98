using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.IAP;

// Stand-in: only what the callers need until the full component lands.
public class TopUpPanel : UIPanel
{
    /// <summary>The currency of the last top-up asked for.</summary>
    public CurrencyTypes? lastRequested;

    /// <summary>The line that names the missing currency.</summary>
    public Text? message;

    private Action? _onClosed;

    protected override void Awake() => IAPManager.TopUp = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(IAPManager.TopUp, this))
            IAPManager.TopUp = null;
    }

    public void OpenTopUp(CurrencyTypes type, Action? onClosed)
    {
        lastRequested = type;
        _onClosed = onClosed;
        Log.Info("TopUp: the shop would offer " + type + " here.", this);
        if (message)
            message!.text = "More " + type + " comes with the shop.";
        if (canvasGroup)
            Open();
        else
            isOpened = true;
    }

    public override void Close()
    {
        if (!isOpened)
            return;
        if (canvasGroup)
            base.Close();
        else
            isOpened = false;
        Action? closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
    }
}
