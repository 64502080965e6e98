using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;

/// <summary>The icon of a currency on an offer: the HUD hub's rewarded sprite, else the currency's own sprite by name.</summary>
public static class OfferSprites
{
    public static Sprite? Rewarded(CurrencyTypes type)
    {
        if (GameUIManager.Instance is { } hub && hub && hub.GetRewardedCurrencySprite(type) is { } sprite)
            return sprite;
        return Sprites.TryGet(type.ToString(), out Sprite? own) ? own : null;
    }
}
