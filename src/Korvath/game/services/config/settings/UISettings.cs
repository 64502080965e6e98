namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Icon flights to the HUD.</summary>
public sealed class UISettings : Settings
{
    public int maxCurrencySendAmount = 15;
    public float currencySendDuration = 3f;
    public float delayBetweenCurrencies = 0.05f;
}
