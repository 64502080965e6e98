/*
 * Builds a working weapon shop in memory for the shop tests. Ranged and Melee each describe a
 * short list of weapons and pass it to Build, which makes a wallet if there is none, then the data
 * manager, the panel and a card per weapon, and last activates the controller and steps the host.
 * Data, Shop and Panel are null until one of those has run. Afterwards Select drives the shop,
 * Record reads its live state and Stored reads what it wrote to disk.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Tests.game.meta.store;
using Korvath.Tests.game.services.data;
using Korvath.Tests.game.world;
using OlvoStudio.UIElements;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.game.meta.weaponshop;

/// <summary>
/// A weapon shop over small weapons built in code: the starter, a coin-priced one, one gated at level 5, one
/// priced in advertisements, the two store weapons and (melee) the subscription blade; with the store, the
/// toasts and a wallet.
/// </summary>
internal sealed class WeaponShopFixture : IDisposable
{
    public readonly StoreFixture Store = new();
    public DataManager Data = null!;
    public WeaponShopUIController Shop = null!;
    public UIPanel Panel = null!;

    /// <summary>
    /// Damage runs 10, 12, 15, 20 over levels 0 to 3, and the fire interval 1, 0.9, 0.8, 0.7. The
    /// upgrades argument sets only the number of prices; the stat containers hold three values
    /// whatever it is.
    /// </summary>
    public static WeaponData Weapon(WeaponTypes type, CurrencyGroup price, int gate = -1, int upgrades = 3)
    {
        var data = new WeaponData
        {
            key = _Game.Scripts.Scripts_Korvath.WeaponShop.WeaponKinds.GetWeaponKey(type)!,
            weaponTypes = type,
            requiredLevelToUnlock = gate,
            costGroup = new CostGroup(price),
            defaultUpgradeStats = UpgradeFixture.Stats((UpgradeTypes.Damage, 10f), (UpgradeTypes.FireInterval, 1f)),
            upgradeContainers =
            [
                UpgradeFixture.Container(UpgradeTypes.Damage, 12f, 15f, 20f),
                UpgradeFixture.Container(UpgradeTypes.FireInterval, 0.9f, 0.8f, 0.7f),
            ],
        };
        // Upgrade i costs 50 * (i + 1) coins, so the default three cost 50, 100 and 150. The
        // wallet sums in the tests rest on these numbers.
        for (int i = 0; i < upgrades; i++)
            data.upgradeCostContainers.Add(new CostGroup(new CurrencyGroup(CurrencyTypes.Coin, 50f * (i + 1))));
        return data;
    }

    /// <summary>
    /// The starter and the store weapons share this zero price, so the price alone does not tell
    /// them apart.
    /// </summary>
    public static readonly CurrencyGroup Free = new(CurrencyTypes.Coin, 0f);

    public WeaponShopFixture Ranged(Action<WeaponShopUIController>? setUp = null) => Build<WeaponShopUIController>(
    [
        Weapon(WeaponTypes.Pistol, Free),
        Weapon(WeaponTypes.Smg, new CurrencyGroup(CurrencyTypes.Coin, 100f)),
        Weapon(WeaponTypes.Deagle, new CurrencyGroup(CurrencyTypes.Coin, 100f), gate: 5),
        Weapon(WeaponTypes.Shotgun, new CurrencyGroup(CurrencyTypes.Rewarded, 1f)),
        Weapon(WeaponTypes.SpecialWeapon1, Free),
        Weapon(WeaponTypes.SpecialWeapon2, Free),
    ], setUp);

    public WeaponShopFixture Melee() => Build<_Game.Scripts.Scripts_Korvath.WeaponShop.MeleeWeaponShop.MeleeWeaponShopUIController>(
    [
        Weapon(WeaponTypes.Wrap, Free),
        Weapon(WeaponTypes.Machette, new CurrencyGroup(CurrencyTypes.Coin, 100f)),
        Weapon(WeaponTypes.IronManBlade, Free),
    ], null);

    /// <summary>
    /// A second call on the same fixture points Data, Shop and Panel at the new shop.
    /// </summary>
    public WeaponShopFixture Build<T>(WeaponData[] weapons, Action<WeaponShopUIController>? setUp) where T : WeaponShopUIController, new()
    {
        // An existing wallet is kept, so its balance carries over into a second shop.
        if (CurrencyManager.Instance is null)
            WalletTests.Wallet(CurrencyTypes.Coin, CurrencyTypes.Bolt, CurrencyTypes.Ruby);
        Data = UpgradeFixture.Manager(weapons);
        Panel = StoreFixture.Panel<UIPanel>("WeaponShopPanel");
        var go = new GameObject(typeof(T).Name);
        // The object stays inactive while it is wired, so the controller starts only once its
        // cards and buttons are in place.
        go.SetActive(false);
        var shop = go.AddComponent<T>();
        shop.uiPanel = Panel;
        foreach (WeaponData weapon in weapons)
        {
            var card = new GameObject(weapon.key, typeof(RectTransform)).AddComponent<WeaponUIPart>();
            card.weaponData = weapon;
            card.container = new GameObject("Body", typeof(RectTransform));
            card.container.transform.SetParent(card.transform, false);
            for (int i = 0; i < card.progress.Length; i++)
                card.progress[i] = Child(card, "Pip" + i);
            for (int i = 0; i < card.starts.Length; i++)
                card.starts[i] = Child(card, "Star" + i);
            card.upgradeImage = Child(card, "Upgrade", active: true);
            card.equippedPartGo = Child(card, "Equipped");
            shop.weaponUIs.Add(card);
        }
        shop.buyButton = Button("Buy");
        shop.buyButton2 = Button("Buy2");
        // The caller's last chance to change the controller before it starts.
        setUp?.Invoke(shop);
        go.SetActive(true);
        Shop = shop;
        Store.T.Host.Step();
        return this;
    }

    /// <summary>
    /// Children start hidden unless asked otherwise, so a test that finds the equipped mark active
    /// knows the shop turned it on.
    /// </summary>
    private static GameObject Child(Component parent, string name, bool active = false)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent.transform, false);
        go.SetActive(active);
        return go;
    }

    private static CostButton Button(string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var button = go.AddComponent<CostButton>();
        button.tmpText = Child(button, "Text", active: true).AddComponent<Text>();
        return button;
    }

    public WeaponUIPart Card(WeaponTypes type) => Shop.weaponUIs.Find(c => c.WeaponType == type)!;

    /// <summary>
    /// Goes through the card's index, as the snapping list would. A type without a card gives index
    /// -1.
    /// </summary>
    public void Select(WeaponTypes type) => Shop.OnSnapChanged(Shop.weaponUIs.IndexOf(Card(type)));

    public WeaponSaveData Record(WeaponTypes type) => Shop.WeaponDatas[type];

    /// <summary>
    /// Null means that nothing was saved under the key, as opposed to an empty save.
    /// </summary>
    public static Dictionary<WeaponTypes, WeaponSaveData>? Stored(string key) =>
        EngineSaves.KeyExists(key, WeaponShopUIController.FileOf(key))
            ? EngineSaves.Load<Dictionary<WeaponTypes, WeaponSaveData>>(key, WeaponShopUIController.FileOf(key))
            : null;

    public static float Wallet(CurrencyTypes type) => CurrencyManager.Instance!.GetCurrentCurrencyAmount(type);

    public void Dispose() => Store.Dispose();
}
