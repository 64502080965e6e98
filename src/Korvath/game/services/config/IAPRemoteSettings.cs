using Newtonsoft.Json;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.IAP;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>Prices, pack contents and power-up steps of the in-app shop. Part of the remote configuration; a remote value replaces the whole record.</summary>
public struct IAPRemoteSettings
{
    /// <summary>Factor of the struck-through "was" price.</summary>
    [JsonProperty("discount_percentage")]
    public float discountPercentage;

    /// <summary>Amount granted per consumable product.</summary>
    [JsonProperty("consumable_items")]
    public Dictionary<ProductTypes, int>? consumableItems;

    [JsonProperty("coin_pack_prices")]
    public List<int>? coinPackPrices;

    [JsonProperty("dog_tag_pack_prices")]
    public List<int>? dogTagPackPrices;

    [JsonProperty("trade_offer_value_multipliers")]
    public List<float>? tradeOfferValueMultipliers;

    [JsonProperty("shop_free_reward_types")]
    public List<CurrencyTypes>? shopFreeRewardTypes;

    /// <summary>Minutes between free rewards of one offer.</summary>
    [JsonProperty("shop_free_reward_cool_down")]
    public int shopFreeRewardCoolDown;

    [JsonProperty("power_ups")]
    public Dictionary<PowerUpType, List<BasicCostValueData>>? powerUps;

    [JsonProperty("free_reward_pass_currency_group")]
    public CurrencyGroup? freeRewardPassCurrencyGroup;

    [JsonProperty("no_ads_bundle_offers")]
    public List<CurrencyGroup>? noAdsBundleRewards;

    [JsonProperty("one_time_offer_values")]
    public OneTimeOfferValues oneTimeOfferValues;
}
