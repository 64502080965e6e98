using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace OlvoStudio.Managers;

/// <summary>
/// Keeps the player's settings and light progress (<see cref="PersistData"/>) in the save file
/// "{save folder}/PersistData" under the key "PersistData", and writes the whole record at once after
/// every change made through it. The record is loaded when the component is created.
/// </summary>
public sealed class PersistManager : Singleton<PersistManager>, ISaveData
{
    private PersistData data = new();

    /// <summary>
    /// Shows the money balance after it changes; the menu manager sets it to its money text. Nothing is
    /// shown until one is set.
    /// </summary>
    public Action<int>? SetMoneyText { get; set; }

    public string DataKey => "PersistData";

    /// <summary>The save file, relative to the persistent data folder.</summary>
    public static string FilePath => SaveFolder.AppendFilePath("PersistData");

    public WeaponTypes LastEquippedWeapon
    {
        get => data.lastEquippedWeapon;
        set
        {
            data.lastEquippedWeapon = value;
            SaveData();
        }
    }

    public WeaponTypes LastEquippedMeleeWeapon
    {
        get => data.lastEquippedMeleeWeapon;
        set
        {
            data.lastEquippedMeleeWeapon = value;
            SaveData();
        }
    }

    public bool MusicEnabled
    {
        get => data.isMusicEnabled;
        set
        {
            data.isMusicEnabled = value;
            SaveData();
        }
    }

    public bool SoundsEnabled
    {
        get => data.isSoundEnabled;
        set
        {
            data.isSoundEnabled = value;
            SaveData();
        }
    }

    public bool HapticsEnabled
    {
        get => data.isHapticsEnabled;
        set
        {
            data.isHapticsEnabled = value;
            SaveData();
        }
    }

    public bool IsTutorialDone
    {
        get => data.isTutorialDone;
        set
        {
            data.isTutorialDone = value;
            SaveData();
        }
    }

    public int OnboardingDoneNumber
    {
        get => data.onboardingDoneNumber;
        set
        {
            data.onboardingDoneNumber = value;
            SaveData();
        }
    }

    public int Money
    {
        get => data.money;
        set
        {
            data.money = value;
            SaveData();
        }
    }

    /// <summary>The live table of upgrade prices; changes made through it are saved with the next save.</summary>
    public Dictionary<string, Incremental> Incrementals => data.incrementals;

    /// <summary>Takes <paramref name="amount"/> from the money (no lower bound), saves and shows the balance.</summary>
    public int SpendMoney(int amount)
    {
        data.money -= amount;
        SaveData();
        SetMoneyText?.Invoke(data.money);
        return data.money;
    }

    public int EarnMoney(int amount)
    {
        data.money += amount;
        SaveData();
        SetMoneyText?.Invoke(data.money);
        return data.money;
    }

    /// <summary>Adds a new upgrade price and saves; a key already present throws before anything is saved.</summary>
    public void AddIncremental(string key, Incremental incremental)
    {
        data.incrementals.Add(key, incremental);
        SaveData();
    }

    /// <summary>Replaces the record of a present key and saves; an unknown key changes nothing.</summary>
    public void UpdateIncremental(string key, Incremental incremental)
    {
        if (!data.incrementals.ContainsKey(key))
            return;
        data.incrementals[key] = incremental;
        SaveData();
    }

    public void SaveData()
    {
        try
        {
            EngineSaves.Save(DataKey, data, FilePath);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            Log.Error("PersistManager: could not save the player settings: " + e.Message, this);
        }
    }

    /// <summary>The stored record, or the current one when the file or key is missing (or unreadable, with a warning).</summary>
    public void LoadData() => data = EngineSaves.Load(DataKey, FilePath, data) ?? new PersistData();

    protected override void Awake()
    {
        LoadData();
        base.Awake();
    }
}
