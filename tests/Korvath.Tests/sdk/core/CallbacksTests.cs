/*
 * Exercises the static events of BrevantCallbacks, the JSON entry point
 * BrevantPlugin.HandleBackgroundCallback that feeds native events in, and the consent service that
 * answers through it. A test that raises events creates an SdkTestHost first, because the
 * assertions read the log it captures. The events are static and outlive a single test, so each
 * test takes its own listeners off again, mostly in a finally block. InvokeEvent runs its
 * listeners before it returns, which is why results are asserted straight after the call. The last
 * theory needs no host: it turns parsed JSON into a CmpError and checks the fallbacks.
 */
using BrevantSDK.Core.Consent;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Native;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace Korvath.Tests.Sdk.Core;

public sealed class CallbacksTests
{
    /// <summary>
    /// Its ToString supplies the name expected in the log. OnReady is an instance method, so a
    /// delegate made from it has this object as its target, whereas a capturing lambda would have a
    /// compiler-made closure there.
    /// </summary>
    private sealed class Listener
    {
        public override string ToString() => "ProbeListener";

        public void OnReady()
        {
        }
    }

    [Fact]
    public void Listeners_run_in_subscription_order_and_a_throwing_one_does_not_stop_the_rest()
    {
        using var sdk = new SdkTestHost();
        var order = new List<int>();
        // The three delegates are kept in variables because -= has to be given an equal delegate;
        // a lambda written out a second time would remove nothing.
        Action first = () => order.Add(1);
        Action failing = () => throw new InvalidOperationException("listener broke");
        Action third = () => order.Add(3);
        BrevantCallbacks.OnSessionStarted += first;
        BrevantCallbacks.OnSessionStarted += failing;
        BrevantCallbacks.OnSessionStarted += third;
        // Announced before the raise, since the exception of the failing listener ends up in the
        // log as an error instead of reaching this test.
        sdk.Log.ExpectError("listener broke");
        try
        {
            BrevantCallbacks.InvokeEvent(CallbackType.OnSessionStarted, null);
        }
        finally
        {
            BrevantCallbacks.OnSessionStarted -= first;
            BrevantCallbacks.OnSessionStarted -= failing;
            BrevantCallbacks.OnSessionStarted -= third;
        }

        // The throw happens between 1 and 3, and 3 is still recorded. Invoking the multicast
        // delegate directly would stop at the exception and leave only 1, so the listeners have to
        // be called one by one, each with its own catch.
        Assert.Equal([1, 3], order);
        Assert.True(sdk.Log.Contains("Invoking event: OnSessionStarted"));
        Assert.True(sdk.Log.Contains("A listener of OnSessionStarted failed: listener broke", LogLevel.Error));
    }

    [Fact]
    public void Subscribing_and_unsubscribing_is_logged_with_the_listeners_target()
    {
        using var sdk = new SdkTestHost();
        var listener = new Listener();
        BrevantCallbacks.OnSDKInitialized += listener.OnReady;
        // This builds a second delegate, yet it removes the first: delegates are equal when target
        // and method match.
        BrevantCallbacks.OnSDKInitialized -= listener.OnReady;
        Assert.True(sdk.Log.Contains("[BrevantSDK] Listener has been added to ProbeListener callback: OnSDKInitialized"));
        Assert.True(sdk.Log.Contains("[BrevantSDK] Listener has been removed from ProbeListener callback: OnSDKInitialized"));
    }

    [Fact]
    public void Raising_without_listeners_logs_nothing()
    {
        using var sdk = new SdkTestHost();
        BrevantCallbacks.InvokeEvent(CallbackType.OnSDKInitialized, null);
        // With no subscriber, even the "Invoking event" line is left out, so a missing line in a
        // log can mean that nobody was listening.
        Assert.False(sdk.Log.Contains("Invoking event"));
        // C# lets any integer be cast to an enum, so InvokeEvent has to reject undefined values
        // itself. It does so although nothing is subscribed.
        Assert.Throws<ArgumentOutOfRangeException>(() => BrevantCallbacks.InvokeEvent((CallbackType)99, null));
    }

    [Fact]
    public void Loading_progress_needs_its_triple_and_logs_the_three_values()
    {
        using var sdk = new SdkTestHost();
        var seen = new List<(Tag, float, float)>();
        Action<Tag, float, float> listener = (t, p, total) => seen.Add((t, p, total));
        BrevantCallbacks.OnLoadingProgress += listener;
        try
        {
            // The payload is passed untyped, so a wrong type compiles. It must neither throw here
            // nor reach the listener; the single entry in the list comes from the tuple on the
            // next call.
            BrevantCallbacks.InvokeEvent(CallbackType.OnLoadingProgress, "not a triple");
            BrevantCallbacks.InvokeEvent(CallbackType.OnLoadingProgress, (Tag.BrevantFirebase, 0.5f, 0.25f));
        }
        finally
        {
            BrevantCallbacks.OnLoadingProgress -= listener;
        }
        Assert.Equal([(Tag.BrevantFirebase, 0.5f, 0.25f)], seen);
        Assert.True(sdk.Log.Contains("Invoking event: OnLoadingProgress. Params: BrevantFirebase, 0.5, 0.25"));
    }

    [Fact]
    public void Consent_results_are_raised_with_their_status_by_name()
    {
        using var sdk = new SdkTestHost();
        // Starts as null so that an event that was never raised can't be mistaken for one of the
        // enum's values.
        AuthorizationStatus? got = null;
        Action<AuthorizationStatus> listener = s => got = s;
        BrevantCallbacks.OnConsentResulted += listener;
        try
        {
            BrevantCallbacks.InvokeEvent(CallbackType.OnConsentResulted, AuthorizationStatus.Restricted);
        }
        finally
        {
            BrevantCallbacks.OnConsentResulted -= listener;
        }
        Assert.Equal(AuthorizationStatus.Restricted, got);
        Assert.True(sdk.Log.Contains("Invoking event: OnConsentResulted. Param: Restricted"));
    }

