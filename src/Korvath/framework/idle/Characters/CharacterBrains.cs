/*
 * Moves the kit's workers and customers and spawns the workers. A shared base ties each character
 * to its saved record. A worker's Start sorts storages into outputs and inputs. From then on its
 * Update runs SelectTarget while it has no task, which ends in GoTo or Sleep, and CheckTask while
 * it has one. The worker only walks and tells its stack which storage it is heading for; it moves
 * no items itself. WorkerManager spawns through CharacterSpawner.Instance and does nothing while
 * there is none.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using OlvoStudio.ArcadeIdleSystem.Buildings;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Data;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Stacks;
using OlvoStudio.ArcadeIdleSystem.Storages;
using OlvoStudio.Utilities;

namespace OlvoStudio.ArcadeIdleSystem.Characters;

/// <summary>
/// The worker's state selects the end test in CheckTask: a collecting trip and a dropping trip
/// finish under opposite conditions. Sleeping is the state a worker starts in.
/// </summary>
public enum AIStates
{
    Sleeping = 0,
    GoingToCollect = 1,
    GoingToDrop = 2,
}

/// <summary>What the parts of a kit character ask of its brain.</summary>
public interface ICharacterProps
{
    CharacterItem? CharacterItem { get; }
    CharacterAnimator? CharacterAnimator { get; }
    IdleStack? Stacker { get; }
    CharacterPersistData? PersistData { get; set; }
}

/// <summary>
/// The moving part of a kit character. <see cref="Magnitude"/> stands for the animator's movement float: the
/// character counts as standing still while it is within ±0.02.
/// </summary>
public abstract class CharacterBrainBase : Behaviour, ICharacterProps
{
    public CharacterItem? characterItem;
    private IdleStack? _stacker;
    private Character? _character;
    private CharacterAnimator? _animator;
    /// <summary>
    /// Remembers that the search was made, even when it found nothing, so a model without an
    /// animator is not searched again at every read.
    /// </summary>
    private bool _animatorLooked;

    public CharacterItem? CharacterItem => characterItem;

    /// <summary>The animator of the model below the brain, looked up once.</summary>
    public CharacterAnimator? CharacterAnimator
    {
        get
        {
            if (!_animatorLooked)
            {
                _animator = GetComponentInChildren<CharacterAnimator>();
                _animatorLooked = true;
            }
            return _animator;
        }
    }

    /// <summary>
    /// Unlike the animator, a missing stack is searched for again at each read, so one attached
    /// later is still found.
    /// </summary>
    public IdleStack? Stacker => _stacker ??= GetComponentInChildren<IdleStack>();

    public Character? Character => _character ??= GetComponent<Character>();

    public CharacterPersistData? PersistData { get; set; }

    /// <summary>Speed of the movement this frame (the animator's "Magnitude").</summary>
    public float Magnitude { get; protected set; }

    public abstract void OnCharacterLevelUpgrade(object? payload);

    protected override void Start() => InitProperties();

    /// <summary>
    /// Takes the inventory's record for the item, or makes a fresh one from the item and applies
    /// the remote values to it. Without an item the brain has no record, so readers of PersistData
    /// must allow for null.
    /// </summary>
    public virtual void InitProperties()
    {
        if (characterItem == null)
            return;
        PersistData = IdleInventory.GetCharacterData(characterItem);
        if (PersistData is null)
        {
            PersistData = new CharacterPersistData(characterItem);
            LoadRemoteConfig();
        }
    }

    /// <summary>
    /// A fault while merging must not escape: InitProperties runs during Start, and overrides go on
    /// to use the record afterwards.
    /// </summary>
    public void LoadRemoteConfig()
    {
        try
        {
            if (PersistData is not null)
                IdleInventory.CombineCharacterRemoteConfigs(PersistData);
        }
        catch (Exception)
        {
            // the item's own defaults stay
        }
    }
}

/// <summary>
/// A hired worker: walks on the navigation mesh to the fullest output storage it can collect from, then to the
/// emptiest input storage that takes what it carries; sleeps (with its marker) when nothing fits.
/// </summary>
public sealed class WorkerAI : CharacterBrainBase
{
    public GameObject? sleepingParticle;
    public IdleStack? idleStack;
    /// <summary>
    /// When true, only the storages listed by hand are sorted at Start and the scene is not
    /// searched.
    /// </summary>
    public bool useCustomStorageList;
    public List<Storage> storages = [];

    private NavAgent? _agent;
    private Transform? _target;
    private Storage? _currentStorage;
    private AIStates _state = AIStates.Sleeping;
    private bool _hasTask;
    private readonly List<Storage> _outputs = [];
    private readonly List<Storage> _inputs = [];
    /// <summary>
    /// Scratch list shared by both searches in SelectTarget and kept to avoid an allocation per
    /// search; its content means nothing between calls.
    /// </summary>
    private readonly List<Storage> _candidates = [];

    public IReadOnlyList<Storage> OutputStorages => _outputs;
    public IReadOnlyList<Storage> InputStorages => _inputs;
    public Storage? CurrentStorage => _currentStorage;
    public Transform? CurrentTarget => _target;

    public NavAgent? Agent => _agent ??= GetComponent<NavAgent>();

    /// <summary>
    /// Setting the state has effects beyond the field. Sleeping shows the marker and stops the
    /// agent by clearing its velocity and aiming it at its own position; any other state only hides
    /// the marker. GoTo therefore sets the destination itself.
    /// </summary>
    public AIStates CurrentState
    {
        get => _state;
        set
        {
            _state = value;
            if (value == AIStates.Sleeping)
            {
                sleepingParticle?.SetActive(true);
                if (Agent is { } agent)
                {
                    agent.velocity = Vector3.Zero;
                    agent.SetDestination(transform.position);
                }
            }
            else
            {
                sleepingParticle?.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Clearing the task also forgets the storage, the target and the stack's currentStorage, so
    /// that the three never outlive it. The state is left alone: it keeps its walking value until
    /// SelectTarget chooses again on the next frame.
    /// </summary>
    public bool HasTask
    {
        get => _hasTask;
        set
        {
            _hasTask = value;
            if (!value)
            {
                _currentStorage = null;
                _target = null;
                if (Stack is { } stack)
                    stack.currentStorage = null;
            }
        }
    }

    /// <summary>
    /// A stack assigned to idleStack wins; otherwise the one found below the brain is stored there.
    /// </summary>
    private IdleStack? Stack => idleStack ??= Stacker;

    /// <summary>Gathers the scene's storages once everything built with the worker exists.</summary>
    protected override void Start()
    {
        base.Start();
        if (!useCustomStorageList)
        {
            Storage[] all = FindObjectsByType<Storage>();
            // Only active storages carrying the zone tag are taken; those of buildings unlocked
            // later arrive through OnBuildingUnlocked.
            for (int i = 0; i < all.Length; i++)
                if (all[i].gameObject.activeInHierarchy && all[i].gameObject.CompareTag(Storage.ZoneTag))
                    storages.Add(all[i]);
        }
        for (int i = 0; i < storages.Count; i++)
            Sort(storages[i]);
    }

    /// <summary>
    /// Files a storage under outputs or inputs, leaving out currency and trash storages so that a
    /// worker never chooses them as a target. A null matches no case, and the Contains checks keep
    /// a storage that is reported twice from being listed twice, which would double its chance in
    /// the random pick.
    /// </summary>
    private void Sort(Storage? storage)
    {
        switch (storage)
        {
            case OutputStorage output when output is not CurrencyStorage && !_outputs.Contains(output):
                _outputs.Add(output);
                break;
            case InputStorage input when input is not TrashStorage && !_inputs.Contains(input):
                _inputs.Add(input);
                break;
        }
    }

    /// <summary>
    /// A frame either checks the task or looks for one. When CheckTask ends a task, the next target
    /// is therefore chosen one frame later.
    /// </summary>
    protected override void Update()
    {
        if (_hasTask)
            CheckTask();
        else
            SelectTarget();
        Magnitude = Agent?.velocity.Length() ?? 0f;
        CharacterAnimator?.SetFloat(MagnitudeName, Magnitude);
    }

    /// <summary>
    /// The parameter name comes from the enum member, so renaming that member changes the string
    /// sent to the animator.
    /// </summary>
    private const string MagnitudeName = nameof(CharacterAnimationParams.Magnitude);

    /// <summary>
    /// Collecting comes first: a partly filled stack keeps visiting outputs until it is full or no
    /// output fits, and only then goes to drop.
    /// </summary>
    private void SelectTarget()
    {
        IdleStack? stack = Stack;
        if (stack == null)
            return;
        if (stack.CurrentStackState != StackStates.Full)
        {
            _candidates.Clear();
            // Starting at -1 lets the first fitting storage win whatever its count. With counts 3,
            // 7 and 7, the 3 is listed first, the first 7 clears the list, the second 7 joins it,
            // and one of the two is drawn at random.
            int most = -1;
            for (int i = 0; i < _outputs.Count; i++)
            {
                Storage s = _outputs[i];
                if (s.currentState == Storage.State.Empty || !s.gameObject.activeInHierarchy || !s.HasCurrency(stack.collectibleCurrencies))
                    continue;
                int count = s.items.Count;
                if (count > most)
                {
                    most = count;
                    _candidates.Clear();
                }
                if (count == most)
                    _candidates.Add(s);
            }
            if (_candidates.Count > 0)
            {
                GoTo(_candidates[Rng.Range(0, _candidates.Count)], AIStates.GoingToCollect);
                return;
            }
            // Nothing to collect and nothing carried, so there is no drop to look for either. A
            // partly filled stack falls through to the inputs.
            if (stack.CurrentStackState == StackStates.Empty)
            {
                Sleep();
                return;
            }
        }
        _candidates.Clear();
        // The mirror of the search above, with the smallest count winning. It matches the
        // currencies the stack holds now, not those it could collect.
        int fewest = int.MaxValue;
        for (int i = 0; i < _inputs.Count; i++)
        {
            Storage s = _inputs[i];
            if (s.currentState == Storage.State.Full || !s.gameObject.activeInHierarchy || !s.HasCurrency(stack.OwnedCurrencies))
                continue;
            int count = s.items.Count;
            if (count < fewest)
            {
                fewest = count;
                _candidates.Clear();
            }
            if (count == fewest)
                _candidates.Add(s);
        }
        if (_candidates.Count > 0)
            GoTo(_candidates[Rng.Range(0, _candidates.Count)], AIStates.GoingToDrop);
        else
            Sleep();
    }

    /// <summary>
    /// Runs every frame while nothing fits. The state is set only on the change to sleeping, so the
    /// agent is not stopped anew each time; otherwise it is enough to keep the marker shown.
    /// </summary>
    private void Sleep()
    {
        if (_state != AIStates.Sleeping)
            CurrentState = AIStates.Sleeping;
        else
            sleepingParticle?.SetActive(true);
        HasTask = false;
    }

    private void GoTo(Storage storage, AIStates state)
    {
        _currentStorage = storage;
        // Walks to the storage's trigger when it has one, otherwise to the storage itself.
        _target = storage.trigger != null ? storage.trigger.transform : storage.transform;
        if (Stack is { } stack)
            stack.currentStorage = storage;
        Agent?.SetDestination(_target.position);
        _hasTask = true;
        CurrentState = state;
    }

    /// <summary>
    /// A collecting trip ends when the storage is empty or the stack full. A dropping trip ends
    /// when the storage is full, the stack empty, or nothing carried is accepted any more: a worker
    /// holding two currencies leaves once the one this storage takes is gone.
    /// </summary>
    private void CheckTask()
    {
        IdleStack? stack = Stack;
        Storage? storage = _currentStorage;
        bool over = _state switch
        {
            AIStates.GoingToCollect => storage == null || storage.currentState == Storage.State.Empty || stack?.CurrentStackState == StackStates.Full,
            AIStates.GoingToDrop => storage == null || storage.currentState == Storage.State.Full || stack?.CurrentStackState == StackStates.Empty
                || stack == null || !storage.HasCurrency(stack.OwnedCurrencies),
            _ => true,
        };
        if (over)
            HasTask = false;
    }

    /// <summary>
    /// Reacts only to its own item, and copies the speed because the agent does not read the
    /// record.
    /// </summary>
    public override void OnCharacterLevelUpgrade(object? payload)
    {
        if (payload is CharacterItem item && item == characterItem && Agent is { } agent && PersistData is { } data)
            agent.speed = data.movementSpeed;
    }

    /// <summary>Adds the storages of a building just unlocked.</summary>
    public void OnBuildingUnlocked(object? payload)
    {
        // A producer gives its output, and a crafter its input as well; any other building counts
        // only if a TileMachine is found in it.
        if (payload is Producer producer)
        {
            Sort(producer.outputStorage);
            if (producer is Crafter crafter)
                Sort(crafter.inputStorage);
        }
        else if (payload is Building building && building.GetComponentInChildren<TileMachine>() is { } machine)
        {
            Sort(machine.inputStorage);
            Sort(machine.outputStorage);
        }
    }
}

/// <summary>A customer walking the roads; it has nothing of its own to upgrade.</summary>
public sealed class CustomerBrain : CharacterBrainBase
{
    private Korvath.Engine.Splines.SplineFollower? _follower;

    public override void OnCharacterLevelUpgrade(object? payload)
    {
    }

    protected override void Update()
    {
        _follower ??= GetComponent<Korvath.Engine.Splines.SplineFollower>();
        // Turns the distance of the last step into a speed: 0.1 units in 0.02 s gives 5. A frame
        // without elapsed time reads 0 instead of dividing by zero.
        Magnitude = _follower == null || Time.deltaTime <= 0f ? 0f : _follower.LastStep / Time.deltaTime;
    }
}

/// <summary>Creates characters from their items' templates.</summary>
public sealed class CharacterSpawner : Singleton<CharacterSpawner>
{
    /// <summary>A copy of the item's template under this spawner's root at <paramref name="spawnPoint"/>; none without a template.</summary>
    public GameObject? CreateCharacter(CharacterItem? item, Transform spawnPoint)
    {
        if (item?.template == null)
            return null;
        GameObject copy = Instantiate(item.template, transform.root);
        copy.SetActive(true);
        copy.transform.position = spawnPoint.position;
        copy.transform.rotation = spawnPoint.localRotation;
        // The agent is warped as well, so that its own position agrees with the transform set
        // above.
        if (copy.GetComponent<NavAgent>() is { } agent)
            agent.Warp(spawnPoint.position);
        return copy;
    }
}

/// <summary>Recreates the bought workers at scene start and spawns one for each new hire.</summary>
public sealed class WorkerManager : Behaviour
{
    public Transform? spawnPoint;

    protected override void Start() => PrepareCharacters();

    /// <summary>
    /// Spawns buyCount workers per record, so 3 gives three and 0 none. It does not look for
    /// workers already present: a second call adds another full set.
    /// </summary>
    public void PrepareCharacters()
    {
        if (spawnPoint == null || CharacterSpawner.Instance is not { } spawner)
            return;
        foreach (CharacterPersistData record in IdleInventory.Characters.Values)
            for (int i = 0; i < record.buyCount; i++)
                spawner.CreateCharacter(record.IdleItem, spawnPoint);
    }

    /// <summary>
    /// Spawns a single worker and leaves buyCount untouched; counting the purchase is up to the
    /// caller's side.
    /// </summary>
    public void OnCharacterBuy(object? payload)
    {
        if (payload is CharacterItem item && spawnPoint != null)
            CharacterSpawner.Instance?.CreateCharacter(item, spawnPoint);
    }
}
