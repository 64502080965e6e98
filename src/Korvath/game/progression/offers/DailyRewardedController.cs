using System.Collections;
using _Game.Scripts.Scripts_Korvath.RewardedAxe;
using Korvath.Engine;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;

/// <summary>
/// An offer with a daily take cap (the special axe, the dual weapon): the take count is loaded at creation,
/// saved after every take and at every refresh, and refreshed a day after the last refresh, also while the
/// game runs.
/// </summary>
public abstract class DailyRewardedController : RewardedController, ISaveData
{
    public RwrSaveContainer rwrSaveContainer;

    private Coroutine? _refreshCor;

    public abstract string DataKey { get; }

    /// <summary>The takes of today.</summary>
    public int GetTookTime() => rwrSaveContainer.tookTIme;

    public void SaveData() => rwrSaveContainer.Save(DataKey);

    public void LoadData() => rwrSaveContainer = RwrSaveContainer.Load(DataKey);

    /// <summary>Counts one take and saves it.</summary>
    protected void CountTake()
    {
        rwrSaveContainer.tookTIme++;
        SaveData();
    }

    /// <summary>The daily refresh rule: at once when due, otherwise a routine that waits for it.</summary>
    protected void StartDailyRefresh()
    {
        if (rwrSaveContainer.SecondsToRefresh() <= 0f)
        {
            RefreshTakes();
            return;
        }
        if (_refreshCor is not null)
            StopCoroutine(_refreshCor);
        _refreshCor = StartCoroutine(RefreshRoutine());
    }

    private IEnumerator RefreshRoutine()
    {
        // Re-armed after each refresh, so a session across several midnights keeps refreshing.
        while (true)
        {
            yield return new WaitForSeconds(rwrSaveContainer.SecondsToRefresh());
            RefreshTakes();
        }
    }

    private void RefreshTakes()
    {
        rwrSaveContainer.Refresh();
        SaveData();
    }
}