    /// <summary>
    /// The first two texts are valid JSON of the wrong kind, an array and a string, while "{broken"
    /// does not parse at all. Both sorts end in the same logged error, and the call returns without
    /// throwing. The second also shows that a known event name does not count unless it sits in an
    /// object.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"OnPluginInitialized\"")]
    [InlineData("{broken")]
    [InlineData("")]
    public void Native_events_that_are_not_json_objects_are_rejected(string text)
    {
        using var sdk = new SdkTestHost();
        sdk.Log.ExpectError("Failed to forward event due to invalid event data");
        BrevantPlugin.HandleBackgroundCallback(text);
        Assert.True(sdk.Log.Contains("[BrevantSDK]<NativeCallbacks> Failed to forward event due to invalid event data", LogLevel.Error));
    }

    [Fact]
    public void The_plugin_initialised_event_raises_the_callback_and_other_names_are_only_logged()
    {
        using var sdk = new SdkTestHost();
        var raised = 0;
        Action listener = () => raised++;
        BrevantCallbacks.OnPluginInitialized += listener;
        try
        {
            // This name has no callback behind it, so it adds a log line and leaves the counter at
            // 0. The count of 1 at the end therefore comes from the plugin initialisation alone.
            BrevantPlugin.HandleBackgroundCallback("{\"name\":\"Whatever\"}");
            BrevantCore_Plugin_Initialize();
        }
        finally
        {
            BrevantCallbacks.OnPluginInitialized -= listener;
        }
        Assert.Equal(1, raised);
        Assert.True(sdk.Log.Contains("[BrevantSDK]<NativeCallbacks> Whatever"));
        Assert.True(sdk.Log.Contains("Invoking event: OnPluginInitialized"));
    }

    private static void BrevantCore_Plugin_Initialize() => BrevantSDK.Core.BrevantCore.Plugin.InitializePlugin("");

    [Fact]
    public void A_consent_form_completes_through_the_native_event_and_calls_back_every_time()
    {
        using var sdk = new SdkTestHost();
        var results = new List<CmpError?>();
        // Runs before results.Add is handed over, so this completion can't add an entry to the
        // list under test.
        CmpService.NotifyCompletedIfNeeded(null);
        CmpService.Instance.ShowCmp(results.Add);

        BrevantPlugin.HandleBackgroundCallback("{\"name\":\"OnCmpCompleted\"}");
        // A null entry means completed without an error. It is there before the host is stepped,
        // so the native event is handled within the call itself.
        Assert.Equal([null], results);

        // The desktop has no form: its own answer arrives on the next frame as "not required".
        sdk.Host.Step();
        // The second result arrives through the same delegate, so the callback stays registered
        // after its first use. A caller of ShowCmp must cope with being called more than once.
        Assert.Equal(2, results.Count);
        Assert.Equal(CmpError.ErrorCode.FormNotRequired, results[1]!.Code);
        Assert.True(sdk.Log.Contains("Google CMP is not supported desktop.", LogLevel.Warning));
    }

    [Fact]
    public void Without_a_consent_platform_everything_counts_as_allowed()
    {
        using var sdk = new SdkTestHost();
        CmpService cmp = CmpService.Instance;
        // The four answers below belong to this case: with no supported platform GDPR does not
        // apply, and the three permissions read as true, so code that asks them before showing ads
        // or tracking is not held back.
        Assert.False(cmp.HasSupportedCmp);
        Assert.False(cmp.IsGdpr);
        Assert.True(cmp.CanShowAds);
        Assert.True(cmp.CanShowPersonalizedAds);
        Assert.True(cmp.CanTrackAnalytics);
    }

    /// <summary>
    /// Each row holds the JSON, then the expected code, platform code and message. Code 7 and the
    /// text "x" both fall back to Unspecified, while 2 is a known code. The platform code is
    /// accepted as a string, "12" giving 12, and is -1 when absent; a missing message becomes empty
    /// text rather than null.
    /// </summary>
    public static TheoryData<string, CmpError.ErrorCode, int, string> ErrorCases => new()
    {
        { "{\"code\":7,\"message\":\"m\"}", CmpError.ErrorCode.Unspecified, -1, "m" },
        { "{\"code\":2,\"cmpCode\":\"12\"}", CmpError.ErrorCode.FormUnavailable, 12, "" },
        { "{\"code\":\"x\"}", CmpError.ErrorCode.Unspecified, -1, "" },
    };

    [Theory]
    [MemberData(nameof(ErrorCases))]
    public void Consent_errors_are_read_tolerantly(string json, CmpError.ErrorCode code, int cmpCode, string message)
    {
        // The cast relies on the parser returning a dictionary for a JSON object, which holds for
        // all rows.
        CmpError error = CmpError.New((IDictionary<string, object?>)Korvath.Engine.Json.MiniJson.Deserialize(json)!);
        Assert.Equal(code, error.Code);
        Assert.Equal(cmpCode, error.CmpCode);
        Assert.Equal(message, error.Message);
        // The first row, for example, prints "Code: Unspecified, Message: m, CmpCode: -1,
        // CmpMessage: ". No row supplies the last value, so the text ends right after its label.
        Assert.Equal("Code: " + code + ", Message: " + message + ", CmpCode: " + cmpCode + ", CmpMessage: ", error.ToString());
    }
}
