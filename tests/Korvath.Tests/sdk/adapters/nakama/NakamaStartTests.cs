/*
 * Checks how the Nakama adapter starts: which session path it takes, which requests reach a
 * loopback game server, which tokens end up in Preferences, and what result is reported. A test
 * makes a temporary folder, usually a server, and then a NakamaRun on that folder; stored tokens,
 * server refusals and expected errors are put in place before Start, which acts on them.
 * Afterwards the recorded requests, the log and the static Preferences and Brevant state are
 * compared. The using declarations dispose in reverse order, so the run ends before the server and
 * folder it depends on.
 */
using Korvath.Services.GameServer;
using BrevantNakama;
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Tests.Sdk.Core;
using Newtonsoft.Json.Linq;

namespace Korvath.Tests.Sdk.Adapters.Nakama;

public class NakamaStartTests
{
    /// <summary>
    /// With a new folder there is no stored session, so the adapter goes straight to a device
    /// login. The test follows that one login from the request through the user and the stored
    /// tokens to the socket and the progress values.
    /// </summary>
    [Fact]
    public void First_start_creates_the_account_stores_both_tokens_and_connects_the_socket()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = new NakamaRun(folder.Path);

        Assert.Equal("BrevantNakama", run.Adapter.gameObject.name);
        Assert.Same(run.Adapter, Brevant.NakamaAdapter);
        Assert.Equal((true, ""), run.Start(NakamaRun.ConfigFor(server)));

        // Assert.Single checks that the login was sent exactly once and also hands back that
        // request for the checks below.
        LoopbackGameServer.Received auth = Assert.Single(server.To("/v2/account/authenticate/device"));
        Assert.Contains("create=true", auth.Query, StringComparison.Ordinal);
        // No username is sent, so the name compared further down has to come from the server's
        // account.
        Assert.DoesNotContain("username=", auth.Query, StringComparison.Ordinal);
        JObject body = JObject.Parse(auth.Body);
        Assert.Equal(Brevant.VendorId, (string?)body["id"]);
        // Comparing the sequences fixes both the names and their order: adding, dropping or
        // reordering a var fails here.
        Assert.Equal(
            ["brevantId", "bundleId", "country", "platform", "lang"],
            ((JObject)body["vars"]!).Properties().Select(p => p.Name));
        Assert.Equal(NakamaRun.BundleId, (string?)body["vars"]!["bundleId"]);
        Assert.Equal(Brevant.BrevantId, (string?)body["vars"]!["brevantId"]);
        Assert.Equal("android", (string?)body["vars"]!["platform"]);
        // The path is matched whole, since the login above starts with the same text and is not
        // counted. A first login fills the user without a separate account read, which is also why
        // there is no display name yet.
        Assert.Empty(server.To("/v2/account"));

        ServerAccount account = server.AccountOf(Brevant.VendorId)!;
        User user = run.Adapter.User!;
        Assert.Equal(account.UserId, user.Id);
        Assert.Equal(account.Username, user.Username);
        Assert.Null(user.DisplayName);
        Assert.Equal([Brevant.VendorId], user.Devices!);

