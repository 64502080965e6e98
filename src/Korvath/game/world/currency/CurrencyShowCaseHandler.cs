using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Shows off the first piece of a currency: the piece flies along a curve to the showcase point, and 0.3 s
/// after it arrives its item's value flies as icons to the HUD bar, which credits the wallet.
/// </summary>
public sealed class CurrencyShowCaseHandler : Behaviour
{
    /// <summary>Real seconds of the flight to the showcase point.</summary>
    public const float FlightSeconds = 1f;

    public Transform? showcaseTransform;

    /// <summary>Marks the currency as shown, then flies <paramref name="piece"/> to the showcase point.</summary>
    public void ShowCaseCurrency(WorldCurrency piece)
    {
        Preferences.SetInt(piece.CurrencyType.ToString(), 1);
        Preferences.Save();
        Transform anchor = showcaseTransform ? showcaseTransform! : transform;
        Transform t = piece.transform;
        t.SetParent(anchor, worldPositionStays: true);
        TweenHandler.DoLocalSplineMove(t, Vector3.Zero, FlightSeconds, () =>
            CoroutineExecuter.InvokeDelayed(this, 0.3f, () => SendToHud(piece)));
    }

    private static void SendToHud(WorldCurrency piece)
    {
        if (!piece)
            return;
        float value = piece.currencyItem is { } item ? item.value : 1f;
        Vector3 screen = Vector3.Zero;
        if (CameraManager.Instance is { } cameras && cameras.MainCamera is { } camera && camera)
            screen = camera.WorldToScreenPoint(piece.transform.position);
        UIToUICurrencySender.SendCurrencies(new CurrencyGroup(piece.CurrencyType, value), new Vector2(screen.X, screen.Y), 5f);
        piece.Despawn();
    }
}
