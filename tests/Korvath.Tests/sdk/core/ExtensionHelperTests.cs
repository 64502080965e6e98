/*
 * Covers the small helpers of the SDK: list filtering by key, static calls by method name, two
 * JSON converters, and the writing of a subscription key into the Android and iOS files. The
 * private types Target and Holder exist only to be called and serialised here. An EngineHost is
 * created where a helper writes to the engine log. The file test works in a temporary folder by
 * redirecting the static ProjectRoot.
 */
using System.Xml.Linq;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Utilities.Converters;
using BrevantSDK.Core.Utilities.Extensions;
using Korvath.Engine;
using Newtonsoft.Json;

namespace Korvath.Tests.Sdk.Core;

public class ExtensionHelperTests
{
    [Fact]
    public void DistinctBy_keeps_the_first_item_of_each_key_in_order()
    {
        Assert.Empty(ListExtensions.DistinctBy(Array.Empty<string>(), s => s[0]));
        // "a2" shares the key 'a' with "a1" and is dropped; null is a valid key too, so one null
        // survives. The helper is called as a plain static method because LINQ has a DistinctBy of
        // its own.
        Assert.Equal(["a1", "b", null], ListExtensions.DistinctBy(["a1", "b", "a2", null, null], s => s?[0]));
    }

    private static class Target
    {
        public static string Greeting() => "hi";

        public static int Twice(int x) => 2 * x;

        public static int Count(object?[] items) => items.Length;
    }

    [Fact]
    public void Calls_by_name_return_the_result_or_the_default_for_a_missing_method()
    {
        using var host = EngineHost.Create();

        Assert.Equal("hi", typeof(Target).InvokeMethod<string>("Greeting"));
        Assert.Equal(8, typeof(Target).InvokeMethod<int>("Twice", 4));
        // The result 3 shows that the array reaches Count as its single argument and is not spread
        // over three parameters.
        Assert.Equal(3, typeof(Target).InvokeMethod<int>("Count", null, [1, 2, 3]));
        Assert.Null(typeof(Target).InvokeMethod<string>("Missing"));
        // Checked at this point because a missing method is no error when the result type can be
        // null. The int case below does log one.
        Assert.Empty(host.Log.UnexpectedErrors());

        // A missing method has no result to give as a number: the error is logged, the default returned.
        host.Log.ExpectError("No result of Target.Missing");
        Assert.Equal(0, typeof(Target).InvokeMethod<int>("Missing"));
        // Call, unlike InvokeMethod, lets the failed cast from no result to int reach its caller.
        Assert.Throws<InvalidCastException>(() => typeof(Target).Call<int>("Missing", null, null));
    }

    private sealed class Holder
    {
        [JsonConverter(typeof(StringListConverter))]
        public List<int> values = [];

        /// <summary>
        /// The second argument of the attribute is passed to the converter's constructor as the
        /// date format.
        /// </summary>
        [JsonConverter(typeof(DateConverter), "yyyy-MM-dd")]
        public DateTime day = DateTime.MinValue;
    }

    [Fact]
    public void The_string_list_converter_reads_json_inside_a_string_and_refuses_anything_else()
    {
        var read = JsonConvert.DeserializeObject<Holder>("{\"values\":\"[1,2,3]\",\"day\":\"2026-03-04\"}")!;
        Assert.Equal([1, 2, 3], read.values);
        Assert.Equal(new DateTime(2026, 3, 4), read.day);
        // Reading and writing are not symmetric: the list is taken from a string but written as a
        // plain array.
        Assert.Equal("{\"values\":[1,2,3],\"day\":\"2026-03-04\"}", JsonConvert.SerializeObject(read));

        var error = Assert.Throws<JsonSerializationException>(() => JsonConvert.DeserializeObject<Holder>("{\"values\":[1,2]}"));
        // The message names the token that was met, here the start of an array, and ends with a
        // space.
        Assert.Equal("Not an string of array: StartArray ", error.Message);
    }

    [Fact]
    public void The_subscription_key_is_written_into_both_platform_files_once()
    {
        using var folder = new TempFolder();
        using var host = EngineHost.Create();
        // ProjectRoot is static, so its value is put back in the finally block; otherwise later
        // tests would go on working in a deleted folder.
        string previous = AdapterExtensions.ProjectRoot;
        AdapterExtensions.ProjectRoot = folder.Path;
        try
        {
            string manifest = Path.Combine(folder.Path, AdapterExtensions.ManifestPath);
            host.Log.ExpectError("Custom main manifest not found");
            AdapterExtensions.HandleForAndroid("k1");
            // A missing manifest is reported and not created, so the file must exist before the
            // key can go in.
            Assert.False(File.Exists(manifest));

            Directory.CreateDirectory(Path.GetDirectoryName(manifest)!);
            File.WriteAllText(manifest, "<manifest xmlns:android=\"http://schemas.android.com/apk/res/android\"><application/></manifest>");
            // Writes "k1" to both platforms. The Android call after it changes the manifest alone,
            // which is why "k2" is expected there while the plist keeps "k1". A single meta-data
            // element shows that the value was replaced, not added again.
            AdapterExtensions.HandleSubscriptionSdkKey("k1");
            AdapterExtensions.HandleForAndroid("k2");

            XNamespace android = "http://schemas.android.com/apk/res/android";
            var meta = Assert.Single(XDocument.Load(manifest).Descendants("meta-data"));
            Assert.Equal(AdapterExtensions.KeyEntryName, (string?)meta.Attribute(android + "name"));
            Assert.Equal("k2", (string?)meta.Attribute(android + "value"));

            string plist = Path.Combine(folder.Path, "Assets", AdapterExtensions.PlistFileName);
            string first = File.ReadAllText(plist);
            // The old date serves as a marker. Equal content would not reveal a needless rewrite,
            // but a rewrite would move the timestamp, so the date proves that an unchanged key
            // leaves the file alone.
            File.SetLastWriteTimeUtc(plist, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            AdapterExtensions.HandleForIos("k1");
            Assert.Equal(first, File.ReadAllText(plist));
            Assert.Equal(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), File.GetLastWriteTimeUtc(plist));
            Assert.Contains("<string>k1</string>", first, StringComparison.Ordinal);
        }
        finally
        {
            AdapterExtensions.ProjectRoot = previous;
        }
    }
}
