/*
 * Keeps carried items in two records that must agree: one stack per currency, which decides what
 * comes off next, and one list in collecting order, whose index serves as the slot index. Start
 * reads the capacity, sizes the tower, builds slots, joints and empty piles, and only then puts
 * down the starting items. From then on OnTriggerStay drives the transfers, throttled by two timer
 * flags. Methods that add or remove items then assign CurrentCapacity, which refreshes the owned
 * currencies and the fill state. Upgrades enter through OnCharacterLevelUpgrade, which rereads the
 * character record and extends the tower.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweening;
using OlvoStudio.ArcadeIdleSystem.Animations;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Data;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Storages;
using OlvoStudio.Managers;

namespace OlvoStudio.ArcadeIdleSystem.Stacks;

/// <summary>Fill state of a carried pile.</summary>
public enum StackStates
{
    Empty = 0,
    Idle = 1,
    Full = 2,
}

/// <summary>
/// The pile an idle character carries: it takes items one by one from output storages and loose pick-ups,
/// hands them one by one to input storages, throws them at buildings and can be emptied into the trash. Each
/// item sits in a slot of a tower built at start from the capacity: rigid, swinging on hinge joints, hanging
/// on fixed joints, or a chain of follower nodes.
/// </summary>
public class IdleStack : Behaviour
{
    /// <summary>
    /// Decides the side on which the columns of a 2D tower grow: Back goes towards negative z, Hand
    /// towards positive z. Hand also makes SetStackStates report carrying to the character and show
    /// the trash UI.
    /// </summary>
    public enum StackPlaces
    {
        Back = 0,
        Hand = 1,
    }

    public enum StackTypes
    {
        SingleTower = 0,
        MultipleTower2D = 1,
        MultipleTower3D = 2,
    }

    public enum TowerMovements
    {
        Solid = 0,
        Hinged = 1,
        Fixed = 2,
        Lerp = 3,
    }

    public enum MaxLetterType
    {
        OnLastSlot = 0,
        OnHead = 1,
    }

    /// <summary>The id of the player's own character item.</summary>
    public const string PlayerCharacterId = "you";

    public StackPlaces stackPlace;
    public Transform? firstStackTransform;
    public StackTypes stackType;
    /// <summary>
    /// Overwritten by ApplyStackType for a single tower, and for a 2D tower whose height × width is
    /// below the capacity; a 3D tower uses it as set.
    /// </summary>
    public int maxHeightItemAmount;
    public int maxWidthItemAmount = 5;
    public int maxLengthItemAmount = 5;
    public float reArrangeDuration = 0.1f;
    public float eraseDuration = 0.1f;
    /// <summary>
    /// Replaced at Start by the stored money total when that is above zero and a start item is set.
    /// </summary>
    public int startingItemCount;
    public ResourceItem? startResourceItem;
    public CharacterItem? characterItem;
    /// <summary>
    /// Items of this currency are money: AddOneItem credits their value to the inventory and
    /// DropResourceItem debits it. The other ways off the pile leave the money alone.
    /// </summary>
    public Currency? economyCurrency;
    /// <summary>
    /// Each entry gets an empty pile at Start, and the template of the first entry supplies the
    /// item size that spaces the slots.
    /// </summary>
    public List<Currency> collectibleCurrencies = [];
    public TowerMovements towerMovement;
    public float minAngle = -10f;
    public float maxAngle = 10f;
    public float motorTargetVel;
    public float motorForce = 1f;
    public float massScale = 0.7f;
    public float connectedMassScale = 0.5f;
    public float slotDrag;
    public Transform? nodesParent;
    public Vector3 nodeLerpOffset = new(0f, 0.18f, 0f);
    /// <summary>
    /// When true, the flight to a storage lasts as long as the drop delay; otherwise it lasts
    /// dropAnimationSpeed.
    /// </summary>
    public bool isDropAnimationEqualToCollectSpeed = true;
    public float dropAnimationSpeed = 0.3f;
    public Character? character;
    /// <summary>
    /// While set, an AI character trades with this storage only; null lets it use whichever storage
    /// zone it stands in.
    /// </summary>
    public Storage? currentStorage;
    public MaxLetterType maxLetterType;
    public GameObject? maxMarker;
    public float maxMarkerOffset = 1f;
    public bool canStackDifferentSizedItems;
    public float offset;

    private int _collectCapacity = 10;
    /// <summary>
    /// Counts the items on the pile, despite the name; the limit is _collectCapacity.
    /// </summary>
    private int _currentCapacity;
    private float _collectDuration = 0.3f;
    private float _dropDuration = 0.3f;
    /// <summary>
    /// A key means the pile carries that currency, even while its stack is empty; items of a
    /// currency without a key are refused.
    /// </summary>
    private readonly Dictionary<Currency, Stack<ResourceItem>> _resourceItems = [];
    /// <summary>
    /// Collecting order across the currencies, lowest item first. Because a drop picks by currency,
    /// the item that leaves may sit in the middle of this list.
    /// </summary>
    private readonly List<ResourceItem> _allResItems = [];
    private readonly List<Currency> _ownedCurrencies = [];
    /// <summary>
    /// Flat list in creation order, filled column by column for flat towers and layer by layer for
    /// the 3D block.
    /// </summary>
    private readonly List<Transform> _slots = [];
    /// <summary>
    /// The same slots grouped by column, bottom row first. CreateTower fills it and ForEachCell
    /// walks it to link each slot to the one below; the 3D block does not enter it.
    /// </summary>
    private readonly List<List<Transform>> _collectStorageList = [];
    private StackStates _currentStackState = StackStates.Empty;
    private bool _canCollect = true;
    private bool _canDrop = true;
    private Vector3 _firstStackPosition;
    private Vector3 _sampleItemSize;
    /// <summary>
    /// Local z and, in the next field, local y at which CreateTower puts its next slot. They
    /// outlive the call, so a single tower grows on from its top after an upgrade.
    /// </summary>
    private float _currentWidth;
    private float _currentHeight;
    private Character? _character;
    private bool _characterLooked;
    private Rigidbody? _body;
    private Action? _collectTimerEnd;
    private Action? _dropTimerEnd;
    private Action? _activateMaxMarker;

    public int CollectCapacity => _collectCapacity;

    /// <summary>
    /// Assign only after _allResItems has been changed: the setter rebuilds the owned currencies
    /// from that list and then derives the fill state from the new count.
    /// </summary>
    public int CurrentCapacity
    {
        get => _currentCapacity;
        set
        {
            _currentCapacity = value;
            RefreshOwnedCurrencies();
            SetStackStates();
        }
    }

    public StackStates CurrentStackState => _currentStackState;

    public IReadOnlyList<Transform> Slots => _slots;

    public IReadOnlyList<ResourceItem> AllResItems => _allResItems;

    public IReadOnlyList<Currency> OwnedCurrencies => _ownedCurrencies;

    public bool CanCollect => _canCollect;

    public bool CanDrop => _canDrop;

    public float CollectDuration => _collectDuration;

    public int TowerWidth => maxWidthItemAmount;

    public int TowerHeight => maxHeightItemAmount;

    /// <summary>The owning character: the setting, else the first one among the parents.</summary>
    public Character? Character
    {
        get
        {
            if (character != null)
                return character;
            // The parents are searched once; a failed search is remembered too, so a character
            // added above later is not noticed.
            if (!_characterLooked)
            {
                _characterLooked = true;
                _character = GetComponentInParent<Character>();
            }
            return _character;
        }
    }

    private Transform First => firstStackTransform != null ? firstStackTransform : transform;

    /// <summary>
    /// Matches on the saved record or on the item asset, so it also works for a stack whose
    /// character has no record. It gates the feedbacks, the marker detaching and the onboarding
    /// targets.
    /// </summary>
    private bool IsPlayerStack => Character?.Data?.id == PlayerCharacterId || characterItem?.id == PlayerCharacterId;

    /// <summary>The smallest k ≥ 1 with k × k &gt; <paramref name="n"/>.</summary>
    public static int FindBiggestSquareOfNumber(int n)
    {
        // The comparison is strict, so a perfect square moves on to the next side: 9 gives 4, 10
        // gives 4 and 16 gives 5. Zero and negative numbers give 1. The long counter keeps k × k
        // from overflowing; for the largest int the loop already ends at 46341.
        for (long k = 1; k < int.MaxValue; k++)
        {
            if (k * k > n)
                return (int)k;
        }
        return 10;
    }

    protected override void Start()
    {
        _collectTimerEnd = () => _canCollect = true;
        _dropTimerEnd = () => _canDrop = true;
        _activateMaxMarker = ActivateMaxMarker;

        _body = GetComponent<Rigidbody>();
        if (_body == null)
        {
            _body = gameObject.AddComponent<Rigidbody>();
            _body.useGravity = false;
            _body.isKinematic = true;
        }
        // Without a currency, a template or a ResourceItem on it the size is zero, and the slots
        // are then built at the same spot.
        _sampleItemSize = collectibleCurrencies.Count > 0 && collectibleCurrencies[0].template?.GetComponent<ResourceItem>() is { } sample
            ? sample.itemSize
            : Vector3.Zero;
        _firstStackPosition = First.localPosition;
        _currentHeight = _firstStackPosition.Y;
        _currentWidth = _firstStackPosition.Z;

        // Must come before ApplyStackType, which derives the tower's dimensions from the capacity
        // read here.
        ApplyProperties();
        if (IdleInventory.TotalMoney > 0 && startResourceItem != null)
            startingItemCount = IdleInventory.TotalMoney;

        _resourceItems.Clear();
        // Must come before the towers are built: it sets their height and width and forces a 3D
        // tower to Solid, which also keeps the joint steps below from running for it.
        ApplyStackType();
        if (towerMovement != TowerMovements.Lerp && stackType != StackTypes.MultipleTower3D)
            CreateTower(0, 0);
        else if (stackType == StackTypes.MultipleTower3D)
            CreateThreeDTower();
        // Joints need the finished slots, since each one connects to the body of the slot below.
        if (towerMovement == TowerMovements.Fixed)
            CreateFixedJoint(0, 0);
        else if (towerMovement == TowerMovements.Hinged)
            CreateHinges(0, 0);

        // The piles must exist before the starting items are put down, because PutStartingItems
        // stops at an item whose currency has no pile. A currency listed twice just gets its pile
        // replaced.
        for (int i = 0; i < collectibleCurrencies.Count; i++)
            _resourceItems[collectibleCurrencies[i]] = new Stack<ResourceItem>();

        if (startingItemCount > 0 && startResourceItem != null)
            PutStartingItems();
    }

    /// <summary>
    /// Picks capacity and transfer time from the saved record when the owner really uses this
    /// character item, else from the item asset, else the defaults 10 and 0.3 seconds. Collecting
    /// and dropping start with the same duration.
    /// </summary>
    private void ApplyProperties()
    {
        int capacity = 10;
        float duration = 0.3f;
        Character? owner = Character;
        if (owner != null && characterItem != null && owner.Item == characterItem && Reloaded(owner) is { } record)
        {
            capacity = record.collectCapacity;
            duration = record.stackDuration;
        }
        else if (characterItem != null)
        {
            capacity = characterItem.collectCapacity;
            duration = characterItem.stackDuration;
        }
        _collectDuration = duration;
        _dropDuration = duration;
        _collectCapacity = capacity;
    }

    /// <summary>
    /// Runs the owner's record initialisation before reading Data; null makes ApplyProperties fall
    /// back to the item asset.
    /// </summary>
    private static CharacterPersistData? Reloaded(Character owner)
    {
        owner.InitCharacterPersistData();
        return owner.Data;
    }

    private void ApplyStackType()
    {
        switch (stackType)
        {
            case StackTypes.SingleTower:
                maxWidthItemAmount = 1;
                maxHeightItemAmount = _collectCapacity;
                break;
            case StackTypes.MultipleTower2D:
                // A configured grid that is large enough stays. Otherwise it becomes a square: 5
                // wide and 0 high holds 0 of 10, so the side is 4 and the grid has 16 cells.
                if (maxHeightItemAmount * maxWidthItemAmount < _collectCapacity)
                {
                    int side = FindBiggestSquareOfNumber(_collectCapacity);
                    maxHeightItemAmount = side;
                    maxWidthItemAmount = side;
                }
                break;
            case StackTypes.MultipleTower3D:
                towerMovement = TowerMovements.Solid;
                canStackDifferentSizedItems = false;
                break;
        }
    }

    /// <summary>
    /// Fills the pile without animation and without crediting money, since the count may itself
    /// come from the stored total. A total of 12 with a capacity of 10 puts down 10 items.
    /// </summary>
    private void PutStartingItems()
    {
        _currentStackState = StackStates.Idle;
        while (_currentCapacity < startingItemCount && _currentStackState != StackStates.Full && _currentCapacity < _collectCapacity)
        {
            ResourceItem item = Storage.Spawn(startResourceItem!, First.position);
            // Further spawns would have the same currency, so one refused item ends the filling,
            // and it is released rather than left in the scene.
            if (item.currency is null || !_resourceItems.TryGetValue(item.currency, out Stack<ResourceItem>? pile))
            {
                ResourceItem.ReleaseItem(item);
                return;
            }
            // Runs while the count still excludes this item, because the old count is the index of
            // the free slot: the first item goes to slot 0.
            ChangeParent(item);
            pile.Push(item);
            _allResItems.Add(item);
            item.transform.localPosition = Vector3.Zero;
            item.transform.localRotation = Quaternion.Identity;
            CurrentCapacity = _currentCapacity + 1;
        }
    }

    // Towers.

    /// <summary>Builds the slots of columns <paramref name="x"/>.. and rows <paramref name="y"/>.. that do not exist yet.</summary>
    public void CreateTower(int x, int y)
    {
        float itemHeight = _sampleItemSize.Y;
        float itemDepth = _sampleItemSize.Z;
        for (int column = Math.Max(0, x); column < maxWidthItemAmount; column++)
        {
            while (_collectStorageList.Count <= column)
                _collectStorageList.Add([]);
            List<Transform> cells = _collectStorageList[column];
            if (stackType == StackTypes.MultipleTower2D)
            {
                // Starts above the cells the column already has, so a partly built column
                // continues where it ended. With an item depth of 0.4, column 2 lies at -0.8 from
                // the first position on the back and at +0.8 in the hand.
                _currentHeight = _firstStackPosition.Y + cells.Count * itemHeight;
                _currentWidth = _firstStackPosition.Z + column * (stackPlace == StackPlaces.Back ? -itemDepth : itemDepth);
            }
            // Starting at the number of existing cells lets the method run again after an upgrade
            // without making a slot twice.
            for (int row = cells.Count; row < maxHeightItemAmount; row++)
            {
                if (row < y && cells.Count > row)
                    continue;
                var slot = new GameObject(string.Format(CultureInfo.InvariantCulture, "Slot({0},{1})", column, row));
                slot.transform.SetParent(transform, false);
                slot.transform.localPosition = new Vector3(_firstStackPosition.X, _currentHeight, _currentWidth);
                slot.transform.localRotation = Quaternion.Identity;
                _slots.Add(slot.transform);
                cells.Add(slot.transform);
                _currentHeight += itemHeight;
            }
        }
    }

    /// <summary>Builds a width × length × height block of slots under the first stack transform.</summary>
    public void CreateThreeDTower()
    {
        Transform first = First;
        // Moves the first stack transform itself, so a second call would shift it again. An item
        // width of 0.4 with 5 columns gives a shift of -0.5 on x.
        first.localPosition += new Vector3(-(_sampleItemSize.X * maxWidthItemAmount - 1f) * 0.5f, 0f, 0f);
        float h = 0f;
        for (int layer = 0; layer < maxHeightItemAmount; layer++)
        {
            float l = 0f;
            for (int row = 0; row < maxLengthItemAmount; row++)
            {
                float w = 0f;
                for (int column = 0; column < maxWidthItemAmount; column++)
                {
                    // Slots fill a row along the width, then the next row, then the next layer.
                    // With 5 columns and 5 rows, layer 1, row 2, column 3 has index 25 + 10 + 3 =
                    // 38.
                    var slot = new GameObject(string.Format(CultureInfo.InvariantCulture, "Slot({0},{1},{2})", layer, row, column));
                    slot.transform.SetParent(first, false);
                    slot.transform.localPosition = new Vector3(w, h, l);
                    slot.transform.localRotation = Quaternion.Identity;
                    _slots.Add(slot.transform);
                    w += _sampleItemSize.X;
                }
                l += _sampleItemSize.Z;
            }
            h += _sampleItemSize.Y;
        }
    }

    /// <summary>Every slot from (<paramref name="x"/>, <paramref name="y"/>) on swings on a hinge to the slot below.</summary>
    public void CreateHinges(int x, int y)
    {
        ForEachCell(x, y, (slot, below) =>
        {
            // Gives the slot its body before the row above is visited, since that row connects to
            // it. An existing hinge is reused, so a repeated call only refreshes its settings.
            Rigidbody rb = SlotBody(slot);
            HingeJoint hinge = slot.gameObject.GetComponent<HingeJoint>() ?? slot.gameObject.AddComponent<HingeJoint>();
            hinge.motor = new JointMotor { targetVelocity = motorTargetVel, force = motorForce, freeSpin = hinge.motor.freeSpin };
            hinge.useMotor = true;
            hinge.limits = new JointLimits { min = minAngle, max = maxAngle };
            hinge.useLimits = true;
            hinge.massScale = massScale;
            hinge.connectedMassScale = connectedMassScale;
            hinge.connectedBody = below;
        });
    }

    /// <summary>Every slot from (<paramref name="x"/>, <paramref name="y"/>) hangs on a fixed joint to the slot below.</summary>
    public void CreateFixedJoint(int x, int y)
    {
        ForEachCell(x, y, (slot, below) =>
        {
            Rigidbody rb = SlotBody(slot);
            rb.mass = 0.02f;
            rb.drag = slotDrag;
            FixedJoint joint = slot.gameObject.GetComponent<FixedJoint>() ?? slot.gameObject.AddComponent<FixedJoint>();
            joint.massScale = massScale;
            joint.connectedMassScale = connectedMassScale;
            joint.connectedBody = below;
        });
    }

    private static Rigidbody SlotBody(Transform slot)
    {
        Rigidbody rb = slot.gameObject.GetComponent<Rigidbody>() ?? slot.gameObject.AddComponent<Rigidbody>();
        rb.useGravity = false;
        return rb;
    }

    /// <summary>
    /// Goes from the bottom row upwards because the callback gives each slot the Rigidbody that the
    /// next row looks up. The bottom row connects to the stack's own body, which Start makes
    /// kinematic if it has to add it.
    /// </summary>
    private void ForEachCell(int x, int y, Action<Transform, Rigidbody?> make)
    {
        for (int column = Math.Max(0, x); column < _collectStorageList.Count; column++)
        {
            List<Transform> cells = _collectStorageList[column];
            for (int row = Math.Max(0, y); row < cells.Count; row++)
            {
                Rigidbody? below = row == 0 ? _body : cells[row - 1].gameObject.GetComponent<Rigidbody>();
                make(cells[row], below);
            }
        }
    }

    // Placing and taking.

    private void ChangeParent(ResourceItem item)
    {
        if (towerMovement == TowerMovements.Lerp)
        {
            if (nodesParent == null)
                nodesParent = new GameObject("Nodes Parent").transform;
            var nodeObject = new GameObject("StackNode");
            nodeObject.transform.position = First.position;
            var node = nodeObject.AddComponent<StackNode>();
            // Links to the newest node in the parent, or to the first stack transform when there
            // is none. The new node joins the parent only afterwards, otherwise it would find
            // itself as the last child.
            node.connected = nodesParent.childCount > 0 ? nodesParent.GetChild(nodesParent.childCount - 1) : First;
            node.offset = nodeLerpOffset;
            nodeObject.transform.SetParent(nodesParent, true);
            item.transform.SetParent(nodeObject.transform, true);
            return;
        }
        // The count is still the one without this item. Clamping puts items beyond the last slot
        // into that slot; without slots the item keeps its parent.
        int index = Math.Min(_currentCapacity, _slots.Count - 1);
        if (index >= 0)
            item.transform.SetParent(_slots[index], true);
    }

    /// <summary>Puts one item on the pile (pick-ups and collections call it).</summary>
    /// <summary>Whether <see cref="AddOneItem"/> would take <paramref name="item"/>: the pile carries its currency and has room.</summary>
    public bool CanTake(ResourceItem? item) =>
        item != null && item.currency is { } currency && _resourceItems.ContainsKey(currency) && _currentStackState != StackStates.Full;

    /// <summary>
    /// Puts one item on the pile and lets it jump into its slot. A null item, a currency without a
    /// pile or a full pile ends the call silently, so callers that need to know ask CanTake first.
    /// The pile and the count change at once, while the flight is still running.
    /// </summary>
    public void AddOneItem(ResourceItem item)
    {
        if (item == null || item.currency is null || !_resourceItems.TryGetValue(item.currency, out Stack<ResourceItem>? pile) || _currentStackState == StackStates.Full)
            return;
        Transform t = item.transform;
        // Ends tweens still running on the item, which would otherwise compete with the jump and
        // the turn started below.
        Tween.KillTarget(t);
        // Read before the parent changes, and restored when the jump starts, so the flight begins
        // where the item was picked up.
        Vector3 from = t.position;
        ChangeParent(item);
        pile.Push(item);
        t.TweenRotate(Vector3.Zero, _collectDuration).SetEase(Ease.Linear).OnComplete(() => t.localRotation = Quaternion.Identity);
        t.TweenLocalJump(Vector3.Zero, 1f, 1, _collectDuration).SetEase(Ease.Linear)
            .OnStart(() => t.position = from)
            .OnComplete(() => t.localPosition = Vector3.Zero);
        _allResItems.Add(item);
        CurrentCapacity = _currentCapacity + 1;
        if (item.currency == economyCurrency)
            IdleInventory.EarnMoney(item.value);
    }

    protected override void OnTriggerStay(Collider other)
    {
        // Runs again and again while the colliders overlap, so the two timer flags set the pace of
        // the transfers.
        if (!other.gameObject.CompareTag(Storage.ZoneTag))
            return;
        // Reads the field and not the Character property: a character found only among the parents
        // does not start transfers here.
        if (character == null || !character.IsZoneWaitCompleted)
            return;
        Storage? storage = other.GetComponentInParent<Storage>();
        if (storage == null)
            return;
        if (character.characterType == CharacterType.AI && currentStorage != null && storage != currentStorage)
            return;
        // Input storages receive items and the other storages give them. Each direction has its
        // own timer flag, so a recent collection does not hold up a drop.
        if (storage is InputStorage)
        {
            if (_canDrop)
                DropResourceItem(storage);
        }
        else if (_canCollect)
        {
            CollectResourceItem(storage);
        }
    }

    /// <summary>Takes the top item of <paramref name="storage"/> onto the pile, at most one per collect time.</summary>
    public void CollectResourceItem(Storage storage)
    {
        // The method does not look at _canCollect; the caller must do so to keep the pace. A
        // CurrencyStorage gets past a failed currency check, while a full pile ends the call for
        // any storage.
        bool accepts = storage.HasCurrency(collectibleCurrencies);
        bool full = _currentStackState == StackStates.Full;
        if (!accepts || full)
        {
            if (storage is not CurrencyStorage)
                return;
            if (full)
            {
                if (canStackDifferentSizedItems)
                    ReOrderSlotsBySize();
                return;
            }
        }
        // Only an item the pile can put down is taken: a top item of a currency it does not carry stays where it is.
        bool carriable = storage is CurrencyStorage || (storage.PeekLastItem() is { currency: { } top } && _resourceItems.ContainsKey(top));
        if (storage.currentState != Storage.State.Empty && carriable)
        {
            ResourceItem? item = storage.TakeLastItem(null, 1f, 0.2f);
            if (item != null)
            {
                // The delay starts only once an item has been taken, so standing at an empty
                // storage costs no time.
                _canCollect = false;
                Tween.DelayedCall(_collectDuration, _collectTimerEnd!, unscaled: false).SetLink(gameObject);
                // Feedback gets the count from before this item: taking the fourth item reports 3.
                if (IsPlayerStack)
                    Character?.PlayFeedbacks(_allResItems.Count, _collectCapacity);
                AddOneItem(item);
            }
        }
        if (canStackDifferentSizedItems)
            ReOrderSlotsBySize();
    }

    /// <summary>Hands the top item of each currency <paramref name="storage"/> accepts to it, then waits the drop time.</summary>
    public void DropResourceItem(Storage storage)
    {
        if (!storage.HasCurrency(collectibleCurrencies) || _currentStackState == StackStates.Empty)
            return;
        // One call may hand over an item of several currencies, one each, because the caller tests
        // _canDrop only once. The fill state and the storage's room are checked anew each round,
        // as the previous hand-over changed both.
        for (int c = 0; c < storage.currencies.Count; c++)
        {
            Currency currency = storage.currencies[c];
            if (!_resourceItems.TryGetValue(currency, out Stack<ResourceItem>? pile) || pile.Count == 0
                || _currentStackState == StackStates.Empty || storage.IsFull)
                continue;
            ResourceItem item = pile.Pop();
            // Needs the item still in _allResItems and still under its node, so it comes before
            // the hand-over and the removal.
            if (towerMovement == TowerMovements.Lerp)
                ReArrangeLerpTower(item);
            _canDrop = false;
            Tween.DelayedCall(_dropDuration, _dropTimerEnd!, unscaled: false).SetLink(gameObject);
            if (IsPlayerStack)
                Character?.PlayFeedbacks(_allResItems.Count, _collectCapacity);
            // The index must be read while the item is in the list, and the count stays unchanged
            // until ControlNextItem has compared against it.
            int index = _allResItems.IndexOf(item);
            // Remembered before the hand-over, because the node is found through the item's
            // parent, which the storage may change.
            Transform? oldNode = towerMovement == TowerMovements.Lerp ? item.transform.parent : null;
            float flight = isDropAnimationEqualToCollectSpeed ? _dropDuration : dropAnimationSpeed;
            storage.StartCoroutine(storage.AddItem(item, flight, ProduceMethod.JumpOut));
            if (ControlNextItem(index))
                ReArrangeSlots();
            // ActivateMaxMarker may have parented the marker to the node destroyed below;
            // detaching it first keeps it alive.
            if (IsPlayerStack && maxMarker != null)
                maxMarker.transform.SetParent(null, true);
            _allResItems.Remove(item);
            if (currency == economyCurrency)
                IdleInventory.SpendMoney(item.value);
            if (oldNode != null && oldNode.GetComponent<StackNode>() != null)
                Destroy(oldNode.gameObject);
            CurrentCapacity = _currentCapacity - 1;
        }
        if (canStackDifferentSizedItems)
            ReOrderSlotsBySize();
    }

    /// <summary>
    /// True when something sits above the removed item. It expects the count from before the
    /// removal: of 5 items, index 4 is the top and gives false, while index 2 gives true if slot 3
    /// holds a child. An index of -1, for an item not in the list, gives false.
    /// </summary>
    private bool ControlNextItem(int index) =>
        towerMovement != TowerMovements.Lerp && index >= 0 && index + 1 != _currentCapacity && index + 1 < _slots.Count && _slots[index + 1].childCount > 0;

    /// <summary>Moves every item above an emptied slot down by one slot.</summary>
    public void ReArrangeSlots()
    {
        // Slot 0 is left out because nothing can move below it; with no higher slot occupied the
        // loop below does not run.
        int highest = -1;
        for (int i = _slots.Count - 1; i >= 1; i--)
        {
            if (_slots[i].childCount > 0)
            {
                highest = i;
                break;
            }
        }
        // Works from the top down and passes items along. With slots 0 to 4 and slot 1 emptied,
        // the item of 4 moves into 3, the old item of 3 into 2 and the old item of 2 into 1; slot
        // 1 was empty, so the work ends there.
        for (int i = highest; i >= 1; i--)
        {
            Transform slot = _slots[i];
            Transform below = _slots[i - 1];
            if (slot.childCount == 0)
                continue;
            Transform moved = slot.GetChild(0);
            // Must be read before the move, which itself adds a child to the slot below.
            bool belowWasEmpty = below.childCount == 0;
            moved.SetParent(below, true);
            if (belowWasEmpty)
            {
                moved.TweenLocalMove(Vector3.Zero, reArrangeDuration).SetEase(Ease.Linear);
                return;
            }
            // The slot now holds two items. The one that just arrived is child 1 and slides into
            // place; child 0 is the older one, which the next round moves further down.
            below.GetChild(1).TweenLocalMove(Vector3.Zero, reArrangeDuration).SetEase(Ease.Linear);
        }
    }

    /// <summary>
    /// Takes an item out of the follower chain by linking the node above it to what the item's own
    /// node followed. The top item has nothing above it, so nothing is relinked.
    /// </summary>
    private void ReArrangeLerpTower(ResourceItem item)
    {
        int index = _allResItems.IndexOf(item);
        if (index < 0 || index == _allResItems.Count - 1)
            return;
        StackNode? node = item.transform.parent?.GetComponent<StackNode>();
        StackNode? next = _allResItems[index + 1].transform.parent?.GetComponent<StackNode>();
        if (node == null || next == null)
            return;
        next.connected = node.connected;
        // The lowest node sits right on the first stack transform, so it loses the gap it had
        // above its former neighbour.
        if (next.connected == First)
            next.offset = Vector3.Zero;
        ReOrderSlotsBySize();
    }

    /// <summary>Spaces items of different sizes by the height of the one below plus <see cref="offset"/>.</summary>
    public void ReOrderSlotsBySize()
    {
        if (!canStackDifferentSizedItems || _allResItems.Count == 0)
            return;
        if (towerMovement == TowerMovements.Lerp && _allResItems[0].transform.parent?.GetComponent<StackNode>() is { } lowest)
            lowest.offset = Vector3.Zero;
        for (int i = 1; i < _allResItems.Count && i < _slots.Count; i++)
        {
            ResourceItem upper = _allResItems[i], lower = _allResItems[i - 1];
            upper.CalculateItemSize();
            lower.CalculateItemSize();
            // A lower item 0.3 high with an offset of 0.05 puts the upper one 0.35 above it.
            var gap = new Vector3(0f, lower.itemSize.Y + offset, 0f);
            switch (towerMovement)
            {
                case TowerMovements.Hinged:
                case TowerMovements.Fixed:
                    if (_slots[i].gameObject.GetComponent<Joint>() is { } joint)
                    {
                        // Automatic anchors are switched off so that the joint keeps the gap set
                        // on the next line.
                        joint.autoConfigureConnectedAnchor = false;
                        joint.connectedAnchor = gap;
                    }
                    break;
                case TowerMovements.Solid:
                    // Builds on the slot below, which the previous round has already placed, so
                    // the gaps add up: heights 0.3 and 0.2 with an offset of 0.05 put slot 2 at
                    // 0.6 above slot 0.
                    _slots[i].localPosition = _slots[i - 1].localPosition + gap;
                    break;
                case TowerMovements.Lerp:
                    if (upper.transform.parent?.GetComponent<StackNode>() is { } node)
                        node.offset = node.connected == First ? Vector3.Zero : gap;
                    break;
            }
        }
    }

    /// <summary>Pops the top item of <paramref name="currency"/> off the pile, detached; the money is not touched.</summary>
    public ResourceItem? RemoveOneItem(Currency currency)
    {
        if (!_resourceItems.TryGetValue(currency, out Stack<ResourceItem>? pile) || pile.Count == 0)
            return null;
        ResourceItem item = pile.Pop();
        int index = _allResItems.IndexOf(item);
        Transform? node = item.transform.parent;
        // Detaching comes first for two reasons: destroying the node would take a child item with
        // it, and ReArrangeSlots recognises the gap by the slot having no child.
        item.transform.SetParent(null, true);
        if (node != null && node.GetComponent<StackNode>() != null)
            Destroy(node.gameObject);
        // Both this check and the index rely on the old count, so the list and CurrentCapacity
        // change only after the slots have moved.
        if (ControlNextItem(index))
            ReArrangeSlots();
        _allResItems.Remove(item);
        CurrentCapacity = _currentCapacity - 1;
        if (IsPlayerStack)
            Character?.PlayFeedbacks(_allResItems.Count, _collectCapacity);
        return item;
    }

    /// <summary>Pops the top item of <paramref name="currency"/>, detached; keeps its node and the money.</summary>
    public ResourceItem? TakeLastItem(Currency currency)
    {
        if (!_resourceItems.TryGetValue(currency, out Stack<ResourceItem>? pile) || pile.Count == 0)
            return null;
        // Reports the count that still includes the item, whereas RemoveOneItem reports it after
        // the removal.
        if (IsPlayerStack)
            Character?.PlayFeedbacks(_allResItems.Count, _collectCapacity);
        ResourceItem item = pile.Pop();
        int index = _allResItems.IndexOf(item);
        item.transform.SetParent(null, true);
        if (ControlNextItem(index))
            ReArrangeSlots();
        _allResItems.Remove(item);
        CurrentCapacity = _currentCapacity - 1;
        return item;
    }

    /// <summary>Throws up to <paramref name="amount"/> items of <paramref name="currency"/> at <paramref name="target"/>.</summary>
    public void DropItems(Transform target, Currency currency, int amount)
    {
        if (!_resourceItems.ContainsKey(currency) || _currentStackState == StackStates.Empty)
            return;
        // Asking for more than the pile holds is harmless to the count: with 3 items and an amount
        // of 10, three are thrown and the other rounds get null and do nothing. An amount of zero
        // or less throws nothing.
        for (int i = 0; i < amount; i++)
        {
            ResourceItem? item = RemoveOneItem(currency);
            if (item == null)
                continue;
            // The target position is read at the throw, so the flight does not follow a moving
            // target. Each round has its own item variable, so every callback releases the item it
            // was made for.
            item.transform.TweenJump(target.position, 1f, 1, _dropDuration).SetEase(Ease.Linear).OnComplete(() => ResourceItem.ReleaseItem(item));
        }
    }

    /// <summary>Empties the pile and returns its items, left where they are.</summary>
    public List<ResourceItem> TakeAllItems()
    {
        // Copied before the clearing below, so the caller owns a separate list. The emptied stacks
        // stay registered, and the pile goes on accepting the same currencies.
        var all = new List<ResourceItem>(_allResItems);
        foreach (Stack<ResourceItem> pile in _resourceItems.Values)
            pile.Clear();
        _allResItems.Clear();
        CurrentCapacity = 0;
        return all;
    }

    /// <summary>Empties the pile and shrinks its items away, the last collected first; the money is not touched.</summary>
    public void EraseAllItems()
    {
        // The pile counts as empty at once, so new items can be taken while the old ones are still
        // shrinking.
        List<ResourceItem> all = TakeAllItems();
        StartCoroutine(Erase(all));
    }

    private IEnumerator Erase(List<ResourceItem> all)
    {
        all.Reverse();
        // Half the shrink time makes neighbours overlap: at 0.1 seconds per item the next one
        // starts after 0.05.
        var wait = new WaitForSeconds(eraseDuration * 0.5f);
        for (int i = 0; i < all.Count; i++)
        {
            // An item may have been destroyed during an earlier wait; it is skipped, but its wait
            // still passes.
            if (all[i] != null)
                all[i].Destroy(eraseDuration);
            yield return wait;
        }
    }

    // Upgrades.

    public void OnCharacterLevelUpgrade(object? payload)
    {
        // Upgrades of other characters and payloads of another type are ignored, as is an upgrade
        // while this stack has no character record.
        if (payload is CharacterItem item && Character?.Data is { } record && item.id == record.id)
            ChangeStack();
    }

    /// <summary>Takes the upgraded capacity and speed and grows the tower.</summary>
    public void ChangeStack()
    {
        // Saved before ApplyStackType overwrites them, since they mark where the growth begins.
        int oldHeight = maxHeightItemAmount, oldWidth = maxWidthItemAmount;
        if (Character?.Data is { } record)
            _collectCapacity = record.collectCapacity;
        // Judges the unchanged count against the new limit: 10 items of 10 were Full, and 10 of 15
        // are Idle, so collecting goes on.
        SetStackStates();
        ApplyStackType();
        ChangeCollectSpeed();
        // The block keeps the slots it was built with; items beyond them share the last slot.
        if (stackType == StackTypes.MultipleTower3D)
            return;
        // Starts at the last old column. A single tower growing from 10 to 15 calls this with
        // column 0 and row 10 and gets rows 10 to 14, whose joints then start on row 9.
        CreateTower(oldWidth - 1, oldHeight);
        if (towerMovement == TowerMovements.Fixed)
            CreateFixedJoint(oldWidth - 1, oldHeight);
        else if (towerMovement == TowerMovements.Hinged)
            CreateHinges(oldWidth - 1, oldHeight);
    }

    public void ChangeCollectSpeed()
    {
        // Without a record the present durations stay.
        if (Character?.Data is { } record)
        {
            _collectDuration = record.stackDuration;
            _dropDuration = record.stackDuration;
        }
    }

    /// <summary>Starts an empty pile for <paramref name="currency"/> (replacing one it had).</summary>
    public void AddDifferentCurrency(Currency currency) => _resourceItems[currency] = new Stack<ResourceItem>();

    // State.

    private void RefreshOwnedCurrencies()
    {
        _ownedCurrencies.Clear();
        for (int i = 0; i < _allResItems.Count; i++)
        {
            Currency? c = _allResItems[i].currency;
            if (c is not null && !_ownedCurrencies.Contains(c))
                _ownedCurrencies.Add(c);
        }
    }

    private void SetStackStates()
    {
        bool carrying;
        // Tested before the empty case, so with a capacity of zero an empty pile counts as Full
        // and takes nothing.
        if (_currentCapacity >= _collectCapacity)
        {
            _currentStackState = StackStates.Full;
            // Waits the collect time so that the last item has landed before the marker appears.
            // The callback is null until Start has created it.
            if (_activateMaxMarker is not null)
                Tween.DelayedCall(_collectDuration, _activateMaxMarker, unscaled: false).SetLink(gameObject);
            carrying = true;
        }
        else if (_currentCapacity <= 0)
        {
            _currentStackState = StackStates.Empty;
            carrying = false;
        }
        else
        {
            if (maxMarker != null)
                maxMarker.SetActive(false);
            if (IsPlayerStack && FindFirstObjectByType<OnBoarding>() is { } onBoarding)
            {
                OnBoarding.AddTarget(onBoarding.firstTree, 2, 2, false);
                OnBoarding.AddTarget(onBoarding.firstBlenderInput, 2, 2, true);
            }
            _currentStackState = StackStates.Idle;
            carrying = true;
        }
        // A pile on the back ends here, so it neither changes the carrying state nor shows the
        // trash UI.
        if (stackPlace != StackPlaces.Hand)
            return;
        Character?.SetCarrying(carrying);
        if (_currentCapacity > 0 && FindFirstObjectByType<PersistManager>() is { IsTutorialDone: true } && FindFirstObjectByType<TrashUI>() is { } trash)
            trash.Show();
    }

    private void ActivateMaxMarker()
    {
        // Checked again because the call arrives delayed and an item may have left the pile
        // meanwhile.
        if (_currentStackState != StackStates.Full || maxMarker == null)
            return;
        maxMarker.SetActive(true);
        if (maxLetterType == MaxLetterType.OnHead)
        {
            maxMarker.transform.SetParent(transform, false);
            maxMarker.transform.localPosition = new Vector3(0f, maxMarkerOffset, 0f);
            return;
        }
        if (_allResItems.Count == 0)
            return;
        // The marker goes under the parent of the newest item, which is its slot or follower node,
        // and is raised by that item's height plus the offset: a height of 0.3 and an offset of 1
        // give 1.3.
        ResourceItem last = _allResItems[^1];
        Transform? slot = last.transform.parent;
        if (slot == null)
            return;
        maxMarker.transform.SetParent(slot, false);
        maxMarker.transform.localPosition = new Vector3(0f, last.itemSize.Y + maxMarkerOffset, 0f);
    }
}
