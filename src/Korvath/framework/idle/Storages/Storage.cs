using System.Collections;
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweening;
using OlvoStudio.ArcadeIdleSystem.Animations;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.Pool;
using OlvoStudio.Poolings;

namespace OlvoStudio.ArcadeIdleSystem.Storages;

/// <summary>
/// A place where resource items wait in piles: one vertical pile per slot, new items going to the slots in
/// turn. It decides what it accepts (by kit currency), how an arriving item is animated into its pile, when
/// it is full, and in which order items leave it.
/// </summary>
public abstract class Storage : Behaviour
{
    public enum State
    {
        Idle = 0,
        Empty = 1,
        Full = 2,
    }

    /// <summary>Tag of a storage's trigger.</summary>
    public const string ZoneTag = "Zone";

    public State currentState = State.Empty;
    public int capacity = 10;
    public float reArrangeDuration = 0.1f;
    public Collider? trigger;
    public List<Currency> currencies = [];
    public List<Transform> slots = [];
    public List<ResourceItem> items = [];
    public event Action<ResourceItem>? onAddItem;
    public event Action<ResourceItem>? onTakeItem;
    public int lastSlotIndex;

    protected Vector3 _itemSize = Vector3.One;

    public bool IsFull => currentState == State.Full;

    /// <summary>The first frame: a default slot when there is none, the state and the item size.</summary>
    protected override void Start() => StartUp();

    protected virtual void StartUp()
    {
        if (slots.Count == 0)
        {
            var slot = new GameObject("DefaultSlot");
            slot.transform.SetParent(transform, false);
            slot.transform.localPosition = Vector3.Zero;
            slots.Add(slot.transform);
        }
        if (items.Count == 0)
            currentState = State.Empty;
        if (currencies.Count > 0 && TemplateItemOf(currencies[0]) is { } sample)
            _itemSize = sample.itemSize;
    }

    /// <summary>The resource item of a currency's template object, when it has one.</summary>
    protected static ResourceItem? TemplateItemOf(Currency currency) => currency.template?.GetComponent<ResourceItem>();

    public bool HasCurrency(Currency? currency) => currency != null && currencies.Contains(currency);

