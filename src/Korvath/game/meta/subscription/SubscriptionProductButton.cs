/*
 * Starts the purchase of the configured product on a click; it passes no callback, so this
 * component does nothing with the result itself.
 */
using System.Globalization;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath.Subscription;

/// <summary>A plain subscription product button: buys its product with the spinner.</summary>
public class SubscriptionProductButton : Behaviour
{
    public ProductTypes productTypes;
    public AnimatedButton? animatedButton;

    public void OnButtonClicked() => IAPManager.Purchase(productTypes, null, true);
}
