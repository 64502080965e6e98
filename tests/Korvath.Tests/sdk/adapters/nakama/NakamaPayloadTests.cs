/*
 * Pins the exact JSON text that the two payload writers produce, comparing whole strings so that
 * member order counts. NakamaPayload.Write takes name and value pairs and writes nulls, and must
 * give the same text whatever JsonConvert.DefaultSettings holds. UserAccountPayload.Write takes a
 * user and leaves null members out.
 */
using BrevantNakama;
using BrevantSDK.Core.Adapters.Nakama;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Korvath.Tests.Sdk.Adapters.Nakama;

public class NakamaPayloadTests
{
    [Fact]
    public void Payloads_keep_member_order_and_nulls_whatever_the_process_wide_serializer_settings()
    {
        // A list of pairs fixes the member order; the values cover quotes to escape, a null, and
        // nested maps and arrays.
        var members = new List<KeyValuePair<string, object?>>
        {
            new("tournamentId", "cup \"winter\""),
            new("ownerIds", new List<string> { "u1", "u2" }),
            new("expiry", null),
            new("limit", 100),
            new("nested", new Dictionary<string, object?> { ["someKey"] = true, ["list"] = new object?[] { 1.5, null } }),
        };
        const string Expected = "{\"tournamentId\":\"cup \\\"winter\\\"\",\"ownerIds\":[\"u1\",\"u2\"],\"expiry\":null,\"limit\":100,\"nested\":{\"someKey\":true,\"list\":[1.5,null]}}";
        // The default settings are shared by the whole process, so they are put back in the
        // finally block; otherwise other tests would serialize differently.
        Func<JsonSerializerSettings>? saved = JsonConvert.DefaultSettings;
        try
        {
            // If the writer picked these up, expiry would vanish, and someKey would become
            // some_key.
            JsonConvert.DefaultSettings = () => new JsonSerializerSettings
            {
                NullValueHandling = NullValueHandling.Ignore,
                ContractResolver = new DefaultContractResolver { NamingStrategy = new SnakeCaseNamingStrategy { ProcessDictionaryKeys = true } },
            };
            Assert.Equal(Expected, NakamaPayload.Write(members));
        }
        finally
        {
            JsonConvert.DefaultSettings = saved;
        }
        Assert.Equal(Expected, NakamaPayload.Write(members));
    }

    [Fact]
    public void The_account_payload_writes_every_set_member_in_order_with_an_empty_metadata_map()
    {
        var user = new User("u1", "hero", "device-1", "de", "TR", "UTC")
        {
            CustomId = "c1",
            DisplayName = "Hero",
            AvatarUrl = "https://a/1.png",
            AppleId = "apple",
            FacebookId = "fb",
            GoogleId = "google",
            GameCenterId = "gc",
            Online = true,
            Wallet = "{\"coins\":1}",
            Devices = ["device-1", "device-2"],
        };
        user.Metadata = "{\"lang\":\"de\"}";

        // MetadataDict is written as an empty map even though the Metadata text holds a lang
        // entry.
        Assert.Equal(
            "{\"Id\":\"u1\",\"CustomId\":\"c1\",\"Username\":\"hero\",\"DisplayName\":\"Hero\",\"AvatarUrl\":\"https://a/1.png\",\"Lang\":\"de\","
            + "\"Location\":\"TR\",\"Timezone\":\"UTC\",\"MetadataDict\":{},\"Metadata\":\"{\\\"lang\\\":\\\"de\\\"}\",\"AppleId\":\"apple\","
            + "\"FacebookId\":\"fb\",\"GoogleId\":\"google\",\"GameCenterId\":\"gc\",\"Online\":true,\"Wallet\":\"{\\\"coins\\\":1}\","
            + "\"Devices\":[\"device-1\",\"device-2\"]}",
            UserAccountPayload.Write(user));
        // Null members disappear, but Online is still written as false and MetadataDict as an
        // empty map.
        Assert.Equal("{\"MetadataDict\":{},\"Online\":false}", UserAccountPayload.Write(new User { DisplayName = null!, AvatarUrl = null!, Lang = null!, Location = null!, Timezone = null! }));
    }
}
