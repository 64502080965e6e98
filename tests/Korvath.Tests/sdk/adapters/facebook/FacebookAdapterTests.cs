/*
 * Drives the Facebook adapter against an SDK run in a temporary folder and judges it by three
 * traces: the records the client writes to its service log, the host log, and the completion
 * signals collected in `_signals`. The constructor creates the run first and only then subscribes
 * to the adapter. Most tests go through `StartSdk`, while two call the adapter or the client
 * directly to reach states that a normal start-up does not produce.
 */
using BrevantFacebook;
using BrevantSDK.Core;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;
using Korvath.Services.Common;
using Korvath.Services.Facebook;
using Korvath.Tests.Sdk.Core;

namespace Korvath.Tests.Sdk.Adapters.Facebook;

/// <summary>The social platform's adapter in the SDK's start-up, on the desktop stand-in.</summary>
public sealed class FacebookAdapterTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SdkRun _run;
    private readonly List<(bool Ok, string? Message)> _signals = [];

    public FacebookAdapterTests()
    {
        _run = new SdkRun(_folder.Path);
        _run.Settings.facebookAppId = "fb-app-1";
        _run.Settings.facebookClientToken = "fb-client-secret";
        Adapter.OnInitialized += (ok, message) => _signals.Add((ok, message));
    }

    public void Dispose()
    {
        // The settings are emptied while the run that exposes them still exists, and the folder
        // goes last because the run was built on its path.
        _run.Settings.facebookAppId = "";
        _run.Settings.facebookClientToken = "";
        _run.Dispose();
        _folder.Dispose();
    }

    private static FacebookAdapter Adapter => FacebookAdapter.Instance!;

    /// <summary>
    /// Joins the kind with the flag, if the record has one, so kind `advertiser_tracking` with
    /// `enabled` false reads "advertiser_tracking False" and a whole call sequence compares as
    /// plain strings.
    /// </summary>
    private static List<string> Calls() =>
        ServiceLog.Read(FacebookClient.Service).Select(r => (string)r["kind"]! + (r["enabled"] is { } on ? " " + (bool)on : "")).ToList();

    private void StartSdk()
    {
        Brevant.Initialize();
        Assert.True(_run.StepUntil(() => _run.InitializedCount > 0), "the SDK never raised its initialised event");
        // The condition never holds, so this steps up to five more frames and lets calls made just
        // after the event reach the log.
        _run.StepUntil(() => false, maxFrames: 5);
    }

    [Fact]
    public void After_start_up_tracking_is_switched_off_by_the_completion_and_on_again_by_the_core()
    {
        StartSdk();

        Assert.Equal([(true, "")], _signals);
        Assert.Equal(["init", "activate_app", "advertiser_id_collection False", "advertiser_tracking False",
            "advertiser_id_collection True", "advertiser_tracking True"], Calls());
        Assert.True(FacebookClient.AdvertiserIdCollectionEnabled);
        Assert.True(FacebookClient.AdvertiserTrackingEnabled);
        Assert.Equal([0.1f, 1f], _run.Progress.Where(p => p.Tag == Tag.BrevantFacebook).Select(p => p.Progress));
        Assert.True(_run.Host.Log.Contains("Facebook SDK initialized successfully"));
        // The client token is a credential: it reaches the client but never the log.
        Assert.DoesNotContain("fb-client-secret", File.ReadAllText(ServiceLog.PathOf(FacebookClient.Service)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("", "token", "Please enter facebook app id on integration manager!")]
    [InlineData("app", "", "Please enter facebook client token on integration manager!")]
    public void Without_an_app_id_or_client_token_nothing_is_asked_and_the_adapter_never_signals(string appId, string token, string warning)
    {
        _run.Settings.facebookAppId = appId;
        _run.Settings.facebookClientToken = token;

        // `StartSdk` itself asserts the SDK's event, so this also proves that an adapter which
        // never signals does not hold up start-up.
        StartSdk();

        Assert.Empty(_signals);
        Assert.False(Adapter.IsFinishedInitialization);
        Assert.Empty(Calls());
        Assert.Equal(1, _run.Host.Log.Count(warning, LogLevel.Warning));
        Assert.Equal(1, _run.InitializedCount);
    }

    [Fact]
    public void A_client_already_started_completes_at_once_without_a_second_start()
    {
        // The client is started without the adapter, and the host is stepped once before its
        // initialised flag is checked.
        FacebookClient.Init(new FacebookInitOptions { AppId = "fb-app-1", ClientToken = "t" }, null);
        _run.Host.Step();
        Assert.True(FacebookClient.IsInitialized);

        Adapter.Initialize(null, null);

        Assert.Equal([(true, "")], _signals);
        // The one "init" is the direct call above; a second start by the adapter would make two.
        Assert.Single(Calls(), c => c == "init");
    }

    [Fact]
    public void A_client_that_fails_to_start_reports_the_failure_and_tracking_is_never_switched()
    {
        FacebookClient.SimulateInitFailure = true;
        // Declared before the start, because the error is logged while it runs.
        _run.Host.Log.ExpectError("Failed to initialize adapter: FacebookAdapter reason: " + FacebookAdapter.InitFailedMessage);

        StartSdk();

        Assert.Equal([(false, FacebookAdapter.InitFailedMessage)], _signals);
        Assert.Equal(["init"], Calls());
        Assert.Equal(1, _run.InitializedCount);
    }

    [Fact]
    public void Allowing_data_tracking_before_the_client_started_changes_nothing()
    {
        Adapter.AllowDataTracking();

        Assert.True(_run.Host.Log.Contains("AllowDataTracking is called"));
        Assert.Empty(Calls());
    }
}
