/*
 * Pins down the contracts of the SDK's plain data types: when two products are equal, what their
 * text forms look like, and exactly which JSON they read and write. The expected JSON is compared
 * as whole strings, so renaming, reordering or adding a serialised member breaks these tests. No
 * SDK host is needed, because nothing here touches the log, files or engine.
 */
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.DataModels.RequestPayloads;
using Korvath.Engine.Json;
using Newtonsoft.Json;

namespace Korvath.Tests.Sdk.Core;

public sealed class DataModelTests
{
    [Fact]
    public void Products_are_one_per_id_and_sort_by_id()
    {
        var set = new HashSet<IAPProduct>
        {
            new("gems_b", IAPProductType.Consumable, false),
            new("gems_b", IAPProductType.Subscription, true),
            new("gems_a", IAPProductType.NonConsumable, false),
        };
        // Three products go in and two remain: equality looks at the id alone, so the second
        // "gems_b" is dropped although its type and flag differ.
        Assert.Equal(2, set.Count);
        var sorted = set.ToList();
        sorted.Sort();
        Assert.Equal(["gems_a", "gems_b"], sorted.Select(p => p.Id));
        // By .NET convention any object sorts after null, hence the positive result.
        Assert.Equal(1, sorted[0].CompareTo(null));
        Assert.False(sorted[0].Equals((object?)"gems_a"));
        Assert.Equal(0, new IAPProduct().GetHashCode());
    }

    [Fact]
    public void The_default_products_are_the_two_no_ads_products()
    {
        HashSet<IAPProduct> products = IAPProductList.GetDefaultProducts();
        Assert.Equal(2, products.Count);
        Assert.All(products, p => Assert.True(p.ContainsNoAds && p.Type == IAPProductType.NonConsumable));
        // The probe has another type and flag than the stored product and is still found, again
        // because only the id counts.
        Assert.Contains(new IAPProduct(IAPProductList.NoAdsBundle, IAPProductType.Consumable, false), products);
    }

    [Fact]
    public void The_ad_switches_print_one_line_per_member()
    {
        var config = new AdConfig { IsAdsOff = true, InterstitialFrequency = 80 };
        // The last label has nothing after it, unlike the switches printed as False: that member
        // has no value until it is set.
        Assert.Equal(
            "IsAdsOff: True\nIsBannerAdsEnabled: False\nIsInterstitialAdsEnabled: False\nIsRewardedAdsEnabled: False\nIsMRecAdsEnabled: False\n"
            + "IsLoadAdsOnStart: False\nIsInterstitialTimeBased: False\nInterstitialFrequency: 80\nIsApplovinMaxOnMainThread: ",
            config.ToString());
    }

    [Fact]
    public void Platform_data_reads_and_writes_only_the_android_value()
    {
        // Both platforms are in the input, but only the android token is kept, and writing the
        // object back drops the ios entry.
        PlatformData data = JsonConvert.DeserializeObject<PlatformData>("{\"android\":\"a-token\",\"ios\":\"i-token\"}")!;
        Assert.Equal("a-token", data.Value);
        Assert.Equal("{\"android\":\"a-token\"}", JsonConvert.SerializeObject(data));
        Assert.Equal("x", new PlatformData("ios", "x").ToString());
    }

    [Fact]
    public void The_game_server_key_never_appears_in_json()
    {
        var config = new NakamaConfig { ServerKey = "secret-key", Host = "h" };
        string json = JsonConvert.SerializeObject(config);
        Assert.DoesNotContain("secret-key", json, StringComparison.Ordinal);
        // The expected text also fixes the defaults: scheme https and port 443 were never set
        // above.
        Assert.Equal("{\"enabled\":false,\"scheme\":\"https\",\"host\":\"h\",\"port\":443}", json);
    }

    [Fact]
    public void Parameters_built_over_a_table_use_that_very_table()
    {
        var table = new Dictionary<string, object?> { ["k"] = 1 };
        Params p = Params.New(table);
        // Added after Params was built, yet it appears in the output: the table is shared, not
        // copied. The values string is filled by ToJson, so it has to be called before the field
        // is read.
        table["later"] = "x";
        p.ToJson();
        Assert.Equal("{\"k\":1,\"later\":\"x\"}", p.values);

        Params empty = Params.New(new Dictionary<string, object?>());
        // Setting a key again replaces its value, so "c" wins over "b". The call with one argument
        // fills customData instead. The table is written as JSON inside a JSON string, which
        // explains the doubled escapes.
        empty.Set("a", "b").Set("a", "c").Set("custom");
        Assert.Equal("{\"values\":\"{\\\"a\\\":\\\"c\\\"}\",\"customData\":\"custom\"}", empty.ToJson());
    }

    [Fact]
    public void The_level_record_starts_without_a_level()
    {
        var level = new LevelData();
        // No level is -1, which keeps 0 usable as a real level number.
        Assert.Equal(-1, level.level);
        Assert.Equal("{\"level\":-1,\"levelName\":\"\",\"levelTime\":0}", FieldJson.ToJson(level));
    }
}
