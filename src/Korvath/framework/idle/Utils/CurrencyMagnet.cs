/*
 * Trigger callbacks drive the magnet. A pickable item of a collectible currency is pulled as soon
 * as it is touched, while touching an accepted output storage only opens collection, which
 * OnTriggerStay then carries out on a timer. Pull flies an item into moneyParent and destroys it
 * there; its money reaches Credit when it lands or, for TakeAll, as one sum up front. The
 * _touching count and _canCollect link the enter, stay and exit callbacks.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweening;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Storages;
using OlvoStudio.Managers;

namespace OlvoStudio.ArcadeIdleSystem.Utils;

/// <summary>
/// The player's money magnet: pulls loose money lying around, and the items of output storages the player
/// stands at, into a point that follows the player, and credits each item's value to the kit's money.
/// </summary>
public sealed class CurrencyMagnet : Behaviour
{
    public enum CollectTypes
    {
        OneByOne = 0,
        TakeAllAfterAWhile = 1,
    }

    public const string TutorialColliderName = "ColliderFFFF";

    public CollectTypes collectType = CollectTypes.OneByOne;
    public SphereCollider? collider;
    public float collectRadius = 1f;
    public List<Currency> collectibleCurrencies = [];
    public float collectDuration;
    public Transform? moneyParent;
    public float takeAllDuration = 3f;
    public CharacterItem? playerItem2;

    /// <summary>
    /// Seconds of contact since the last collection attempt; compared with collectDuration.
    /// </summary>
    private float _collectTimer;
    private float _takeAllTimer;
    private bool _canCollect;
    /// <summary>
    /// Number of accepted storage contacts now open; collecting stops when it falls to zero.
    /// </summary>
    private int _touching;

    /// <summary>Money credited by this magnet.</summary>
    public int Collected { get; private set; }

    public bool CanCollect => _canCollect;

    protected override void Start()
    {
        SetPlayerItemValues();
        if (collider == null)
        {
            collider = gameObject.AddComponent<SphereCollider>();
            collider.radius = collectRadius;
        }
        collider.isTrigger = true;
        if (moneyParent == null)
        {
            // The landing point becomes a sibling of the player's brain, or of this object when no
            // brain is found, and PlayerFollower keeps it on this magnet's position.
            Transform brain = GetComponentInParent<PlayerBrain>()?.transform ?? transform;
            var point = new GameObject("PlayerFollower");
            point.transform.SetParent(brain.parent, false);
            point.transform.position = brain.position;
            point.transform.rotation = brain.rotation;
            point.transform.localScale = brain.localScale;
            point.AddComponent<PlayerFollower>().player = transform;
            moneyParent = point.transform;
        }
        // This also overrides the radius of a collider set in the scene: a collectRadius of 1
        // gives a reach of 3.
        collider.radius = collectRadius * 3f;
    }

    /// <summary>
    /// Half the player's stack duration, so without a player item 0.4 gives 0.2 seconds between
    /// items.
    /// </summary>
    public void SetPlayerItemValues() => collectDuration = (playerItem2?.stackDuration ?? 0.4f) * 0.5f;

    private bool Collectible(Currency? currency) => currency != null && collectibleCurrencies.Contains(currency);

    private bool AcceptsCollectible(Storage storage)
    {
        for (int i = 0; i < collectibleCurrencies.Count; i++)
            if (storage.HasCurrency(collectibleCurrencies[i]))
                return true;
        return false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Pull clears pickable, so an item already in flight is not pulled and credited again on
        // another contact.
        if (other.GetComponentInParent<ResourceItem>() is { } item && item.pickable && Collectible(item.currency))
            Pull(item, collectDuration, credit: true);
        if (other.GetComponentInParent<OutputStorage>() is { } storage && AcceptsCollectible(storage))
        {
            _touching++;
            _canCollect = true;
            if (other.gameObject.name == TutorialColliderName)
            {
                OnBoarding.AddTarget(FindFirstObjectByType<OnBoarding>()?.firstMarketOutput, 2, 2, false);
                if (PersistManager.Instance is { } persist)
                    persist.IsTutorialDone = true;
            }
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!_canCollect || other.GetComponentInParent<OutputStorage>() is not { } storage || !AcceptsCollectible(storage))
            return;
        float dt = Time.deltaTime;
        _collectTimer += dt;
        _takeAllTimer += dt;
        if (_collectTimer <= collectDuration)
            return;
        // Reset before the storage is examined, so an empty storage is tried again only after
        // another full interval.
        _collectTimer = 0f;
        if (storage.currentState == Storage.State.Empty || storage is CurrencyStorage)
            return;
        ResourceItem? item = storage.TakeLastItem(null, 1f, 0.2f);
        if (item == null)
            return;
        Pull(item, 0.2f, credit: true);
        // Checked only after a single item has been taken, so with the default of 3 seconds the
        // rest follows at the first collection past that time.
        if (collectType == CollectTypes.TakeAllAfterAWhile && _takeAllTimer > takeAllDuration)
        {
            TakeAll(storage);
            _takeAllTimer = 0f;
        }
    }

    /// <summary>Takes everything left in <paramref name="storage"/> and credits it at once.</summary>
    public void TakeAll(Storage storage)
    {
        ResourceItem? last = storage.PeekLastItem();
        if (last == null)
            return;
        // The sum must be taken before the loop empties the list: 5 items with a last value of 10
        // give 50.
        int total = last.value * storage.items.Count;
        while (storage.items.Count > 0)
        {
            ResourceItem? item = storage.TakeLastItem(null, 1f, 0.2f);
            if (item == null)
                break;
            // These items are already covered by the total, so crediting them on landing would pay
            // twice.
            Pull(item, collectDuration, credit: false);
        }
        storage.currentState = Storage.State.Empty;
        Credit(total);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.gameObject.CompareTag(Storage.ZoneTag))
            return;
        _collectTimer = 0f;
        _takeAllTimer = 0f;
        // Leaving a neighbouring zone while still at a storage keeps the magnet working there: it stops only
        // once no storage it collects from is touched any more.
        if (other.GetComponentInParent<OutputStorage>() is { } storage && AcceptsCollectible(storage))
            _touching = Math.Max(0, _touching - 1);
        _canCollect = _touching > 0;
        // Picks up a stack duration that has changed since the last call.
        SetPlayerItemValues();
    }

    private void Credit(int amount)
    {
        Collected += amount;
        IdleInventory.EarnMoney(amount);
    }

    /// <summary>
    /// Starts the flight and returns at once; item.value is read now, so a later change to it does
    /// not alter the credit. Without a moneyParent the item is left untouched and nothing is
    /// credited.
    /// </summary>
    private void Pull(ResourceItem item, float duration, bool credit)
    {
        if (moneyParent == null)
            return;
        item.pickable = false;
        Transform t = item.transform;
        // Ends tweens still running on the item, which would otherwise compete with the move and
        // scale started below.
        Tween.KillTarget(t);
        t.SetParent(moneyParent, true);
        // The target is local zero under the moving parent, so the item still lands on the player
        // when the player walks away during the flight.
        t.TweenLocalMove(Vector3.Zero, duration).SetEase(Ease.InCubic);
        int value = item.value;
        t.TweenScale(new Vector3(0.2f), duration).SetEase(Ease.InCubic).OnComplete(() =>
        {
            // Collected and the money rise only when the flight ends, not when the item is taken.
            if (credit)
                Credit(value);
            Destroy(item.gameObject);
        });
    }
}
