using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The sprite of one currency on the floating texts.</summary>
public struct CurrencyUiProps
{
    public CurrencyTypes currencyType;
    public Sprite? sprite;
}
