/*
 * Checks the fixed lookups that link buildings, currencies, shop products, skins, avatar frames
 * and shooting range slots, along with the currency search in a price, the text of an unpriced
 * product and the bullet layer of a neutral character. The theories compare enum values, flags or
 * strings from static calls, including input that falls to a default. Product to skin and skin to
 * product are separate lookups, and one does not always undo the other.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.Profile;
using _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;
using Korvath.Engine;

namespace Korvath.Tests.game.services.lib;

public sealed class KorvathTablesTests
{
    [Theory]
    [InlineData(BuildingType.Campfire, "campfire")]
    [InlineData(BuildingType.MeleeWeaponShop, "mle_wpn_shop")]
    [InlineData(BuildingType.ExchangeShop, "exchanger")]
    [InlineData(BuildingType.Stage3Door, "stage3_door")]
    [InlineData(BuildingType.PolygonDoor, "shooting_range")]
    [InlineData((BuildingType)42, null)]
    public void Buildings_have_the_ids_of_their_drop_zones(BuildingType type, string? id) =>
        Assert.Equal(id, BuildingIds.GetBuildingIdFromBuildingType(type));

    /// <summary>
    /// Wood shows where a currency lands that is not coins, tags, rubies or tickets: on the NoAds
    /// panel.
    /// </summary>
    [Theory]
    [InlineData(CurrencyTypes.Coin, PanelTypes.CoinsAndTags)]
    [InlineData(CurrencyTypes.MilitaryTag, PanelTypes.CoinsAndTags)]
    [InlineData(CurrencyTypes.Ruby, PanelTypes.Rubies)]
    [InlineData(CurrencyTypes.Ticket, PanelTypes.Tickets)]
    [InlineData(CurrencyTypes.Wood, PanelTypes.NoAds)]
    public void Currencies_open_the_shop_section_that_sells_them(CurrencyTypes currency, PanelTypes panel) =>
        Assert.Equal(panel, StoreCatalogue.GetPanelType(currency));

    /// <summary>
    /// Weekly and monthly content share the IronMan skin and icon. A product without a skin, such
    /// as RubyPack1, gives Default for both.
    /// </summary>
    [Theory]
    [InlineData(ProductTypes.HarleeQuien, CharacterSkinTypes.HarleyQuinn, AvatarIconTypes.HarleeQuien)]
    [InlineData(ProductTypes.CyberSamurai, CharacterSkinTypes.CyberSamurai, AvatarIconTypes.CyberSamurai)]
    [InlineData(ProductTypes.WeeklyContent, CharacterSkinTypes.IronMan, AvatarIconTypes.IronMan)]
    [InlineData(ProductTypes.MonthlyContent, CharacterSkinTypes.IronMan, AvatarIconTypes.IronMan)]
    [InlineData(ProductTypes.RubyPack1, CharacterSkinTypes.Default, AvatarIconTypes.Default)]
    public void Products_unlock_their_skin_and_avatar_icon(ProductTypes product, CharacterSkinTypes skin, AvatarIconTypes icon)
    {
        Assert.Equal(skin, StoreCatalogue.GetSkinTypeFromProductType(product));
        Assert.Equal(icon, StoreCatalogue.GetIconTypeFromProductType(product));
    }

    /// <summary>
    /// The way back is not a full inverse: IronMan belongs to two products but returns
    /// WeeklyContent. Default returns NoAds with both flags false, so the product alone does not
    /// show that a skin can be bought.
    /// </summary>
    [Theory]
    [InlineData(CharacterSkinTypes.HarleyQuinn, ProductTypes.HarleeQuien, true, false)]
    [InlineData(CharacterSkinTypes.DevilWoman, ProductTypes.DevilWoman, true, false)]
    [InlineData(CharacterSkinTypes.IronMan, ProductTypes.WeeklyContent, false, true)]
    [InlineData(CharacterSkinTypes.Default, ProductTypes.NoAds, false, false)]
    public void Skins_map_back_to_their_products(CharacterSkinTypes skin, ProductTypes product, bool iap, bool subscription)
    {
        Assert.Equal(product, StoreCatalogue.GetProductTypeFromSkinType(skin));
        Assert.Equal(iap, StoreCatalogue.IsIAPSkin(skin));
        Assert.Equal(subscription, StoreCatalogue.IsSubscriptionSkin(skin));
    }

    [Theory]
    [InlineData(AvatarFrameTypes.RainBow, true)]
    [InlineData(AvatarFrameTypes.Yellow, true)]
    [InlineData(AvatarFrameTypes.Red, false)]
    public void Only_the_rainbow_and_yellow_frames_shine(AvatarFrameTypes frame, bool shines) =>
        Assert.Equal(shines, StoreCatalogue.HasShineEffect(frame));

    /// <summary>
    /// Actions do not form one block of slots each: Rotate appears at 2, 18 and 23, with Move at 6,
    /// 13 and 16 between them. Slot 0 gives StaticWait instead of failing.
    /// </summary>
    [Theory]
    [InlineData(2, DummyActionType.Rotate)]
    [InlineData(5, DummyActionType.StaticWait)]
    [InlineData(6, DummyActionType.Move)]
    [InlineData(13, DummyActionType.Move)]
    [InlineData(16, DummyActionType.Move)]
    [InlineData(18, DummyActionType.Rotate)]
    [InlineData(23, DummyActionType.Rotate)]
    [InlineData(24, DummyActionType.StaticWait)]
    [InlineData(0, DummyActionType.StaticWait)]
    public void Shooting_range_slots_have_their_dummy_actions(int slot, DummyActionType action) =>
        Assert.Equal(action, DummySlots.GetActionTypeByIndex(slot));

    [Fact]
    public void A_price_names_a_currency_in_its_main_or_any_further_group()
    {
        var price = new CostGroup(new CurrencyGroup(CurrencyTypes.Coin, 5f)) { multipleCurrencyGroup = [new CurrencyGroup(CurrencyTypes.Bolt, 2f)] };
        Assert.True(price.HasCurrencyType(CurrencyTypes.Coin));
        Assert.True(price.HasCurrencyType(CurrencyTypes.Bolt));
        Assert.False(price.HasCurrencyType(CurrencyTypes.Ruby));
        // This price is built without further groups, so the search must cope with
        // multipleCurrencyGroup left unset.
        Assert.False(new CostGroup(new CurrencyGroup(CurrencyTypes.Coin, 5f)).HasCurrencyType(CurrencyTypes.Bolt));
    }

    [Fact]
    public void A_product_the_store_does_not_price_reads_not_available()
    {
        // The host is created without any store setup in the test, so the product has no price to
        // show.
        using var host = EngineHost.Create();
        Assert.Equal("N/A", StoreCatalogue.GetProductCost(ProductTypes.RubyPack3));
    }

    /// <summary>
    /// The expected layer is looked up by name, so the check does not depend on the layer's number.
    /// </summary>
    [Fact]
    public void Bullets_of_a_character_that_is_neither_player_nor_enemy_fly_on_the_default_layer() =>
        Assert.Equal(LayerMask.NameToLayer("Default"), RangedWeapon.BulletLayer(CharacterType.Npc));
}
