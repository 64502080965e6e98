using Korvath.Engine;
using Korvath.Engine.Persistence;
using Newtonsoft.Json;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>How often an offer was taken since the last daily refresh, and when the count returns to 0 (local time).</summary>
[Serializable]
public struct RwrSaveContainer
{
    // The name is spelled so in the save file.
    [JsonProperty("tookTIme")]
    public int tookTIme;

    [JsonProperty("nextRefreshTime")]
    public DateTime nextRefreshTime;

    /// <summary>The record saved under <paramref name="key"/> (file of the same name); 0 takes with a refresh a day ahead when missing or unreadable.</summary>
    public static RwrSaveContainer Load(string key)
    {
        string file = SaveFolder.AppendFilePath(key);
        try
        {
            if (SaveFiles.KeyExists(key, file))
                return SaveFiles.Load<RwrSaveContainer>(key, file);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException or JsonException or InvalidCastException)
        {
            Log.Warning("Offers: the daily count \"" + key + "\" is unreadable (" + e.Message + "); starting from 0.");
        }
        return new RwrSaveContainer { tookTIme = 0, nextRefreshTime = Clock.Now.AddDays(1) };
    }

    public readonly void Save(string key)
    {
        try
        {
            SaveFiles.Save(key, this, SaveFolder.AppendFilePath(key));
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Offers: the daily count \"" + key + "\" could not be saved: " + e.Message);
        }
    }

    /// <summary>Seconds until the refresh, 0 when it is due.</summary>
    public readonly float SecondsToRefresh() => (float)Math.Max(0d, (nextRefreshTime - Clock.Now).TotalSeconds);

    /// <summary>The count back to 0 with the next refresh a day ahead.</summary>
    public void Refresh()
    {
        tookTIme = 0;
        nextRefreshTime = Clock.Now.AddDays(1);
    }
}
