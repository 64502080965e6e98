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
    private string? _lastSaveError;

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

    /// <summary>
    /// Writes the record. A failure is logged (once per kind of failure, not at every toggle) and the record
    /// stays in memory; a file that could not be read is never written over (the save store refuses).
    /// </summary>
    public void SaveData()
    {
        try
        {
            EngineSaves.Save(DataKey, data, FilePath);
            _lastSaveError = null;
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            if (string.Equals(_lastSaveError, e.Message, StringComparison.Ordinal))
                return;
            _lastSaveError = e.Message;
            Log.Error("PersistManager: could not save the player settings: " + e.Message, this);
        }
    }

    /// <summary>
    /// The stored record, or the current one when the file or key is missing (or unreadable, with a
    /// warning). A record that does not fit keeps the defaults; the save store copies it aside before the
    /// next save replaces it.
    /// </summary>
    public void LoadData()
    {
        try
        {
            data = EngineSaves.Load(DataKey, FilePath, data) ?? new PersistData();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // The manager must exist whatever the disk says: every reader in the game asks it.
            Log.Error("PersistManager: could not load the player settings, using the defaults: " + e.Message, this);
        }
    }

    protected override void Awake()
    {
        LoadData();
        base.Awake();
    }
}
