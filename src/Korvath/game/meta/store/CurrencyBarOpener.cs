/*
 * Shows or hides currency bars, one by its currency through a dictionary built from the serialized
 * list, or the whole list at once.
 */
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>The currency bars a shop screen shows; the flying icons of the screen land on them.</summary>
public sealed class CurrencyBarOpener : Behaviour
{
    public List<CurrencyBar> currencyTypeBarPairs = [];

    private readonly Dictionary<CurrencyTypes, CurrencyBar> _bars = [];

    protected override void Awake() => Map();

    public void CloseAll()
    {
        for (int i = 0; i < currencyTypeBarPairs.Count; i++)
        {
            if (currencyTypeBarPairs[i] is { } bar && bar)
                bar.gameObject.SetActive(false);
        }
    }

    public void SetBar(bool state, CurrencyTypes type)
    {
        // Builds the map on demand, so a call that arrives before Awake still finds its bar.
        if (_bars.Count == 0)
            Map();
        if (_bars.TryGetValue(type, out CurrencyBar? bar) && bar)
            bar.gameObject.SetActive(state);
    }

    private void Map()
    {
        _bars.Clear();
        for (int i = 0; i < currencyTypeBarPairs.Count; i++)
        {
            // Missing or destroyed bars are skipped. With two bars of one currency, SetBar reaches
            // only the first, while CloseAll walks the list and hides both.
            if (currencyTypeBarPairs[i] is { } bar && bar)
                _bars.TryAdd(bar.CurrencyTypes, bar);
        }
    }
}
