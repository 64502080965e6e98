using _Game.Scripts.Scripts_Korvath.DropZones;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.Tutorial;

// Stand-in: only what the callers need until the full component lands.
public sealed class KorvathTutorial : Singleton<KorvathTutorial>
{
    public void OnDropZoneInteracted(CurrencyDropZone zone)
    {
    }

    public void OnShowCaseCurrencyEnabled(CurrencyTypes currencyTypes)
    {
    }

    public void OnChestBroken()
    {
    }

    public void OnUniqueCurrencyGiven(bool lastCurrency)
    {
    }
}
