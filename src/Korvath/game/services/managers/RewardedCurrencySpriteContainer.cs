using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The sprites of one currency on rewarded buttons: plain, enabled and disabled.</summary>
public struct RewardedCurrencySpriteContainer
{
    public CurrencyTypes currencyTypes;
    public Sprite? normalSprite;
    public Sprite? enabledSprite;
    public Sprite? disabledSprite;
}
