/*
 * Checks how a timed slow-down and the game's pause keys share the one global Time.timeScale. Each
 * test creates an EngineHost before it reads the manager singletons, then steps simulated time and
 * looks at the scale. A held pause key wins with a scale of 0, and its release brings out whatever
 * scale the slow-down calls for at that moment.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.services.managers;

public sealed class MiniGameManagerTests
{
    private const int AdKey = 5124125;

    [Fact]
    public void Slow_motion_holds_for_its_real_seconds_and_then_the_game_runs_at_full_speed()
    {
        using var host = EngineHost.Create();
        MiniGameManager hub = MiniGameManager.Instance!;

        hub.SlowDownGame(2f, 0.35f);
        Assert.Equal(0.35f, Time.timeScale);
        host.StepSeconds(1.9f);
        Assert.Equal(0.35f, Time.timeScale);
        host.StepSeconds(0.2f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Slow_motion_ending_under_a_held_pause_key_leaves_the_game_paused_until_the_key_goes()
    {
        using var host = EngineHost.Create();
        GameManager game = GameManager.Instance!;
        MiniGameManager hub = MiniGameManager.Instance!;

        hub.SlowDownGame(2f, 0.35f);
        game.PauseGame(AdKey);
        Assert.Equal(0f, Time.timeScale);
        // 2.5 s outlasts the 2 s slow-down, so its end falls inside the pause and must not write 1
        // over the 0.
        host.StepSeconds(2.5f);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(game.IsGamePaused);

        game.ResumeGame(AdKey);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Slow_motion_asked_during_a_pause_waits_for_the_release()
    {
        using var host = EngineHost.Create();
        GameManager game = GameManager.Instance!;
        MiniGameManager hub = MiniGameManager.Instance!;
        game.PauseGame(AdKey);

        hub.SlowDownGame(2f, 0.35f);
        Assert.Equal(0f, Time.timeScale);
        host.StepSeconds(1f);
        game.ResumeGame(AdKey);
        Assert.Equal(0.35f, Time.timeScale);
        // 1 s paused plus 1.1 s running makes 2.1 s, so the 2 s are only used up if the paused
        // second counts too.
        host.StepSeconds(1.1f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void An_overridden_slow_motion_leaves_the_scale_clears_the_flag_and_still_ends_at_full_speed()
    {
        using var host = EngineHost.Create();
        MiniGameManager hub = MiniGameManager.Instance!;
        hub.ChangeTimeScale(0.5f);
        hub.overrideSlowDown = true;

        hub.SlowDownGame(2f, 0.35f);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.False(hub.overrideSlowDown);
        // The override skips the write of 0.35, but the 2 s timer still runs, and its end replaces
        // the 0.5 with 1.
        host.StepSeconds(2.1f);
        Assert.Equal(1f, Time.timeScale);
    }
}
