using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.IAP;

// Stand-in: only what the callers need until the full component lands.
public class TopUpPanel : UIPanel
{
    /// <summary>The currency of the last top-up asked for.</summary>
    public CurrencyTypes? lastRequested;

    private Action? _onClosed;

    public void OpenTopUp(CurrencyTypes type, Action? onClosed)
    {
        lastRequested = type;
        _onClosed = onClosed;
        Log.Info("TopUp: the shop would offer " + type + " here.", this);
        isOpened = true;
    }

    public override void Close()
    {
        isOpened = false;
        Action? closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
    }
}
