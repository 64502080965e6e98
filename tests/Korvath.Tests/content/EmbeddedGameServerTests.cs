using Korvath.Content.Scenes;
using Korvath.Tests.Sdk.Core;

namespace Korvath.Tests.content;

/// <summary>Which tournament the local game server runs, read from the remote values a desktop run plays with.</summary>
public sealed class EmbeddedGameServerTests
{
    [Theory]
    // The shipped values, comments and all, run the weekly tournament.
    [InlineData(null, "com.olvo.korvath_t_weekly")]
    [InlineData("{\"leader_board_remote_settings\":{\"is_active\":true,\"is_tournament_active\":true,\"tournament_data\":{\"id\":\"cup\"}}}", "cup")]
    // A remote value sent as JSON text.
    [InlineData("{\"leader_board_remote_settings\":\"{\\\"is_active\\\":true,\\\"is_tournament_active\\\":true,\\\"tournament_data\\\":{\\\"id\\\":\\\"cup\\\"}}\"}", "cup")]
    [InlineData("{\"leader_board_remote_settings\":{\"is_active\":true,\"is_tournament_active\":false,\"tournament_data\":{\"id\":\"cup\"}}}", null)]
    [InlineData("{\"leader_board_remote_settings\":{\"is_active\":false,\"is_tournament_active\":true,\"tournament_data\":{\"id\":\"cup\"}}}", null)]
    [InlineData("{\"leader_board_remote_settings\":{\"is_active\":true,\"is_tournament_active\":true,\"tournament_data\":{\"id\":\" \"}}}", null)]
    [InlineData("{\"nakama\":{\"enabled\":true}}", null)]
    [InlineData("{ not json", null)]
    public void The_tournament_is_the_one_the_remote_values_switch_on(string? values, string? expected)
    {
        using var folder = new TempFolder();
        string file = values is null
            ? Path.Combine(AppContext.BaseDirectory, "assets", "remote-config.shipped.json")
            : Path.Combine(folder.Path, "remote-config.json");
        if (values is not null)
            File.WriteAllText(file, values);
        Assert.Equal(expected, EmbeddedGameServer.TournamentOf(file));
    }
}
