using _Game.Settings;
using Korvath.Engine;
using Korvath.Engine.Audio;
using Korvath.Engine.Feedback;
using Korvath.Engine.Physics;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Data;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Stacks;
using OlvoStudio.ArcadeIdleSystem.Storages;
using OlvoStudio.Managers;

namespace OlvoStudio.ArcadeIdleSystem.Characters;

/// <summary>Who drives a kit character.</summary>
public enum CharacterType
{
    Player = 0,
    AI = 1,
    Customer = 2,
}

/// <summary>
/// A character of the kit (the player, a worker or a customer): whether it stands still and has waited out the
/// zone it stands in (the game settings' zone wait), loose resource items it walks over, the sound and haptic
/// feedback of each pile transfer and its carrying pose. A brain on the same object
/// (<see cref="CharacterBrainBase"/>) moves it.
/// </summary>
public class Character : Behaviour
{
    public const string PlayerTag = "IdlePlayer";
    public const string ResourceItemTag = "ResourceItem";

    /// <summary>The zone wait when the game settings cannot be read.</summary>
    public const float DefaultZoneWait = 1f;

    /// <summary>Receives loose resource items the character walks over; may be empty.</summary>
    public IdleStack? moneyStacker;

    /// <summary>Played on each pile transfer; may be empty.</summary>
    public FeedbackPlayer? feedbacks;

    public float minPitch = 0.5f;
    public float maxPitch = 3f;
    public AudioSource? audioSource;
    public AudioClip[] clips = [];
    public CharacterType characterType = CharacterType.Player;

    /// <summary>The character's item, when no brain carries one.</summary>
    public CharacterItem? characterItem;

    private AudioFeedback? _audioFeedback;
    private float _zoneTimer;
    private int _clipIndex;
    private int _lastCountedStep = -1;
    private CharacterBrainBase? _brain;
    private bool _brainLooked;
    private CharacterPersistData? _data;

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

    /// <summary>The brain's side of the character (item, animator, pile, record).</summary>
    public ICharacterProps? CharacterPropsProps => Brain;

    /// <summary>The item of the brain, else the character's own.</summary>
    public CharacterItem? Item => Brain?.characterItem ?? characterItem;

    /// <summary>The saved record of the character's item (the brain's, else looked up once).</summary>
    public CharacterPersistData? Data => Brain?.PersistData ?? (_data ??= LoadData());

    /// <summary>Whether the character carries a pile (drives its carrying pose).</summary>
    public bool IsCarrying { get; private set; }

    /// <summary>The number of items and capacity last shown by the pile feedback.</summary>
    public (int Count, int Capacity) LastFeedback { get; private set; }

    /// <summary>The pitch the last pile feedback played at.</summary>
    public float LastPitch { get; private set; }

    /// <summary>True once the character has stood still inside a storage's zone for the game settings' wait.</summary>
    public bool IsZoneWaitCompleted { get; set; }

    /// <summary>The character stands still: its movement magnitude is within ±0.02.</summary>
    public virtual bool isCharacterStopped => Brain is not { } brain || MathF.Abs(brain.Magnitude) <= 0.02f;

    /// <summary>Seconds a character stands still in a zone before it works there.</summary>
    public static float ZoneWaitDuration => GameSettings.Current?.characterZoneWaitDuration ?? DefaultZoneWait;

    protected override void Awake()
    {
        _audioFeedback = feedbacks?.GetFeedback<AudioFeedback>();
        audioSource ??= GetComponentInChildren<AudioSource>();
    }

    /// <summary>The money shows on the framework menu from the first frame.</summary>
    protected override void Start() => FindFirstObjectByType<MenuManager>()?.SetMoneyText(IdleInventory.TotalMoney);

    /// <summary>The record of the character's item, made when the inventory has none.</summary>
    public CharacterPersistData? LoadData()
    {
        if (Item is not { } item)
            return null;
        CharacterPersistData? record = IdleInventory.GetCharacterData(item);
        if (record is null)
        {
            record = new CharacterPersistData(item);
            IdleInventory.CombineCharacterRemoteConfigs(record);
        }
        return record;
    }

    /// <summary>Hands the brain the inventory's record of its item.</summary>
    public void InitCharacterPersistData()
    {
        if (CharacterPropsProps is { CharacterItem: { } item } props)
            props.PersistData = IdleInventory.GetCharacterData(item) ?? props.PersistData;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!isCharacterStopped)
        {
            _zoneTimer = 0f;
            IsZoneWaitCompleted = false;
        }
        else if (other.gameObject.CompareTag(Storage.ZoneTag))
        {
            // Two colliders of one character inside a zone count one physics step once.
            int step = StepIndex;
            if (step != _lastCountedStep)
            {
                _lastCountedStep = step;
                _zoneTimer += Time.fixedDeltaTime;
            }
            if (_zoneTimer >= ZoneWaitDuration)
                IsZoneWaitCompleted = true;
        }
        if (other.gameObject.CompareTag(ResourceItemTag))
            PickUp(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.gameObject.CompareTag(Storage.ZoneTag))
            return;
        _zoneTimer = 0f;
        IsZoneWaitCompleted = false;
    }

    private static int StepIndex => (int)MathF.Round(Time.fixedTime / Time.fixedDeltaTime);

    private void PickUp(Collider other)
    {
        ResourceItem? item = other.GetComponentInParent<ResourceItem>();
        if (item == null || !item.pickable || item.CurrentState == ResourceItem.State.Collected)
            return;
        // An item the pile cannot carry now (another currency, or no room) stays on the ground for later.
        if (moneyStacker != null && !moneyStacker.CanTake(item))
            return;
        if (characterType == CharacterType.Player)
            FeedbackManager.Instance?.GenerateHaptic(0.1f, 0.1f);
        item.CurrentState = ResourceItem.State.Collected;
        moneyStacker?.AddOneItem(item);
    }

    /// <summary>Pitch mapped from the pile's fill onto <see cref="minPitch"/>..<see cref="maxPitch"/>, unclamped.</summary>
    public float PitchFor(int itemCount, int collectCapacity) =>
        collectCapacity <= 0 ? itemCount : minPitch + (maxPitch - minPitch) * itemCount / collectCapacity;

    /// <summary>The transfer sound at a pitch that rises with the pile, and its haptic, as the switches allow.</summary>
    public virtual void PlayFeedbacks(int count, int capacity)
    {
        LastFeedback = (count, capacity);
        LastPitch = PitchFor(count, capacity);
        if (_audioFeedback != null)
        {
            _audioFeedback.minPitch = LastPitch;
            _audioFeedback.maxPitch = LastPitch;
        }
        feedbacks?.PlayFeedbacksHapticEnabled();
    }

    /// <summary>The next clip on the audio source, wrapping after the last.</summary>
    public void NextClip() => SetClip(_clipIndex + 1);

    /// <summary>The previous clip on the audio source, wrapping before the first.</summary>
    public void PreviousClip() => SetClip(_clipIndex - 1);

    /// <summary>The index of the clip last set.</summary>
    public int ClipIndex => _clipIndex;

    private void SetClip(int index)
    {
        if (clips.Length == 0)
            return;
        _clipIndex = ((index % clips.Length) + clips.Length) % clips.Length;
        if (audioSource != null)
            audioSource.clip = clips[_clipIndex];
    }

    public virtual void SetCarrying(bool carrying)
    {
        IsCarrying = carrying;
        Brain?.CharacterAnimator?.SetCarrying(carrying);
    }
}
