using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>
/// One tile of the shop: a price, an amount and a buy button. The same tile shows in the shop's scroll, is
/// lent to the top-up panel when a currency runs short and to the popup offer panel.
/// </summary>
public abstract class ShopOffer : Behaviour
{
    public const float IconScale = 1.5f;

    public Text? costText;
    public Text? valueText;
    public Image? icon;

    protected override void OnEnable() => HandleValues();

    /// <summary>Whether the tile is offered now (a tile whose remote switch is off hides itself when shown).</summary>
    public virtual bool IsOnSale => true;

    /// <summary>Writes the tile's texts from the catalogue and the remote values.</summary>
    public abstract void HandleValues();

    /// <summary>The buy button: subclasses act first and end with this light haptic.</summary>
    public virtual void OnButtonClicked() => FeedbackManager.Instance?.GenerateHaptic(HapticType.LightImpact);

    /// <summary>Where currency icons leave from: the tile's icon on the screen.</summary>
    protected Vector2 IconScreenPosition()
    {
        Transform from = icon ? icon!.transform : transform;
        return RectTransformUtility.WorldToScreenPoint(null, from.position);
    }

    protected static void SetText(Text? text, string value)
    {
        if (text)
            text!.text = value;
    }

    /// <summary>After a currency flight: the top-up panel closes unless the shop is what the player is looking at.</summary>
    protected static void CloseTopUpUnlessShopOpen()
    {
        if (!UIPanel.IsOpen(IAP.IAPManager.Shop) && IAP.IAPManager.TopUp is { } topUp && topUp && topUp.isOpened)
            topUp.Close();
    }

    /// <summary>Where analytics say the purchase came from.</summary>
    protected static IAPEventFromTypes From() => UIPanel.IsOpen(IAP.IAPManager.Shop) ? IAPEventFromTypes.Shop : IAPEventFromTypes.PopUp;
}
