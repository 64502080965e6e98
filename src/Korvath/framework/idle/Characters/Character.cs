using Korvath.Engine;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Data;
using OlvoStudio.ArcadeIdleSystem.Items;

namespace OlvoStudio.ArcadeIdleSystem.Characters;

/// <summary>Who drives a kit character.</summary>
public enum CharacterType
{
    Player = 0,
    AI = 1,
}

/// <summary>
/// A character of the kit (the player or a worker) as far as its carry stack needs one: its item, its saved
/// record, whether it has waited out its zone, its pile feedback and its carrying pose. Movement and the
/// workers' brains live in subclasses.
/// </summary>
public class Character : Behaviour
{
    public const string PlayerTag = "IdlePlayer";

    public CharacterItem? characterItem;
    public CharacterType characterType = CharacterType.Player;

    /// <summary>Seconds a character stands in a zone before the zone reacts.</summary>
    public float zoneWaitDuration;

    private CharacterPersistData? _data;
    private float _zoneTime;

    /// <summary>The saved record of this character's item.</summary>
    public CharacterPersistData? Data => _data ??= LoadData();

    /// <summary>Whether the character carries a pile (drives its carrying pose).</summary>
    public bool IsCarrying { get; private set; }

    /// <summary>The number of items and capacity last shown by the pile feedback.</summary>
    public (int Count, int Capacity) LastFeedback { get; private set; }

    /// <summary>The zone wait has run out (a character that waits 0 s is always ready).</summary>
    public virtual bool IsZoneWaitCompleted => _zoneTime >= zoneWaitDuration;

    /// <summary>The record of the character's item, made when the inventory has none.</summary>
    public CharacterPersistData? LoadData()
    {
        if (characterItem == null)
            return null;
        CharacterPersistData? record = IdleInventory.GetCharacterData(characterItem);
        if (record is null)
        {
            record = new CharacterPersistData(characterItem);
            IdleInventory.CombineCharacterRemoteConfigs(record);
            IdleInventory.SaveData(record, record.id);
        }
        _data = record;
        return record;
    }

    /// <summary>Counts the time spent standing in a zone; the zone's owner calls it.</summary>
    public void StayInZone(float deltaTime) => _zoneTime += deltaTime;

    public void LeaveZone() => _zoneTime = 0f;

    public virtual void PlayFeedbacks(int count, int capacity) => LastFeedback = (count, capacity);

    public virtual void SetCarrying(bool carrying) => IsCarrying = carrying;
}
