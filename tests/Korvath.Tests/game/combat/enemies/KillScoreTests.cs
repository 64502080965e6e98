/*
 * Runs a kill all the way from a camp grunt in Level1 to the leaderboard record on a local
 * recording game server. The order matters: the score table goes into the remote config, the
 * services start against the server, Level1 is loaded and made active, and the leaderboard
 * controller reports ready before the grunt is killed. KillWrites then separates the kill's write
 * from the profile's own pushes to the same board, so the test can count kills exactly. KillAGrunt
 * is internal so that other tests can use the same kill.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.LeaderBoard;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using Korvath.Tests.game.meta;
using Korvath.Tests.Sdk.Adapters.Nakama;
using Korvath.Tests.Sdk.Core;

namespace Korvath.Tests.game.combat.enemies;

/// <summary>Kills in Level1 reach the player's leaderboard score on the game server.</summary>
public sealed class KillScoreTests
{
    private const string BoardPath = "/v2/leaderboard/" + LeaderBoardRun.Board;

    [Fact]
    public void A_camp_grunt_shot_dead_in_level1_raises_the_players_score_on_the_game_server_by_its_kill_score()
    {
        using var folder = new TempFolder();
        using var server = new RecordingGameServer(Path.Combine(folder.Path, "server", Korvath.Services.GameServer.LocalGameServer.StoreFileName));
        using var nakama = new NakamaRun(folder.Path, TimeSpan.FromSeconds(2), [KorvathScenes.Definitions[1], KorvathScenes.Definitions[2]]);
        RemoteManager remote = RemoteManager.Instance!;
        remote.KorvathRemoteConfig ??= new KorvathRemoteConfig();
        LeaderBoardRemoteSettings settings = LeaderBoardRun.Settings();
        // One score for the grunt's key. A value of 7 is easy to tell from the 0 that the profile
        // pushes write.
        settings.enemyScores = new Dictionary<string, List<int>> { ["enemy_grunt"] = [7] };
        remote.KorvathRemoteConfig.leaderBoardRemoteSettings = settings;
        Assert.True(nakama.Start(NakamaRun.ConfigFor(server)).Success);

        // Additive loading keeps the scenes already open. Level1 can only be made the active scene
        // once the load is done.
        AsyncOperation load = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        Assert.True(nakama.StepUntil(() => load.isDone));
        SceneManager.SetActiveScene(SceneManager.GetSceneByName(KorvathScenes.Level1Name));
        Assert.True(nakama.StepUntil(() => LeaderBoardController.isInit));
        Enemy grunt = KillAGrunt(nakama);
        CharacterHealthController health = grunt.characterHealthController!;
        Assert.True(nakama.StepUntil(() => KillWrites(server).Count == 1));
        Assert.Equal([(7L, 0L)], KillWrites(server));
        string playerId = LeaderBoardController.player!.Id!;
        // The write alone does not prove the ranking, so the player's own record is read back as
        // well.
        Assert.Equal(7, server.Ranked(LeaderBoardRun.Board).Single(r => r.OwnerId == playerId).Score);

        // A second blow on the dead body scores nothing more.
        health.TryToKill(Vector3.UnitZ, grunt.transform.position);
        grunt.Die();
        // Leaves the server ample time to receive a second write, which would make the list longer
        // than one.
        nakama.Host.StepSeconds(6f);
        Assert.Single(KillWrites(server));
    }

    /// <summary>A grunt of a camp in the loaded Level1, shot dead as a bullet kills it: the damage, then the kill along the shot.</summary>
    internal static Enemy KillAGrunt(NakamaRun nakama)
    {
        // The camps may not have spawned a grunt yet, so the host is stepped until CampGrunt stops
        // returning null.
        Enemy? grunt = null;
        Assert.True(nakama.StepUntil(() => (grunt = CampGrunt()) is not null));
        CharacterHealthController health = grunt!.characterHealthController!;
        health.GetDamage(health.health);
        health.TryToKill(Vector3.UnitZ, grunt.transform.position);
        Assert.False(grunt.isAlive);
        return grunt;
    }

    // The profile's pushes write score 0 with subscore 1 to the same board; kills write their score with 0.
    private static List<(long Score, long Subscore)> KillWrites(RecordingGameServer server) =>
        server.Writes("POST", BoardPath).FindAll(w => w.Subscore == 0);

    /// <summary>
    /// Returns null while no ordinary camp holds a grunt. Boss camps are passed over whole, so an
    /// escort is not picked either.
    /// </summary>
    private static Enemy? CampGrunt()
    {
        foreach (EnemySpawner camp in EngineObject.FindObjectsByType<EnemySpawner>())
        {
            if (camp is BossSpawner)
                continue;
            foreach (Enemy e in camp.GetAllSpawnedEnemies())
                if (e.enemyDataController!.data!.key == "enemy_grunt")
                    return e;
        }
        return null;
    }
}
