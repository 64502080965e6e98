/*
 * Checks which game server the Nakama adapter talks to, and how notifications from a local server
 * reach it. A test starts a server on a temporary folder, runs the adapter through NakamaRun, and
 * then looks at both the adapter's settings and the server's own records. The embedded server is
 * published through a static property, so it must be started before the run and disposed within
 * the test.
 */
using BrevantSDK.Core.DataModels;
using Korvath.Services.GameServer;
using Korvath.Tests.Sdk.Core;

namespace Korvath.Tests.Sdk.Adapters.Nakama;

/// <summary>The desktop's local game server stands in for an unset host; a configured host still wins.</summary>
public sealed class EmbeddedGameServerTests
{
    [Fact]
    public void Without_a_host_the_adapter_logs_in_to_the_embedded_server_with_its_key()
    {
        using var folder = new TempFolder();
        using LocalGameServer server = LocalGameServer.StartEmbedded(folder.Path)!;
        Assert.Same(server, LocalGameServer.Embedded);
        using var run = new NakamaRun(folder.Path);

        var (success, _) = run.Start(new NakamaConfig { IsEnabled = true });

        Assert.True(success);
        Assert.Equal(("http", "127.0.0.1", server.Port), (run.Adapter.StarterConfig.Scheme, run.Adapter.StarterConfig.Host, run.Adapter.StarterConfig.Port));
        // An account under this vendor id shows that the login really reached this server, beyond
        // the settings pointing at it.
        Assert.NotNull(server.AccountOf(BrevantSDK.Core.Brevant.VendorId));
        Assert.True(File.Exists(Path.Combine(folder.Path, LocalGameServer.StoreFileName)));
        // The client closes its socket first, as at the game's quit; a server stopped under an open socket
        // makes the client's close fail on a broken pipe now and then.
        run.Dispose();
        server.Dispose();
        Assert.Null(LocalGameServer.Embedded);
    }

    [Fact]
    public void A_configured_host_is_used_instead_of_the_embedded_server()
    {
        using var folder = new TempFolder();
        using LocalGameServer embedded = LocalGameServer.StartEmbedded(Path.Combine(folder.Path, "embedded"))!;
        using var other = new LoopbackGameServer();
        using var run = new NakamaRun(folder.Path);

        Assert.True(run.Start(NakamaRun.ConfigFor(other)).Success);

        Assert.Equal(other.Port, run.Adapter.StarterConfig.Port);
        Assert.Single(other.To("/v2/account/authenticate/device"));
        // No account here means the login went only to the configured server.
        Assert.Null(embedded.AccountOf(BrevantSDK.Core.Brevant.VendorId));
    }

    [Fact]
    public void The_local_servers_notifications_reach_the_adapter_by_list_and_by_socket_and_can_be_deleted()
    {
        using var folder = new TempFolder();
        using var server = new LocalGameServer(Path.Combine(folder.Path, "gs", LocalGameServer.StoreFileName));
        using var run = NakamaRun.LoggedIn(folder, server);
        string content = "{\"bundle_id\":\"" + NakamaRun.BundleId + "\",\"reward\":5}";
        var pushed = new List<BrevantSDK.Core.Adapters.Nakama.Notification>();
        run.Adapter.OnReceivedNotification += pushed.Add;
        // Waits for the open socket, because the push below needs a connection to travel over.
        Assert.True(run.StepUntil(() => server.OpenSocketCount == 1));

        ServerNotification sent = server.Notify(run.Adapter.User!.Id!, "Reward", content)!;
        // Carries another bundle id, so the adapter must leave it out: the list below holds only
        // the first notification and is empty once that one is deleted.
        server.Notify(run.Adapter.User!.Id!, "Other game", "{\"bundle_id\":\"com.someone.else\"}");
        Assert.True(run.StepUntil(() => pushed.Count >= 1));
        Assert.Equal(sent.Id, pushed[0].Id);

        var list = run.Await(run.Adapter.ListNotifications());
        Assert.Equal([sent.Id], list.Notifications!.Select(n => n.Id));
        Assert.True(run.Await(run.Adapter.DeleteNotifications([sent.Id])));
        Assert.Empty(run.Await(run.Adapter.ListNotifications()).Notifications!);
    }
}
