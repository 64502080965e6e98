using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Boat;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Tests.game.combat;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.world.boat;

public sealed class EndGameReSpawnerTests
{
    [Fact]
    public void In_the_end_game_the_base_pad_fills_while_the_player_stands_on_it_and_sends_the_player_home()
    {
        using var run = new Level1Run();
        EndGameBaseReSpawner respawner = Assert.Single(EngineObject.FindObjectsByType<EndGameBaseReSpawner>());
        GameObject pad = respawner.fill!;
        ReSpawnerFill fill = pad.GetComponent<ReSpawnerFill>()!;
        Vector3 padAt = pad.transform.position;
        Vector3 home = run.Player.transform.position;
        Assert.True(Vector3.Distance(padAt, home) > 20f, "the pad lies at the base: it would send nobody anywhere");
        int respawns = 0;
        Player.onPlayerRespawn += () => respawns++;

        // Before the end game the pad is not there.
        Assert.False(pad.activeInHierarchy);
        GameManager.Instance!.ActivateEndGame();
        run.Host.StepFrames(2);
        Assert.True(pad.activeInHierarchy);

        // A second on it and off again: the fill drains, nobody is sent.
        run.Player.Teleport(padAt);
        run.Host.StepSeconds(1f);
        Assert.InRange(fill.Progress, 0.3f, 0.7f);
        run.Player.Teleport(padAt + new Vector3(0f, 0f, 5f));
        run.Host.StepSeconds(1.5f);
        Assert.Equal(0f, fill.Progress);
        Assert.Equal(0, respawns);

        // Standing on it the whole fill: the player comes back at the base, as after a death.
        run.Player.Teleport(padAt);
        Assert.True(run.Host.RunUntil(() => respawns == 1, 60 * 12), "the full pad sent nobody home");
        Assert.True(Vector3.Distance(run.Player.transform.position, home) < 3f, $"the player is at {run.Player.transform.position}, not home at {home}");
        Assert.True(run.Player.isAlive);
        run.Host.StepSeconds(2f);
        Assert.Equal(1, respawns);
    }
}
