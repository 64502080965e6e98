using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.UI;

/// <summary>A row of currency amounts (a breakable building's loot): one widget per group, the spare widgets hidden.</summary>
public sealed class CurrencyBar : Behaviour
{
    public List<CurrencyUIGroup> currencyUiGroups = [];

    /// <summary>Shows the groups when there are widgets enough for them; otherwise leaves the row as it was.</summary>
    public void InitBar(List<CurrencyGroup> currencyGroups)
    {
        if (currencyUiGroups.Count == 0 || currencyGroups.Count > currencyUiGroups.Count)
            return;
        for (int i = 0; i < currencyUiGroups.Count; i++)
        {
            if (currencyUiGroups[i] is not { } widget)
                continue;
            if (i < currencyGroups.Count)
            {
                widget.gameObject.SetActive(true);
                widget.Init(currencyGroups[i], true, true);
            }
            else
            {
                widget.gameObject.SetActive(false);
            }
        }
    }
}
