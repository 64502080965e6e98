using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Services.GameServer;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Content.Scenes;

/// <summary>
/// The local game server a desktop run plays on when no game-server host is configured (the window, the
/// headless playthrough and the samples): its records in the data folder, and the tournament the remote values
/// name run by the server itself, as a live server's operators would set it up: it starts when the server first
/// runs, lasts <see cref="TournamentLength"/> and starts again at its end, each period with empty records while
/// the ended one stays readable for its rewards.
/// </summary>
public static class EmbeddedGameServer
{
    /// <summary>How long one period of the local tournament runs (and how often it starts again).</summary>
    public static readonly TimeSpan TournamentLength = TimeSpan.FromDays(7);

    public const string TournamentTitle = "Weekly tournament";

    private const string LeaderBoardKey = "leader_board_remote_settings";

    /// <summary>
    /// Starts the server on a worker with its records in <paramref name="dataFolder"/>; the tournament of the remote
    /// values in <paramref name="remoteValuesFile"/> (when they switch tournaments on) is scheduled before anyone can
    /// reach the server. The task's server is the one to dispose at the end; null when it could not start.
    /// <paramref name="followClientClock"/>: the server answers each request at the game's clock when it was sent
    /// (headless runs, whose clock is virtual), not at its own.
    /// </summary>
    public static Task<LocalGameServer?> Start(string dataFolder, string? remoteValuesFile, bool followClientClock = false) =>
        LocalGameServer.StartEmbeddedInBackground(dataFolder, server =>
        {
            server.FollowsClientClock = followClientClock;
            ScheduleTournament(server, remoteValuesFile);
        });

    /// <summary>The tournament the remote values name, when they switch leaderboards and tournaments on; else null.</summary>
    public static string? TournamentOf(string? remoteValuesFile)
    {
        if (remoteValuesFile is null || !File.Exists(remoteValuesFile))
            return null;
        try
        {
            // The values files carry comments (the shipped one starts with them).
            if (JObject.Parse(File.ReadAllText(remoteValuesFile), new JsonLoadSettings { CommentHandling = CommentHandling.Ignore }) is not { } values
                || values[LeaderBoardKey] is not { } token)
                return null;
            // A remote value is JSON text or, in a local file, the JSON itself.
            LeaderBoardRemoteSettings settings = token.Type == JTokenType.String
                ? JsonConvert.DeserializeObject<LeaderBoardRemoteSettings>((string?)token ?? "")
                : token.ToObject<LeaderBoardRemoteSettings>();
            return settings.isActive && settings.isTournamentActive && !string.IsNullOrWhiteSpace(settings.tournamentData.id) ? settings.tournamentData.id : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException or InvalidCastException)
        {
            Log.Warning("Game server: the remote values could not be read for the local tournament (" + e.Message + "); none runs.");
            return null;
        }
    }

    private static void ScheduleTournament(LocalGameServer server, string? remoteValuesFile)
    {
        if (TournamentOf(remoteValuesFile) is not { } id)
            return;
        server.ScheduleTournament(id, TournamentLength, TournamentLength, TournamentTitle);
        Log.Info("Game server: the local server runs the tournament " + server.ScheduledTournaments + ".");
    }
}