        string authToken = Preferences.GetString(BrevantNakamaAdapter.AuthTokenKey);
        string refreshToken = Preferences.GetString(BrevantNakamaAdapter.RefreshTokenKey);
        // A session token has the three dot-separated parts of a JWT. The test on log secrecy
        // relies on this when it takes the middle part by index.
        Assert.Equal(3, authToken.Split('.').Length);
        Assert.Equal(3, refreshToken.Split('.').Length);
        Assert.NotEqual(authToken, refreshToken);
        Assert.Equal(1, server.SocketConnections);
        Assert.True(run.Adapter.IsSocketConnected);
        Assert.True(run.Adapter.IsInitialized);
        // The whole list is compared, so a step that is repeated, missing or out of order fails.
        // The later run that reads the account reports an extra 0.25 between 0.1 and 0.5.
        Assert.Equal([0f, 0.1f, 0.5f, 1f], run.Progress);
        Assert.True(run.Log.Contains("[BrevantSDK]<Nakama> Nakama client initialized."));
        Assert.True(run.Log.Contains("Authenticated with user id: " + account.UserId));
    }

    /// <summary>
    /// Creating the run already loads the adapter, as the log line shows, so the explicit
    /// LoadAdapter call is a second load. The lookup must still return the run's adapter and the
    /// engine must hold just one such object.
    /// </summary>
    [Fact]
    public void The_loader_logs_its_load_and_the_first_registration_of_the_interface_wins()
    {
        using var folder = new TempFolder();
        using var run = new NakamaRun(folder.Path);

        Assert.True(run.Log.Contains("[BrevantSDK] BrevantNakamaLoader Load"));
        BrevantNakamaLoader.LoadAdapter();
        Assert.Same(run.Adapter, AdapterLoader.GetAdapter<INakamaAdapter>());
        Assert.Single(EngineObject.FindObjectsByType<BrevantNakamaAdapter>());
        Assert.Equal(5, run.Adapter.Order);
        Assert.False(run.Adapter.WaitForInitialize);
    }

    /// <summary>
    /// Both runs use the same folder and server, so the second starts with the tokens the first one
    /// stored. It must log in by device again instead of refreshing, and then read the account.
    /// </summary>
    [Fact]
    public void A_later_run_with_a_session_valid_for_more_than_a_day_authenticates_anew_and_fetches_the_account()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        string firstAuth, firstRefresh, deviceId;
        // The block ends the first run before the second opens the same folder; the locals carry
        // its device id and tokens out for the comparison.
        using (var first = new NakamaRun(folder.Path))
        {
            Assert.True(first.Start(NakamaRun.ConfigFor(server)).Success);
            deviceId = Brevant.VendorId;
            firstAuth = Preferences.GetString(BrevantNakamaAdapter.AuthTokenKey);
            firstRefresh = Preferences.GetString(BrevantNakamaAdapter.RefreshTokenKey);
        }
        ServerAccount account = server.AccountOf(deviceId)!;
        // Changed on the server between the runs, so the second run can show these values only if
        // it reads the account.
        account.LangTag = "de";
        account.DisplayName = "Captain";

        using var run = new NakamaRun(folder.Path);
        Assert.True(run.Start(NakamaRun.ConfigFor(server)).Success);

        // The server lives through both runs, so the count of two is one login for each.
        Assert.Equal(2, server.To("/v2/account/authenticate/device").Count);
        Assert.Empty(server.To("/v2/account/session/refresh"));
        // One read for two runs: a first login does not read the account, so this request belongs
        // to the second run.
        Assert.Single(server.To("/v2/account"));
        Assert.NotEqual(firstAuth, Preferences.GetString(BrevantNakamaAdapter.AuthTokenKey));
        Assert.NotEqual(firstRefresh, Preferences.GetString(BrevantNakamaAdapter.RefreshTokenKey));

        User user = run.Adapter.User!;
        Assert.Equal(account.UserId, user.Id);
        Assert.Equal("custom-" + account.UserId, user.CustomId);
        Assert.Equal("Captain", user.DisplayName);
        Assert.Equal("{\"coins\":5}", user.Wallet);
        Assert.True(user.Online);
        Assert.Equal([account.DeviceId], user.Devices!);
        // A language the server knows is kept; an empty time zone is filled from the device.
        Assert.Equal("de", user.Lang);
        Assert.Equal(Utils.GetTimezone(), user.Timezone);
        // Here the account is read, and 0.25 appears among the steps.
        Assert.Equal([0f, 0.1f, 0.25f, 0.5f, 1f], run.Progress);
    }

    /// <summary>
    /// The two values stand on either side of expiry: 60 leaves the token an hour to live, -60
    /// means it ran out an hour ago. Both lie below the one-day limit, so both take the refresh
    /// path and an expired token needs no device login.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(-60)]
    public void A_stored_session_expiring_within_a_day_is_refreshed_and_only_the_session_token_rewritten(int minutesLeft)
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = new NakamaRun(folder.Path);
        (string auth, string refresh) = server.SeedSession(Brevant.VendorId, TimeSpan.FromMinutes(minutesLeft));
        // Stored after the run is created and before Start, which decides between refresh and
        // login from these two values.
        Preferences.SetString(BrevantNakamaAdapter.AuthTokenKey, auth);
        Preferences.SetString(BrevantNakamaAdapter.RefreshTokenKey, refresh);

        Assert.True(run.Start(NakamaRun.ConfigFor(server)).Success);

        LoopbackGameServer.Received refreshCall = Assert.Single(server.To("/v2/account/session/refresh"));
        JObject body = JObject.Parse(refreshCall.Body);
        // The refresh call carries the stored refresh token, not the session token, and sends the
        // vars again.
        Assert.Equal(refresh, (string?)body["token"]);
        Assert.Equal(NakamaRun.BundleId, (string?)body["vars"]!["bundleId"]);
        Assert.Empty(server.To("/v2/account/authenticate/device"));
        string newAuth = Preferences.GetString(BrevantNakamaAdapter.AuthTokenKey);
        Assert.NotEqual(auth, newAuth);
        // Only the session token is replaced. Code that changes this path must leave the refresh
        // token as it was stored.
        Assert.Equal(refresh, Preferences.GetString(BrevantNakamaAdapter.RefreshTokenKey));
        Assert.Single(server.To("/v2/account"));
    }

    /// <summary>
    /// The fallback path: thirty minutes to expiry leads to a refresh, the server refuses it, and
    /// the adapter logs in by device within the same start. Unlike a successful refresh, this
    /// replaces both tokens.
    /// </summary>
    [Fact]
    public void A_refused_refresh_authenticates_the_device_again_and_rewrites_both_tokens()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer { RefuseRefresh = true };
        using var run = new NakamaRun(folder.Path);
        (string auth, string refresh) = server.SeedSession(Brevant.VendorId, TimeSpan.FromMinutes(30));
        Preferences.SetString(BrevantNakamaAdapter.AuthTokenKey, auth);
        Preferences.SetString(BrevantNakamaAdapter.RefreshTokenKey, refresh);

        Assert.True(run.Start(NakamaRun.ConfigFor(server)).Success);

        // Logged as a warning, not an error, because the start can still succeed through the
        // device login.
        Assert.True(run.Log.Contains("[BrevantSDK]<Nakama> Error session refresh: 401:Refresh token invalid or expired", LogLevel.Warning));
        Assert.True(run.Log.Contains("Authenticating again..."));
        Assert.Single(server.To("/v2/account/authenticate/device"));
        Assert.NotEqual(auth, Preferences.GetString(BrevantNakamaAdapter.AuthTokenKey));
        Assert.NotEqual(refresh, Preferences.GetString(BrevantNakamaAdapter.RefreshTokenKey));
    }

    /// <summary>
    /// True passes a null config and false a record with IsEnabled off; both have to end in the
    /// same result and message.
    /// </summary>
    public static TheoryData<bool> DisabledRecords => new() { true, false };

    [Theory]
    [MemberData(nameof(DisabledRecords))]
    public void A_missing_or_disabled_remote_record_reports_not_initialised_and_destroys_the_adapter(bool missing)
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = new NakamaRun(folder.Path);
        // The disabled record points at the running server, so the empty request list below shows
        // that the flag alone kept the adapter from calling it.
        NakamaConfig? config = missing ? null : new NakamaConfig { IsEnabled = false, Host = "127.0.0.1", Port = server.Port };

        run.Log.ExpectError("Failed to initialize adapter: BrevantNakamaAdapter reason: Nakama is not enabled from remote");
        Assert.Equal((false, "Nakama is not enabled from remote, destroying gameObject!"), run.Start(config));
        // The host is stepped once before IsDestroyed is read, so that a destroy deferred to the
        // frame still counts.
        run.Host.Step();

        Assert.True(run.Log.Contains("Nakama is not enabled from remote!", LogLevel.Warning));
        Assert.True(run.Adapter.IsDestroyed);
        Assert.False(run.Adapter.IsInitialized);
        // Finished does not mean successful: a refused start sets this flag while IsInitialized
        // stays false, so callers need to look at both.
        Assert.True(run.Adapter.IsFinishedInitialization);
        // The registry keeps the adapter: the facade still hands it out, not initialised.
        Assert.Same(run.Adapter, Brevant.NakamaAdapter);
        Assert.False(Brevant.NakamaAdapter!.IsInitialized);
        Assert.Empty(server.Requests);
        // This also runs when null was passed in, so StarterConfig must then be a disabled record
        // and not null, or the line would throw.
        Assert.False(run.Adapter.StarterConfig!.IsEnabled);
    }

    /// <summary>
    /// An enabled record with an empty host has to be caught as a configuration problem with its
    /// own message. No server is created, since nothing should be called.
    /// </summary>
    [Fact]
    public void An_enabled_record_without_a_host_reports_not_initialised_without_contacting_anything()
    {
        using var folder = new TempFolder();
        using var run = new NakamaRun(folder.Path);
        run.Log.ExpectError("Failed to initialize adapter: BrevantNakamaAdapter reason: No game server host is configured.");

        Assert.Equal((false, "No game server host is configured."), run.Start(new NakamaConfig { IsEnabled = true, Host = "" }));

        Assert.True(run.Log.Contains("Nakama has no server host configured", LogLevel.Warning));
        // The log must not show a URI parsing error, which is what building an address from the
        // empty host could produce.
        Assert.False(run.Log.Contains("Invalid URI"));
        Assert.False(run.Adapter.IsInitialized);
    }

    [Fact]
    public void A_refused_login_reports_failure_and_stores_no_token()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer { RefuseAuthentication = true };
        using var run = new NakamaRun(folder.Path);
        // One refused login is reported at three levels in turn: the login call with the server's
        // 401, the client, and the adapter's initialisation.
        run.Log.ExpectError("Error authenticate device: 401:Device authentication refused");
        run.Log.ExpectError("Nakama client failed with error: ");
        run.Log.ExpectError("Failed to initialize adapter: BrevantNakamaAdapter");

        (bool success, _) = run.Start(NakamaRun.ConfigFor(server));

        Assert.False(success);
        Assert.False(run.Adapter.IsInitialized);
        // The socket needs a session, so a failed login must stop the start before any connection
        // is made.
        Assert.Equal(0, server.SocketConnections);
        Assert.False(Preferences.HasKey(BrevantNakamaAdapter.AuthTokenKey));
        Assert.False(Preferences.HasKey(BrevantNakamaAdapter.RefreshTokenKey));
        Assert.False(run.Log.Contains("Nakama client initialized."));
    }

    /// <summary>
    /// Four replies that arrive without an error status but hold no usable session: no fields, an
    /// unrelated field, empty tokens, and a token without the dots that separate the three parts.
    /// All must give the same message.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"created":true}""")]
    [InlineData("""{"token":"","refresh_token":""}""")]
    [InlineData("""{"token":"not-a-session-token","refresh_token":"x"}""")]
    public void A_login_answered_without_a_session_token_fails_cleanly_with_a_clear_message(string reply)
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer { SessionReplyOverride = reply };
        using var run = new NakamaRun(folder.Path);
        // The code is 0 where a refused login shows 401, because the server did not answer with an
        // error status.
        run.Log.ExpectError("Error authenticate device: 0:Device login answered without a session token");
        run.Log.ExpectError("Nakama client failed with error: the device could not log in.");
        run.Log.ExpectError("Failed to initialize adapter: BrevantNakamaAdapter reason: The device could not log in to the game server.");

        Assert.Equal((false, "The device could not log in to the game server."), run.Start(NakamaRun.ConfigFor(server)));

        // "Object reference" begins the message of a .NET NullReferenceException. Its absence
        // shows that the missing token was detected and did not surface as a null error.
        Assert.False(run.Log.Contains("Object reference"));
        Assert.True(run.Log.Contains("[BrevantSDK]<Nakama> Error authenticate device: 0:Device login answered without a session token", LogLevel.Error));
        Assert.False(Preferences.HasKey(BrevantNakamaAdapter.AuthTokenKey));
        Assert.False(Preferences.HasKey(BrevantNakamaAdapter.RefreshTokenKey));
        Assert.Equal(0, server.SocketConnections);
    }

    /// <summary>
    /// Every session reply is an empty object here. The stored token has sixty minutes left, so the
    /// start tries a refresh, warns, tries a device login, and then fails. Neither reply brings a
    /// new token, so the stored pair must stay.
    /// </summary>
    [Fact]
    public void A_refresh_and_a_second_login_answered_without_a_token_keep_the_stored_session()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = new NakamaRun(folder.Path);
        (string auth, string refresh) = server.SeedSession(Brevant.VendorId, TimeSpan.FromMinutes(60));
        Preferences.SetString(BrevantNakamaAdapter.AuthTokenKey, auth);
        Preferences.SetString(BrevantNakamaAdapter.RefreshTokenKey, refresh);
        server.SessionReplyOverride = "{}";
        // With a stored session the failed login is logged as "Error authenticating", while a
        // login without one says "Error authenticate device".
        run.Log.ExpectError("Error authenticating: 0:Device login answered without a session token");
        run.Log.ExpectError("Nakama client failed with error: the device could not log in.");
        run.Log.ExpectError("Failed to initialize adapter: BrevantNakamaAdapter reason: The device could not log in to the game server.");

        Assert.Equal((false, "The device could not log in to the game server."), run.Start(NakamaRun.ConfigFor(server)));

        Assert.True(run.Log.Contains("[BrevantSDK]<Nakama> Error session refresh: 0:Session refresh answered without a session token", LogLevel.Warning));
        Assert.False(run.Log.Contains("Object reference"));
        // The kept session was not damaged by the broken reply: the account is still read with it.
        Assert.True(run.Log.Contains("Authenticated with user id: "));
        Assert.Equal(auth, Preferences.GetString(BrevantNakamaAdapter.AuthTokenKey));
        Assert.Equal(refresh, Preferences.GetString(BrevantNakamaAdapter.RefreshTokenKey));
    }

    /// <summary>
    /// The login and the socket are separate steps, and success needs both. When only the socket
    /// fails, the user and the stored token remain although the start reports failure.
    /// </summary>
    [Fact]
    public void A_refused_socket_reports_failure_though_the_login_worked()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer { RefuseSocket = true };
        using var run = new NakamaRun(folder.Path);
        run.Log.ExpectError("Error socket connection: 401:");
        run.Log.ExpectError("Nakama client failed with error: the realtime socket did not connect.");
        run.Log.ExpectError("Failed to initialize adapter: BrevantNakamaAdapter");

        (bool success, _) = run.Start(NakamaRun.ConfigFor(server));

        Assert.False(success);
        Assert.False(run.Adapter.IsSocketConnected);
        Assert.NotNull(run.Adapter.User!.Id);
        // Storing the token does not depend on the socket, so a later run can find this session.
        Assert.True(Preferences.HasKey(BrevantNakamaAdapter.AuthTokenKey));
    }

    [Fact]
    public void An_unreadable_stored_token_counts_as_no_session_and_the_device_logs_in_afresh()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = new NakamaRun(folder.Path);
        // Neither value has the three-part form of a token. The adapter must warn and carry on as
        // if nothing were stored, not fail the start.
        Preferences.SetString(BrevantNakamaAdapter.AuthTokenKey, "not-a-token");
        Preferences.SetString(BrevantNakamaAdapter.RefreshTokenKey, "garbage");

        Assert.True(run.Start(NakamaRun.ConfigFor(server)).Success);

        Assert.True(run.Log.Contains("Stored session is unreadable", LogLevel.Warning));
        Assert.Single(server.To("/v2/account/authenticate/device"));
        // The unreadable value has to be overwritten, or each later start would meet it again.
        Assert.NotEqual("not-a-token", Preferences.GetString(BrevantNakamaAdapter.AuthTokenKey));
    }

    /// <summary>
    /// Follows three tokens, the two from the start and one renewed by a user update, and searches
    /// every log entry for them and for the server key.
    /// </summary>
    [Fact]
    public void Tokens_and_the_server_key_never_reach_the_log_and_the_preferences_file_is_private()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = new NakamaRun(folder.Path);
        Assert.True(run.Start(NakamaRun.ConfigFor(server)).Success);
        string auth = Preferences.GetString(BrevantNakamaAdapter.AuthTokenKey);
        string refresh = Preferences.GetString(BrevantNakamaAdapter.RefreshTokenKey);
        // Updating the user also leads to a new session token, as the check below proves, so the
        // renewal path is covered by the log search as well.
        run.Await(run.Adapter.UpdateUser("renamed"));

        string renewed = Preferences.GetString(BrevantNakamaAdapter.AuthTokenKey);
        Assert.NotEqual(auth, renewed);
        string file = Path.Combine(run.Host.DataDirectory, "prefs.json");
        // Confirms that this is the file holding the tokens and that it is written while the run
        // is still open; otherwise the permission check would prove nothing.
        Assert.Contains(renewed, File.ReadAllText(file), StringComparison.Ordinal);
        // Unix file modes are not supported on Windows. Elsewhere the mode must be exactly owner
        // read and write, octal 600.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        foreach (LogEntry entry in run.Log.Entries)
        {
            Assert.DoesNotContain(server.ServerKey, entry.Message, StringComparison.Ordinal);
            // Only the middle part of the token is searched for, so a log entry holding just a
            // piece around the payload is caught too.
            Assert.DoesNotContain(auth.Split('.')[1], entry.Message, StringComparison.Ordinal);
            Assert.DoesNotContain(refresh.Split('.')[1], entry.Message, StringComparison.Ordinal);
            Assert.DoesNotContain(renewed.Split('.')[1], entry.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// With the debug flag on, the remote record's address must be replaced before the first call.
    /// The login then fails for lack of a listener, which is enough to see where it was sent.
    /// </summary>
    [Fact]
    public void The_debug_switch_points_the_connection_at_the_developers_server()
    {
        using var folder = new TempFolder();
        using var run = new NakamaRun(folder.Path);
        run.Log.ExpectError("Error authenticate device: 0:");
        run.Log.ExpectError("Nakama client failed with error: ");
        run.Log.ExpectError("Failed to initialize adapter: BrevantNakamaAdapter");
        BrevantSettings settings = Brevant.Settings!;
        // The settings are reached through a static property, so the old value is put back in the
        // finally block even when an assertion fails.
        bool saved = settings.isDebugActive;
        settings.isDebugActive = true;
        try
        {
            // Nothing listens on the reserved port 9 of the loopback address: the call fails at once.
            run.Adapter.DebugServerHost = "127.0.0.9";
            // Each value differs from the one expected afterwards: https becomes http, port 443
            // becomes 7350, and the host and key change too. None of the checks can pass by
            // coincidence.
            var config = new NakamaConfig { IsEnabled = true, Scheme = "https", Host = "remote.example", Port = 443, ServerKey = "remote-key" };
            Assert.False(run.Start(config).Success);

            // The adapter keeps the caller's object and rewrites it in place, which is why the
            // changed values can be read from the local config.
            Assert.Same(config, run.Adapter.StarterConfig);
            Assert.Equal(("http", "127.0.0.9", 7350), (config.Scheme, config.Host, config.Port));
            Assert.Equal(new NakamaConfig().ServerKey, config.ServerKey);
        }
        finally
        {
            settings.isDebugActive = saved;
        }
    }

    /// <summary>
    /// Disposing the run is the action under test, so it is called in a finally block instead of
    /// through a using declaration. The run is still closed if the start fails.
    /// </summary>
    [Fact]
    public void Quitting_closes_a_connected_socket()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        var run = new NakamaRun(folder.Path);
        try
        {
            Assert.True(run.Start(NakamaRun.ConfigFor(server)).Success);
            // A count of zero before the dispose shows that the close seen later was caused by it.
            Assert.Equal(0, server.SocketClosedByClient);
        }
        finally
        {
            run.Dispose();
        }
        // The server may notice the close a little later, so the test waits up to the bound. The
        // wait's result is ignored because the assertion below reports the actual count and also
        // rejects a second close.
        SpinWait.SpinUntil(() => server.SocketClosedByClient > 0, NakamaRun.Bound);
        Assert.Equal(1, server.SocketClosedByClient);
    }
}
