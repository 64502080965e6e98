using Korvath.Engine;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Data;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Stacks;

namespace OlvoStudio.ArcadeIdleSystem.Characters;

/// <summary>Who drives a kit character.</summary>
public enum CharacterType
{
    Player = 0,
    AI = 1,
    Customer = 2,
}

/// <summary>
/// A character of the kit (the player, a worker or a customer): its item, its saved record, whether it stands
/// still and has waited out its zone, the pitch of its pile feedback and its carrying pose. A brain on the same
/// object (<see cref="CharacterBrainBase"/>) moves it; without one, a subclass does.
/// </summary>
public class Character : Behaviour
{
    public const string PlayerTag = "IdlePlayer";

    public CharacterItem? characterItem;
    public CharacterType characterType = CharacterType.Player;

    /// <summary>Receives loose resource items the character walks over; may be empty.</summary>
    public IdleStack? moneyStacker;

    public float minPitch = 0.5f;
    public float maxPitch = 3f;

    /// <summary>Seconds a character stands in a zone before the zone reacts.</summary>
    public float zoneWaitDuration;

    private CharacterPersistData? _data;
    private float _zoneTime;
    private CharacterBrainBase? _brain;
    private bool _brainLooked;

    /// <summary>The saved record of this character's item.</summary>
    public CharacterPersistData? Data => _data ??= LoadData();

    /// <summary>The brain on the same object, looked up once.</summary>
    public CharacterBrainBase? Brain
    {
        get
        {
            if (!_brainLooked)
            {
                _brain = GetComponent<CharacterBrainBase>();
                _brainLooked = true;
            }
            return _brain;
        }
    }

    /// <summary>Whether the character carries a pile (drives its carrying pose).</summary>
    public bool IsCarrying { get; private set; }

    /// <summary>The number of items and capacity last shown by the pile feedback.</summary>
    public (int Count, int Capacity) LastFeedback { get; private set; }

    /// <summary>The pitch the last pile feedback played at.</summary>
    public float LastPitch { get; private set; }

    /// <summary>The zone wait has run out (a character that waits 0 s is always ready).</summary>
    public virtual bool IsZoneWaitCompleted => _zoneTime >= zoneWaitDuration;

    /// <summary>The character stands still: its movement magnitude is within ±0.02.</summary>
    public virtual bool isCharacterStopped => Brain is not { } brain || MathF.Abs(brain.Magnitude) <= 0.02f;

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

    /// <summary>Counts the time spent standing in a zone.</summary>
    public void StayInZone(float deltaTime) => _zoneTime += deltaTime;

    public void LeaveZone() => _zoneTime = 0f;

    /// <summary>A brain-driven character keeps its own zone wait: it grows while standing, restarts on moving.</summary>
    protected override void Update()
    {
        if (Brain == null)
            return;
        if (isCharacterStopped)
            StayInZone(Time.deltaTime);
        else
            LeaveZone();
    }

    /// <summary>Pitch mapped from the pile's fill onto <see cref="minPitch"/>..<see cref="maxPitch"/>, unclamped.</summary>
    public float PitchFor(int itemCount, int collectCapacity) =>
        collectCapacity <= 0 ? itemCount : minPitch + (maxPitch - minPitch) * itemCount / collectCapacity;

    public virtual void PlayFeedbacks(int count, int capacity)
    {
        LastFeedback = (count, capacity);
        LastPitch = PitchFor(count, capacity);
    }

    public virtual void SetCarrying(bool carrying)
    {
        IsCarrying = carrying;
        Brain?.CharacterAnimator?.SetCarrying(carrying);
    }
}
