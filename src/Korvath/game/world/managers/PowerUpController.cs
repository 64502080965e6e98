/*
 * Serves the power-up multipliers through static calls that go to the live controller. The values
 * are loaded in Awake or on the first read, whichever comes first, and reads are then answered
 * from memory. SetPowerUp changes the value, saves and raises the event in that order, so
 * listeners already read the new multiplier.
 */
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The three bought multipliers; 1 each until bought.</summary>
public sealed class PowerUpData
{
    public float bonusExp = 1f;
    public float bonusDamage = 1f;
    public float bonusCoin = 1f;

    /// <summary>A multiplier by type; other values read 1 and ignore writes.</summary>
    public float this[PowerUpType type]
    {
        get => type switch
        {
            PowerUpType.BonusExp => bonusExp,
            PowerUpType.BonusDamage => bonusDamage,
            PowerUpType.BonusCoin => bonusCoin,
            _ => 1f,
        };
        set
        {
            switch (type)
            {
                case PowerUpType.BonusExp:
                    bonusExp = value;
                    break;
                case PowerUpType.BonusDamage:
                    bonusDamage = value;
                    break;
                case PowerUpType.BonusCoin:
                    bonusCoin = value;
                    break;
            }
        }
    }
}

/// <summary>
/// The bought power-ups (experience, damage, coins), kept in the store "power_ups". A change is written at
/// once, before <see cref="OnPowerUp"/> tells its listeners.
/// </summary>
public sealed class PowerUpController : Singleton<PowerUpController>, ISaveData
{
    /// <summary>
    /// Used as the store key, in the file path and as DataKey; changing it makes existing saves
    /// unreachable.
    /// </summary>
    public const string StoreKey = "power_ups";

    private PowerUpData? _powerUpData;

    public static event Action<PowerUpType>? OnPowerUp;

    [StaticReset]
    private static void ResetStatics()
    {
        OnPowerUp = null;
    }

    public static string FilePath => SaveFolder.AppendFilePath(StoreKey);

    public string DataKey => StoreKey;

    private PowerUpData Data
    {
        get
        {
            // LoadData either assigns the field or throws, so the value returned below is not
            // null.
            if (_powerUpData is null)
                LoadData();
            return _powerUpData!;
        }
    }

    /// <summary>The multiplier of <paramref name="type"/>; 1 without a controller or for other values.</summary>
    public static float GetPowerUp(PowerUpType type) => Instance is { } controller ? controller.Data[type] : 1f;

    /// <summary>Sets a multiplier, writes the store, then raises <see cref="OnPowerUp"/>.</summary>
    public static void SetPowerUp(PowerUpType type, float increaseVal)
    {
        if (Instance is not { } controller)
            return;
        // Replaces the multiplier, despite the parameter's name: 1.5 followed by 2 leaves 2, not 3
        // or 3.5. A type outside the three changes nothing, yet the save and the event still
        // follow.
        controller.Data[type] = increaseVal;
        controller.SaveData();
        OnPowerUp?.Invoke(type);
    }

    public void SaveData()
    {
        try
        {
            EngineSaves.Save(StoreKey, Data, FilePath);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            // The new value stays in memory and SetPowerUp still raises its event; it is lost on
            // exit unless a later save succeeds.
            Log.Warning("PowerUpController: could not save the power-ups: " + e.Message, this);
        }
    }

    public void LoadData()
    {
        // Starts from all ones, so a missing key, a null result or a caught error each end with
        // usable data. Values in memory are replaced, saved or not.
        PowerUpData data = new();
        try
        {
            if (EngineSaves.KeyExists(StoreKey, FilePath))
                data = EngineSaves.Load<PowerUpData>(StoreKey, FilePath) ?? new PowerUpData();
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or InvalidCastException)
        {
            Log.Warning("PowerUpController: the saved power-ups are unreadable (" + e.Message + "); all are 1.", this);
        }
        _powerUpData = data;
    }

    protected override void Awake()
    {
        base.Awake();
        // A duplicate that is not the live instance does not load, and values already read through
        // Data are kept.
        if (Instance == this && _powerUpData is null)
            LoadData();
    }
}
