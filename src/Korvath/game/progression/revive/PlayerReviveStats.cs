namespace _Game.Scripts.ReviveSystem;

/// <summary>One run from passing into a stage until death: how long, how many kills, what was collected.</summary>
public sealed class PlayerReviveStats
{
    public DateTime startTime;
    public DateTime endTime;
    public int enemiesKilled;

    /// <summary>Per currency in the order first gained.</summary>
    public readonly List<KeyValuePair<_Game.Scripts.Scripts_Korvath.CurrencyTypes, float>> currencyGained = [];

    public PlayerReviveStats(DateTime start)
    {
        startTime = start;
        endTime = start;
    }

    public void Add(_Game.Scripts.Scripts_Korvath.CurrencyTypes type, float amount)
    {
        for (int i = 0; i < currencyGained.Count; i++)
        {
            if (currencyGained[i].Key != type)
                continue;
            currencyGained[i] = new(type, currencyGained[i].Value + amount);
            return;
        }
        currencyGained.Add(new(type, amount));
    }

    public float Gained(_Game.Scripts.Scripts_Korvath.CurrencyTypes type)
    {
        for (int i = 0; i < currencyGained.Count; i++)
            if (currencyGained[i].Key == type)
                return currencyGained[i].Value;
        return 0f;
    }

    public int SecondsSpent => Math.Max(0, (int)(endTime - startTime).TotalSeconds);
}
