using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Audio;
using Korvath.Engine.Rendering;
using Korvath.Engine.Splines;
using Korvath.Engine.Tweening;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Storages;
using OlvoStudio.Managers;

namespace OlvoStudio.ArcadeIdleSystem.Buildings;

/// <summary>
/// A conveyor machine: every <see cref="itemPullInterval"/> seconds it pulls the top item of its input storage
/// onto the next free belt slot; each slot rides the belt's path, turns its item into the product at the path's
/// stop point and drops the product into the output storage at the path's end. The belt's texture scrolls while
/// anything is on it.
/// </summary>
public sealed class TileMachine : Behaviour
{
    public static readonly int AnimHash = Animator.StringToHash("Anim");

    public float tileOffsetSpeed = 1f;
    public MeshRenderer? tileRenderer;
    /// <summary>Units a second the slots ride the belt.</summary>
    public float itemMoveSpeed = 1.25f;
    public float itemPullInterval = 0.75f;
    public Animator? machineAnimator;
    public ResourceItem? yieldResourceItem;
    public InputStorage? inputStorage;
    public OutputStorage? outputStorage;
    public List<ResourceItem> items = [];
    public List<MachineSlot> slots = [];
    public bool isWorking;

    private MachineSlot? _currentSlot;
    private int _currentSlotIndex;
    private AudioSource? _audioSource;
    private int _outputSlotIndex;
    private int _itemCount;
    private float _pullTimer;
    private float _offset;
    private int _landing;

    /// <summary>Items on the belt now.</summary>
    public int ItemCount => _itemCount;

    /// <summary>Where the next product lands in the output storage's slot pile.</summary>
    public int OutputSlotIndex => _outputSlotIndex;

    /// <summary>Products dropped into the output storage so far.</summary>
    public int DroppedCount { get; private set; }

    /// <summary>Times the machine's animation was fired.</summary>
    public int AnimationCount { get; private set; }

    protected override void Start()
    {
        _audioSource = GetComponent<AudioSource>();
        if (inputStorage != null)
            items = inputStorage.items;
        _currentSlotIndex = 0;
        _currentSlot = slots.Count > 0 ? slots[0] : null;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        MoveBelt(dt);
        if (inputStorage != null && inputStorage.currentState != Storage.State.Empty)
            Pull(dt);
        else
            _pullTimer = 0f;
    }

    private void MoveBelt(float dt)
    {
        if (!isWorking)
        {
            if (_audioSource != null && _audioSource.isPlaying)
                _audioSource.Stop();
            return;
        }
        _offset += dt * tileOffsetSpeed;
        if (_offset >= 1f)
            _offset -= 1f;
        if (tileRenderer?.sharedMaterial is { } material)
            material.mainTextureOffset = new Vector2(0f, _offset);
    }

    private void Pull(float dt)
    {
        _pullTimer += dt;
        if (_pullTimer <= itemPullInterval)
            return;
        // The belt waits while its products would not fit the output or the next slot still carries one:
        // pulling then would drop a product on a full storage or overwrite the slot's item.
        if (_currentSlot == null || _currentSlot.IsBusy || outputStorage == null || _itemCount + _landing + outputStorage.items.Count >= outputStorage.capacity)
            return;
        ResourceItem? item = inputStorage!.PeekLastItem();
        if (item == null)
            return;
        _itemCount++;
        _pullTimer = 0f;
        if (!isWorking)
        {
            isWorking = true;
            if (_audioSource != null && PersistManager.Instance is not { SoundsEnabled: false })
                _audioSource.Play();
        }
        _currentSlot.StartSpline(itemMoveSpeed, item);
        inputStorage.TakeLastItem(_currentSlot.transform, 1f, 0.2f);
        _currentSlotIndex = (_currentSlotIndex + 1) % slots.Count;
        _currentSlot = slots[_currentSlotIndex];
    }

    public void AnimateMachine()
    {
        AnimationCount++;
        machineAnimator?.SetTrigger(AnimHash);
    }

    /// <summary>Starts the output pile over once it has reached the storage's capacity.</summary>
    public void ResetIndex()
    {
        if (outputStorage != null && _outputSlotIndex >= outputStorage.capacity)
            _outputSlotIndex = 0;
    }

    /// <summary>One item fewer on the belt; the machine stops with the last.</summary>
    public void DecreaseItemCount()
    {
        _itemCount = Math.Max(0, _itemCount - 1);
        if (_itemCount == 0)
            isWorking = false;
        _outputSlotIndex++;
    }

