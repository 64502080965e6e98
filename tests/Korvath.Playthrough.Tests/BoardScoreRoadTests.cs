using Xunit.Abstractions;

namespace Korvath.Playthrough.Tests;

/// <summary>The road plays on the local game server as the window does: its kills score on the board the shipped values run.</summary>
public sealed class BoardScoreRoadTests(ITestOutputHelper output)
{
    [Fact]
    public void After_the_first_stage_the_players_row_on_the_weekly_tournament_has_a_score() => RoadProcess.Run(output, () =>
    {
        using var folder = new DataFolder();
        PlaythroughResult result = Roads.Play(output, new PlaythroughOptions
        {
            DataDirectory = folder.Path,
            Restarts = false,
            // The first stage's boss beaten: its chest is next.
            StopWhen = bot => bot.Step == "open the Engine chest",
            MaxFrames = 40_000,
        });

        Assert.True(result.Stopped, result.Summary);
        Assert.True(File.Exists(Path.Combine(folder.Path, Korvath.Services.GameServer.LocalGameServer.StoreFileName)));
        Assert.True(result.BoardScores.TryGetValue("com.olvo.korvath_t_weekly", out long score), "boards: " + string.Join(", ", result.BoardScores));
        // The first stage's boss alone scores 50.
        Assert.True(score >= 50, "score " + score);
    });
}
