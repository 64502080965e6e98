/*
 * Checks when Facebook start-up reports back, which credentials it needs and what the client logs.
 * Each test has its own engine host, calls the static client, and steps frames by hand because
 * start-up finishes in a later frame. Results are read from the client's static properties and
 * from the service log.
 */
using Korvath.Engine;
using Korvath.Services.Common;
using Korvath.Services.Facebook;

namespace Korvath.Services.Tests.Facebook;

public sealed class FacebookStandInTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();


    public void Dispose()
    {
        _host.Dispose();
    }

    public static TheoryData<string, string, bool, bool> Starts => new()
    {
        { "app", "token", false, true },
        { "", "token", false, false },
        { "app", "", false, false },
        { "app", "token", true, false },
    };

    /// <summary>
    /// The callback must run exactly once in all four rows, so it only says that start-up has
    /// ended; IsInitialized is what tells success from failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void Start_up_completes_on_the_next_frame_and_needs_both_credentials(string appId, string token, bool simulateFailure, bool initialized)
    {
        FacebookClient.SimulateInitFailure = simulateFailure;
        int completions = 0;
        FacebookClient.Init(new FacebookInitOptions { AppId = appId, ClientToken = token }, () => completions++);
        Assert.Equal(0, completions);

        _host.Step();

        Assert.Equal(1, completions);
        Assert.Equal(initialized, FacebookClient.IsInitialized);
    }

    [Fact]
    public void Switches_and_activation_are_logged_and_the_client_token_is_not()
    {
        FacebookClient.Init(new FacebookInitOptions { AppId = "123", ClientToken = "client-secret" }, null);
        // Start-up has to land before the calls below, or the log order checked later would not
        // start from a finished init.
        _host.Step();
        FacebookClient.ActivateApp();
        FacebookClient.SetAdvertiserIdCollectionEnabled(false);
        FacebookClient.SetAdvertiserTrackingEnabled(false);

        var kinds = ServiceLog.Read(FacebookClient.Service).Select(r => (string?)r["kind"]);
        Assert.Equal(["init", "activate_app", "advertiser_id_collection", "advertiser_tracking"], kinds);
        Assert.False(FacebookClient.AdvertiserIdCollectionEnabled);
        Assert.False(FacebookClient.AdvertiserTrackingEnabled);
        // Searching the raw file text, not parsed records, catches the token in whatever field it
        // might appear.
        Assert.DoesNotContain("client-secret", File.ReadAllText(ServiceLog.PathOf(FacebookClient.Service)), StringComparison.Ordinal);
    }
}