    internal void Launched() => _landing++;

    internal void Landed(bool added)
    {
        _landing = Math.Max(0, _landing - 1);
        if (added)
            DroppedCount++;
    }
}

/// <summary>
/// One slot of a conveyor: rides the belt's path with its item, and at the path's stop point turns the item into
/// the machine's product, at the path's end drops it into the output storage and goes back to the start.
/// </summary>
public sealed class MachineSlot : Behaviour
{
    public const float DropJumpDuration = 0.5f;

    public TileMachine? machine;
    public SplineFollower? splineController;

    private ResourceItem? _resourceItem;
    private GameObject? _itemObject;
    private Vector3 _dropOffset;
    private int _pileHeight;
    private Action<SplineFollower, int>? _onStop;
    private Action<SplineFollower>? _onEnd;
    private SplineFollower? _listened;

    /// <summary>The item the slot carries, if any.</summary>
    public ResourceItem? Item => _resourceItem;

    /// <summary>The slot is riding the belt or still has an item on it.</summary>
    public bool IsBusy => _resourceItem != null || (splineController != null && splineController.enabled);

    protected override void Awake()
    {
        _onStop = OnStopPoint;
        _onEnd = OnEnd;
    }

    protected override void OnEnable() => Listen();

    protected override void OnDisable()
    {
        if (_listened == null)
            return;
        _listened.StopPointReached -= _onStop;
        _listened.EndReached -= _onEnd;
        _listened = null;
    }

    // The follower may be set after the slot was enabled (a scene wires it after adding the slot).
    private void Listen()
    {
        if (splineController == null || _listened == splineController)
            return;
        OnDisable();
        _listened = splineController;
        _listened.StopPointReached += _onStop;
        _listened.EndReached += _onEnd;
    }

    protected override void Start()
    {
        Listen();
        ResetSpline();
    }

    private void OnStopPoint(SplineFollower follower, int index)
    {
        TriggerMachineAnimation();
        CraftItem();
    }

    private void OnEnd(SplineFollower follower) => DropToOutputStorage();

    /// <summary>Carries <paramref name="item"/> along the belt at <paramref name="speed"/>.</summary>
    public void StartSpline(float speed, ResourceItem item)
    {
        _resourceItem = item;
        _itemObject = item.gameObject;
        if (splineController == null)
            return;
        splineController.speed = speed;
        splineController.enabled = true;
    }

    public void TriggerMachineAnimation() => machine?.AnimateMachine();

    /// <summary>Replaces the carried item with a new product at the slot.</summary>
    public void CraftItem()
    {
        if (_resourceItem == null || machine?.yieldResourceItem is not { } template)
            return;
        ResourceItem.ReleaseItem(_resourceItem);
        ResourceItem product = Storage.Spawn(template, transform.position);
        product.transform.SetParent(transform, true);
        product.transform.localPosition = Vector3.Zero;
        _resourceItem = product;
        _itemObject = product.gameObject;
    }

    /// <summary>Jumps the carried item onto the output pile, then hands it to the storage.</summary>
    public void DropToOutputStorage()
    {
        if (_resourceItem == null || machine?.outputStorage is not { } output)
        {
            ResetSpline();
            return;
        }
        machine.ResetIndex();
        Transform pile = output.slots.Count > 0 ? output.slots[0] : output.transform;
        ResourceItem item = _resourceItem;
        _resourceItem = null;
        _itemObject = null;
        Transform t = item.transform;
        _pileHeight = pile.childCount;
        t.SetParent(pile, true);
        _dropOffset = new Vector3(0f, item.itemSize.Y * _pileHeight, 0f);
        t.TweenLocalJump(_dropOffset, 1f, 1, DropJumpDuration).SetEase(Ease.Linear)
            .OnComplete(() => AddResourceItem(item));
        machine.Launched();
        machine.DecreaseItemCount();
        ResetSpline();
    }

    /// <summary>Puts a dropped product into the output storage at once (back to its pool when the storage filled meanwhile).</summary>
    public void AddResourceItem(ResourceItem? item = null)
    {
        item ??= _resourceItem;
        if (item == null || machine?.outputStorage is not { } output)
            return;
        if (output.IsFull)
        {
            machine.Landed(false);
            ResourceItem.ReleaseItem(item);
            return;
        }
        output.AddItem(item);
        machine.Landed(true);
    }

    private void ResetSpline()
    {
        if (splineController == null)
            return;
        splineController.speed = 0f;
        splineController.SetPath(splineController.path, 0f);
        splineController.enabled = false;
    }
}
