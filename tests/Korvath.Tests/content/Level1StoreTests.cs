/*
 * Buys products in the shop of a fully booted game and checks what reaches the player, then checks
 * the shipped configuration those purchases report with. The two purchase tests start from an
 * empty data folder, open the shop, press an offer and confirm in the purchase dialog, stepping
 * the host so that the result can arrive.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using Korvath.Engine;
using Korvath.Services.Store;
using Korvath.Tests.framework.boot;

namespace Korvath.Tests.content;

public sealed class Level1StoreTests
{
    /// <summary>
    /// Follows a consumable from its offer to the wallet, with the order of the events and the
    /// amount as proof of a single credit.
    /// </summary>
    [Fact]
    public void In_the_booted_level_a_ruby_pack_bought_in_the_shop_is_confirmed_flown_and_credited_once()
    {
        using var folder = new DataFolder();
        // The shipped values give every product its attribution token; the purchase is reported under it.
        using var run = new BootRun(folder.Path, """
            { "adjust_event_tokens": "{\"global_purchase\":{\"android\":\"gp\"},\"com.olvo.korvath.ruby_pack_3\":{\"android\":\"rp3\"}}" }
            """);
        run.BootToFirstFrame();
        run.Host.StepFrames(30);

        IAPShop shop = Assert.IsType<IAPShop>(IAPManager.Shop);
        ConsumableOffer pack = Assert.Single(EngineObject.FindObjectsByType<ConsumableOffer>(true), o => o.productType == ProductTypes.RubyPack3);
        Assert.Equal("$0.99", pack.costText!.text); // the stand-in store's price without a price list
        Assert.Equal("25 RUBIES", pack.valueText!.text);
        // Both handlers write to one list, so it records the order as well as the number of calls.
        // They are attached before the purchase starts so that no event is missed.
        var events = new List<string>();
        IAPManager.OnPurchaseFinished += () => events.Add("finished");
        IAPManager.OnPurchaseSuccess += p => events.Add("success " + p.PriceString);
        float before = CurrencyManager.Instance!.GetCurrentCurrencyAmount(CurrencyTypes.Ruby);

        shop.Open();
        run.Host.StepSeconds(0.5f);
        pack.OnButtonClicked();
        shop.Close(); // refused while the purchase runs
        Assert.True(shop.isOpened);
        // Pressing the offer only brings up the dialog; the purchase stays pending until its buy
        // button is invoked.
        Assert.Equal("com.olvo.korvath.ruby_pack_3", PurchaseDialog.Current!.ProductId);
        PurchaseDialog.Current.BuyButton.onClick.Invoke();
        run.Host.StepSeconds(4f);

        // An exact match of the list: a second success, and with it a possible double credit,
        // would add an entry and fail.
        Assert.Equal(["finished", "success $0.99"], events);
        Assert.Equal(before + 25f, CurrencyManager.Instance.GetCurrentCurrencyAmount(CurrencyTypes.Ruby), 2);
        Assert.True(shop.isOpened);
    }

    /// <summary>
    /// A weapon takes another path than currency: it must be marked as bought in the weapon shop's
    /// data and saved as the last equipped one.
    /// </summary>
    [Fact]
    public void In_the_booted_level_a_store_weapon_bought_in_the_shop_is_owned_in_the_weapon_shop_and_equipped()
    {
        using var folder = new DataFolder();
        using var run = new BootRun(folder.Path, """
            { "adjust_event_tokens": "{\"global_purchase\":{\"android\":\"gp\"},\"com.olvo.korvath.special_gun_1\":{\"android\":\"sg1\"}}" }
            """);
        run.BootToFirstFrame();
        run.Host.StepFrames(30);
        WeaponOffer offer = Assert.Single(EngineObject.FindObjectsByType<WeaponOffer>(true), o => o.productType == ProductTypes.SpecialGun1);
        var shop = MiniGameManager.Instance!.weaponShopUIController!;
        // Ensures that the ownership checked at the end comes from this purchase.
        Assert.False(shop.WeaponDatas[_Game.Scripts.Scripts_Korvath.WeaponShop.WeaponTypes.SpecialWeapon1].hasBought);

        IAPManager.Shop!.Open();
        run.Host.StepSeconds(0.5f);
        offer.OnButtonClicked();
        PurchaseDialog.Current!.BuyButton.onClick.Invoke();
        run.Host.StepSeconds(1f);

        Assert.True(shop.WeaponDatas[_Game.Scripts.Scripts_Korvath.WeaponShop.WeaponTypes.SpecialWeapon1].hasBought);
        Assert.Equal(_Game.Scripts.Scripts_Korvath.WeaponShop.WeaponTypes.SpecialWeapon1, OlvoStudio.Managers.PersistManager.Instance!.LastEquippedWeapon);
        // Nothing here closes the shop, so buying the weapon must have done it, whereas the ruby
        // pack leaves it open.
        Assert.False(IAPManager.Shop.isOpened);
    }

    /// <summary>
    /// Compares the shipped file with the product list, so a product added without a token fails
    /// here under its own id.
    /// </summary>
    [Fact]
    public void The_shipped_remote_values_give_every_catalogue_product_an_attribution_token()
    {
        string shipped = System.IO.File.ReadAllText(System.IO.Path.Combine(AppContext.BaseDirectory, "assets", "remote-config.shipped.json"));
        // The file may carry comments, which are dropped while parsing.
        var root = Newtonsoft.Json.Linq.JObject.Parse(shipped, new Newtonsoft.Json.Linq.JsonLoadSettings { CommentHandling = Newtonsoft.Json.Linq.CommentHandling.Ignore });
        var tokens = Newtonsoft.Json.Linq.JObject.Parse((string)root["adjust_event_tokens"]!);
        // A missing entry turns into null through the conditional access and fails the assertion
        // instead of throwing.
        Assert.False(string.IsNullOrEmpty((string?)tokens["global_purchase"]?["android"]));
        foreach (ProductContainer product in Resources.Load<IAPSettings>(_Game.Scripts.Scripts_Korvath.Settings.ResourcesFolder + nameof(IAPSettings))!.productList)
            Assert.False(string.IsNullOrEmpty((string?)tokens[product.productId]?["android"]), product.productId + " has no token");
    }
}
