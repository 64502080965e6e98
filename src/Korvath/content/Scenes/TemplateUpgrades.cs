using System.Globalization;
using System.Numerics;
using _Game.Scripts.Play.Collectibles;
using _Game.Scripts.UI;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.Events;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace Korvath.Content.Scenes;

/// <summary>
/// The level template's upgrades: the coins a run collects are banked as the player's money (the HUD's coin bar
/// shows the bank), and the level-complete screen shows two upgrade buttons that spend it, their levels and
/// prices kept in the player's settings.
/// </summary>
public static class TemplateUpgrades
{
    public const string PopupName = "UpgradesPopup";

    /// <summary>The two buttons: its stored key, title, price rule, step, first price and highest level (0: none).</summary>
    [ProcessWide("constant table: written only by its initialiser")]
    public static readonly (string Key, string Title, UpgradeButton.Type Type, float Multiplier, int InitPrice, int MaxLevel)[] Buttons =
    [
        ("RunnerSpeed", "SPEED", UpgradeButton.Type.Linear, 3f, 3, 5),
        ("RunnerIncome", "INCOME", UpgradeButton.Type.Fibonacci, 1f, 4, 0),
    ];

    public static void Build(SceneBuilder scene, MenuManager menu, CollectibleManager collectibles)
    {
        // Every coin collected goes to the bank, which the HUD's coin bar shows.
        var bank = menu.gameObject.AddComponent<CoinBank>();
        var coins = menu.gameObject.AddComponent<VoidEventListener>();
        coins.GameEvent = collectibles.onCurrencyChange;
        coins.EventResponse!.AddPersistentListener(bank, (b, _) => b.Bank());

        if (menu.levelSucceededPanel is not { } succeeded)
            return;
        GameObject popupObject = scene.Create(PopupName, succeeded.transform);
        RectTransform content = UiParts.Box(scene, "Content", popupObject.transform, new Vector2(0.5f, 0.2f), new Vector2(940f, 420f));
        UiParts.Sliced(content, UiParts.PanelSprite);
        Text title = UiParts.Label(scene, "Title", content.transform, new Vector2(0.5f, 0.88f), new Vector2(600f, 70f), 52f, "UPGRADES");
        title.bold = true;
        title.color = UiParts.Accent;
        RectTransform moneyBox = UiParts.Box(scene, "Money", content.transform, new Vector2(0.85f, 0.88f), new Vector2(220f, 70f));
        RectTransform coin = UiParts.Box(scene, "Icon", moneyBox.transform, new Vector2(0.15f, 0.5f), new Vector2(56f, 56f));
        Image icon = UiParts.Fill(coin, Color.white, catchesPointer: false);
        icon.sprite = Sprites.Get("Coin");
        icon.preserveAspect = true;
        Text money = UiParts.Label(scene, "Amount", moneyBox.transform, new Vector2(0.62f, 0.5f), new Vector2(150f, 70f), 44f, "0");

        var controller = popupObject.AddComponent<UpgradeButtonsController>();
        for (int i = 0; i < Buttons.Length; i++)
        {
            var row = Buttons[i];
            float x = i == 0 ? 0.27f : 0.73f;
            Text rowTitle = UiParts.Label(scene, row.Key + "Title", content.transform, new Vector2(x, 0.66f), new Vector2(400f, 60f), 42f, "");
            rowTitle.bold = true;
            Text level = UiParts.Label(scene, row.Key + "Level", content.transform, new Vector2(x, 0.5f), new Vector2(400f, 50f), 34f, "");
            Button button = UiParts.Button(scene, row.Key + "Button", content.transform, new Vector2(x, 0.24f), new Vector2(360f, 120f), UiParts.ConfirmButton, "");
            RectTransform priceIcon = UiParts.Box(scene, "Icon", button.transform, new Vector2(0.22f, 0.5f), new Vector2(60f, 60f));
            Image priceCoin = UiParts.Fill(priceIcon, Color.white, catchesPointer: false);
            priceCoin.sprite = Sprites.Get("Coin");
            priceCoin.preserveAspect = true;
            Text price = UiParts.Label(scene, "Price", button.transform, new Vector2(0.58f, 0.5f), new Vector2(220f, 110f), 52f, "");
            price.bold = true;
            var upgrade = button.gameObject.AddComponent<UpgradeButton>();
            upgrade.key = row.Key;
            upgrade.title = row.Title;
            upgrade.type = row.Type;
            upgrade.multiplier = row.Multiplier;
            upgrade.initPrice = row.InitPrice;
            upgrade.maxLevel = row.MaxLevel;
            upgrade.titleText = rowTitle;
            upgrade.levelText = level;
            upgrade.priceText = price;
            upgrade.animatedButton = button.gameObject.AddComponent<AnimatedButton>();
            button.onClick.AddPersistentListener(upgrade, u => u.UpgradeButtonClick());
            controller.buttons.Add(upgrade);
        }
        var popup = popupObject.AddComponent<Popup>();
        popup.popupContent = content;
        controller.popup = popup;
        var shower = popupObject.AddComponent<UpgradesShower>();
        shower.popup = popup;
        shower.controller = controller;
        shower.money = money;
    }

    /// <summary>Banks the coins collected since the last call as the player's money.</summary>
    public sealed class CoinBank : Behaviour
    {
        private int _banked;

        /// <summary>The coin bar shows the bank from the start.</summary>
        protected override void Start()
        {
            if (PersistManager.Instance is { } persist)
                MenuManager.Instance?.SetMoneyText(persist.Money);
        }

        public void Bank()
        {
            int amount = CollectibleManager.Instance?.GetCollectibleType1Amount() ?? 0;
            int gained = amount - _banked;
            _banked = amount;
            if (PersistManager.Instance is not { } persist)
                return;
            if (gained > 0)
                persist.EarnMoney(gained); // shows the new bank on the coin bar
            else
                MenuManager.Instance?.SetMoneyText(persist.Money);
        }
    }

    /// <summary>Opens the upgrades with the level-complete screen and keeps the buttons and the money shown in step with the money.</summary>
    public sealed class UpgradesShower : Behaviour
    {
        public Popup? popup;
        public UpgradeButtonsController? controller;
        public Text? money;
        private int _shown = -1;

        protected override void OnEnable() => _shown = -1;

        protected override void Update()
        {
            if (popup == null || controller == null)
                return;
            if (popup.state == Popup.State.Hidden)
                popup.Show();
            int amount = controller.Money;
            if (amount == _shown)
                return;
            _shown = amount;
            controller.AllButtonsControl();
            if (money != null)
                money.text = amount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
