using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A cost button with its own pair of backgrounds: the ticket one for ticket prices, the normal one otherwise.</summary>
public class PassButton : CostButton
{
    public Sprite? ticketSprite;
    public Sprite? normalSprite;

    public override void InitCurrencyGroup(CurrencyGroup currencyGroup, string? startText)
    {
        base.InitCurrencyGroup(currencyGroup, startText);
        Sprite? sprite = currencyGroup.currencyType == CurrencyTypes.Ticket ? ticketSprite : normalSprite;
        if (buttonImage is not null)
            buttonImage.sprite = sprite;
        if (backgroundImage is not null)
            backgroundImage.sprite = sprite;
    }
}