    public bool HasCurrency(IReadOnlyList<Currency> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (currencies.Contains(list[i]))
                return true;
        }
        return false;
    }

    /// <summary>Accepts <paramref name="currency"/> (once) and takes <paramref name="newCapacity"/>.</summary>
    public void SetFields(Currency currency, int newCapacity)
    {
        if (!currencies.Contains(currency))
            currencies.Add(currency);
        capacity = newCapacity;
    }

    /// <summary>The slot the next item goes to: the running counter wrapped into the slot range.</summary>
    protected Transform NextSlot()
    {
        if (slots.Count == 0)
            StartUp();
        int n = slots.Count;
        int index = ((lastSlotIndex % n) + n) % n;
        return slots[index];
    }

    /// <summary>Animates <paramref name="item"/> into the next slot's pile.</summary>
    public virtual IEnumerator AddItem(ResourceItem item, float duration, ProduceMethod produceMethod)
    {
        if (IsFull || item == null)
            yield break;
        Transform slot = NextSlot();
        item.transform.SetParent(slot, true);
        Vector3 target = Vector3.Zero;
        if (slot.childCount > 1)
        {
            _itemSize = item.itemSize with { Y = item.itemSize.Y * item.transform.localScale.Y };
            target = new Vector3(0f, _itemSize.Y * slot.childCount, 0f);
        }
        Tween move = ItemAnimation.ApplyProduceMethod(item.transform, target, duration, produceMethod, autoRotate: false);
        while (move.IsActive() && item != null)
            yield return null;
        if (item == null)
            yield break;
        ReSpaceSlots();
        Arrived(item);
        yield return null;
    }

    /// <summary>Places <paramref name="item"/> at once, without animation.</summary>
    public void AddItem(ResourceItem item)
    {
        if (IsFull || item == null)
            return;
        Transform slot = NextSlot();
        ReSpaceSlots();
        item.transform.SetParent(slot, true);
        Arrived(item);
    }

    private void Arrived(ResourceItem item)
    {
        items.Add(item);
        lastSlotIndex++;
        currentState = items.Count < capacity ? State.Idle : State.Full;
        RaiseAdd(item);
    }

    protected void RaiseAdd(ResourceItem item) => onAddItem?.Invoke(item);

    /// <summary>Every slot's child i tweens to i item heights.</summary>
    protected void ReSpaceSlots()
    {
        for (int s = 0; s < slots.Count; s++)
        {
            Transform slot = slots[s];
            for (int i = 0; i < slot.childCount; i++)
                slot.GetChild(i).TweenLocalMoveY(i * _itemSize.Y, reArrangeDuration);
        }
    }

    public ResourceItem? PeekLastItem() => currentState == State.Empty || items.Count == 0 ? null : items[^1];

    /// <summary>The top item: it jumps to <paramref name="newParent"/>'s origin, or is detached without one.</summary>
    public virtual ResourceItem? TakeLastItem(Transform? newParent, float jumpPower, float duration)
    {
        if (items.Count == 0)
            return null;
        ResourceItem item = items[^1];
        if (newParent != null)
        {
            item.transform.SetParent(newParent, true);
            item.transform.TweenLocalJump(Vector3.Zero, jumpPower, 1, duration).SetEase(Ease.Linear);
        }
        else
        {
            item.transform.SetParent(null, true);
        }
        Taken(items.Count - 1, item);
        return item;
    }

    /// <summary>The bottom item, detached.</summary>
    public virtual ResourceItem? TakeFirstItem()
    {
        if (items.Count == 0)
            return null;
        ResourceItem item = items[0];
        item.transform.SetParent(null, true);
        Taken(0, item);
        return item;
    }

    private void Taken(int index, ResourceItem item)
    {
        items.RemoveAt(index);
        RecomputeAfterTake();
        ReSpaceSlots();
        lastSlotIndex--;
        onTakeItem?.Invoke(item);
    }

    protected void RecomputeAfterTake() => currentState = items.Count == 0 ? State.Empty : State.Idle;

    /// <summary>Creates <paramref name="count"/> items from the template's pool at <paramref name="from"/> and adds them one after another.</summary>
    public IEnumerator GenerateItems(ResourceItem template, Transform from, int count, ProduceMethod produceMethod, float duration)
    {
        for (int i = 0; i < count; i++)
        {
            ResourceItem item = Spawn(template, from.position);
            yield return StartCoroutine(AddItem(item, duration, produceMethod));
        }
    }

    /// <summary>A new item from the template's pool (a plain copy when the template has none).</summary>
    public static ResourceItem Spawn(ResourceItem template, Vector3 position)
    {
        ResourceItem item;
        if (template.GetComponent<PoolObject>() != null)
            item = ObjectPools.CreateObject(template, position, Quaternion.Identity);
        else
        {
            item = Instantiate(template);
            item.transform.SetPositionAndRotation(position, Quaternion.Identity);
        }
        item.gameObject.SetActive(true);
        return item;
    }
}

/// <summary>A storage items are taken from.</summary>
public class OutputStorage : Storage;

/// <summary>A storage carriers drop into; it ignores other currencies and tells its listeners twice per item.</summary>
public class InputStorage : Storage
{
    public override IEnumerator AddItem(ResourceItem item, float duration, ProduceMethod produceMethod)
    {
        if (item == null || !HasCurrency(item.currency))
            yield break;
        yield return StartCoroutine(base.AddItem(item, duration, produceMethod));
        if (item != null && items.Contains(item))
            RaiseAdd(item);
    }
}

/// <summary>A bin: every item shrinks away, is destroyed 3 s after it arrives and leaves the list 2.5 s after its add ends.</summary>
public class TrashStorage : InputStorage
{
    public const float DestroyDelay = 3f;
    public const float ForgetDelay = 2.5f;

    public List<Currency> protectedCurrencies = [];

    public override IEnumerator AddItem(ResourceItem item, float duration, ProduceMethod produceMethod)
    {
        // An item the bin would refuse stays untouched.
        if (item == null || IsFull || !HasCurrency(item.currency))
            yield break;
        Destroy(item.gameObject, DestroyDelay);
        item.transform.TweenScale(Vector3.Zero, duration).SetEase(Ease.InCirc);
        yield return StartCoroutine(base.AddItem(item, duration, produceMethod));
        yield return new WaitForSeconds(ForgetDelay);
        items.Remove(item);
        RecomputeAfterTake();
    }
}
