using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// One currency's bar on the HUD, the shop, the top-up panel or the offer popup: its icon (which currency
/// icons fly to) and its balance text. Following the wallet and the icon punch come with the currency bars.
/// </summary>
public class CurrencyBar : Behaviour
{
    public Image? icon;
    public Text? text;
    public CurrencyTypes _currencyTypes;
    public bool roundToInt;

    /// <summary>The currency shown.</summary>
    public CurrencyTypes CurrencyTypes => _currencyTypes;
}
