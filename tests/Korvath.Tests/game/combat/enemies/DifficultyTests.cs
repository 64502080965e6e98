/*
 * Checks what the remote difficulty decides: which list of camp objects a
 * GameObjectDifficultyHandler switches on, the pace at which it does so, and the shot deflection
 * that GameDifficultyController puts into the combat settings. The helpers build a handler on an
 * inactive object and hand it inactive plain objects in place of camps, so a test controls the
 * moment the handler wakes. Config and settings are written after the EnemyField is made and
 * before the handler or controller comes alive.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.GameDifficultySystem;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.combat.enemies;

/// <summary>The remote difficulty: which camps exist, how fast they come alive, and the shot damage spread.</summary>
public sealed class DifficultyTests
{
    /// <summary>
    /// Returns the handler still inactive with its lists in the order given, because that order
    /// decides the fallback. The caller switches its object on when the rest of the scene is ready.
    /// </summary>
    private static GameObjectDifficultyHandler Handler(params (Difficulty Difficulty, List<GameObject?> Objects)[] lists)
    {
        var go = new GameObject("Handler");
        go.SetActive(false);
        var handler = go.AddComponent<GameObjectDifficultyHandler>();
        foreach ((Difficulty difficulty, List<GameObject?> objects) in lists)
            handler.difficultyContainers.Add(new GameObjectDifficultyContainer { difficulty = difficulty, enemySpawners = objects });
        return handler;
    }

    private static List<GameObject?> Inactive(int n, string name)
    {
        var list = new List<GameObject?>();
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject(name + i);
            go.SetActive(false);
            list.Add(go);
        }
        return list;
    }

    /// <summary>
    /// Medium has no list of its own here, so it falls back to the list added first, which is Hard.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Easy, "easy")]
    [InlineData(Difficulty.Medium, "hard")]
    [InlineData(Difficulty.Hard, "hard")]
    public void The_remote_difficulty_switches_on_its_own_list_or_the_first_one(Difficulty remote, string expected)
    {
        using var field = new EnemyField();
        RemoteManager.Instance!.KorvathRemoteConfig = new KorvathRemoteConfig { gameDifficulty = remote };
        List<GameObject?> hard = Inactive(2, "hard");
        List<GameObject?> easy = Inactive(2, "easy");
        GameObjectDifficultyHandler handler = Handler((Difficulty.Hard, hard), (Difficulty.Easy, easy));
        handler.gameObject.SetActive(true);
        field.Host.StepFrames(3);
        Assert.All(expected == "easy" ? easy : hard, go => Assert.True(go!.activeSelf));
        Assert.All(expected == "easy" ? hard : easy, go => Assert.False(go!.activeSelf));
    }

    [Fact]
    public void Five_camps_come_alive_one_per_frame_and_a_disabled_handler_switches_them_off_again()
    {
        using var field = new EnemyField();
        List<GameObject?> camps = Inactive(5, "camp");
        // With a single list the chosen camps are the same whichever difficulty the config holds,
        // so no config is set.
        GameObjectDifficultyHandler handler = Handler((Difficulty.Hard, camps));
        handler.gameObject.SetActive(true);
        // The first camp wakes during SetActive itself, before a frame has passed. Three frames
        // then make 1 + 3 = 4, and one more makes 5.
        Assert.Equal(1, camps.Count(c => c!.activeSelf));
        field.Host.StepFrames(3);
        Assert.Equal(4, camps.Count(c => c!.activeSelf));
        field.Host.StepFrames(1);
        Assert.Equal(5, camps.Count(c => c!.activeSelf));

        handler.enabled = false;
        field.Host.StepFrames(5);
        Assert.Equal(0, camps.Count(c => c!.activeSelf));
    }

    /// <summary>
    /// Hard spreads by 15 both during and after the controller's life, so only the Medium and Easy
    /// rows show the value going from 0 back to 15.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Hard, 15)]
    [InlineData(Difficulty.Medium, 0)]
    [InlineData(Difficulty.Easy, 0)]
    public void The_shot_spread_follows_the_difficulty_while_the_controller_exists_and_is_fifteen_after_it(Difficulty difficulty, int spread)
    {
        using var field = new EnemyField();
        RemoteManager.Instance!.KorvathRemoteConfig = new KorvathRemoteConfig { gameDifficulty = difficulty };
        GameManager.Instance!.allSettings = SettingsContainer.LoadShipped();
        CombatSettings combat = GameManager.Instance.allSettings.combatSettings!;
        var controller = new GameObject("Difficulty").AddComponent<GameDifficultyController>();
        field.Host.StepFrames(1);
        Assert.Equal(spread, combat.shootDamageValueDeflection);
        EngineObject.Destroy(controller.gameObject);
        field.Host.StepFrames(1);
        Assert.Equal(15, combat.shootDamageValueDeflection);
    }
}
