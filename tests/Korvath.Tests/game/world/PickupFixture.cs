/*
 * Builds the small scene in which the pickup tests drop loot: ground to land on, a wallet that
 * knows three currencies, a showcase point and a popper. An EngineHost must exist before Build is
 * called, and the tests step it once before they pop anything. Pieces and Magnet are then used to
 * look at the dropped loot and to collect it.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using OlvoStudio.Poolings;

namespace Korvath.Tests.game.world;

/// <summary>A wallet with pickup templates, a walkable square of ground and a popper at the origin.</summary>
internal sealed class PickupFixture
{
    public CurrencyManager Wallet = null!;
    public LootPopper Popper = null!;
    public CurrencyShowCaseHandler Showcase = null!;

    /// <summary>
    /// The ground is a flat square at height zero reaching groundHalf to each side of the origin.
    /// Moving the popper further out than that leaves it with no mesh beneath.
    /// </summary>
    public static PickupFixture Build(float groundHalf = 10f)
    {
        var ground = new Bounds();
        ground.SetMinMax(new Vector3(-groundHalf, 0f, -groundHalf), new Vector3(groundHalf, 0f, groundHalf));
        new NavBuilder().AddArea(ground).Build();

        var templates = new GameObject("Templates");
        // The inactive parent keeps the templates asleep in the scene. Pieces also filters by this
        // parent's name, so the two must change together.
        templates.SetActive(false);
        var go = new GameObject(nameof(CurrencyManager));
        go.SetActive(false);
        var wallet = go.AddComponent<CurrencyManager>();
        // One currency for each kind of pickup: coins are plain, wood has a showcase, and the
        // engine is a unique part.
        foreach (CurrencyTypes type in new[] { CurrencyTypes.Coin, CurrencyTypes.Wood, CurrencyTypes.Engine })
            wallet.currencyItemsList.Add(Item(templates.transform, type, unique: type == CurrencyTypes.Engine, showcase: type == CurrencyTypes.Wood));
        var showcasePoint = new GameObject("Showcase");
        showcasePoint.transform.position = new Vector3(0f, 4f, 0f);
        var showcase = showcasePoint.AddComponent<CurrencyShowCaseHandler>();
        showcase.showcaseTransform = showcasePoint.transform;
        wallet.currencyShowCaseHandler = showcase;
        go.SetActive(true);

        var popperObject = new GameObject("Popper");
        var popper = popperObject.AddComponent<LootPopper>();
        // Circle and pop point are both the popper's own transform, so moving the popper moves the
        // landing area too.
        popper.circlePoint = popperObject.transform;
        popper.lootPopPosition = popperObject.transform;
        return new PickupFixture { Wallet = wallet, Popper = popper, Showcase = showcase };
    }

    /// <summary>
    /// The piece and its item refer to each other, so both have to be set. The value of 1 is what
    /// the showcase test expects to be credited.
    /// </summary>
    public static CurrencyItem Item(Transform parent, CurrencyTypes type, bool unique, bool showcase)
    {
        var go = new GameObject(type + "Pickup");
        go.transform.SetParent(parent, false);
        go.layer = WorldCurrency.PickupLayer;
        var collider = go.AddComponent<SphereCollider>();
        collider.isTrigger = true;
        collider.radius = 0.3f;
        go.AddComponent<PoolObject>();
        WorldCurrency piece = unique ? go.AddComponent<UniqueCurrency>() : go.AddComponent<WorldCurrency>();
        piece.hasShowCase = showcase;
        var item = new CurrencyItem { currencyType = type, worldPrefab = piece, value = 1f, isUnique = unique };
        piece.currencyItem = item;
        return item;
    }

    /// <summary>The pieces out in the world, active ones only.</summary>
    public List<WorldCurrency> Pieces() =>
        [.. EngineObject.FindObjectsByType<WorldCurrency>().Where(p => p.gameObject.activeInHierarchy && p.transform.parent != null && p.transform.parent.name != "Templates")];

    /// <summary>
    /// Made by the tests themselves, most often after a pop, so that each decides when and where
    /// collecting can begin.
    /// </summary>
    public CollectibleRangeController Magnet(Vector3 position, float radius = 8f)
    {
        var go = new GameObject("Magnet");
        go.transform.position = position;
        var magnet = go.AddComponent<CollectibleRangeController>();
        magnet.radius = radius;
        return magnet;
    }
}
