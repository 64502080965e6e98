/*
 * Tests how the boss keys in the preferences choose the current stage, and how the stages then
 * show or destroy their objects over time. Build makes three stages with hidden objects and a
 * controller that reads them. Keys are normally written before Build, since currentStage is
 * already checked straight after it. Each test then steps the host and counts what is active or
 * left.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Data;
using Korvath.Engine;
using Korvath.Engine.Persistence;

namespace Korvath.Tests.game.world.stages;

public sealed class StageTests
{
    private static (StageController Controller, Stage[] Stages) Build(int objectsPerStage)
    {
        string[] keys = ["mini_gun_boss", "flame_thrower_boss", "boom_boss"];
        var stages = new Stage[3];
        for (int s = 0; s < 3; s++)
        {
            var go = new GameObject("Stage" + (s + 1));
            var stage = go.AddComponent<Stage>();
            stage.boss = new NonUpgradeableData { key = keys[s] };
            for (int i = 0; i < objectsPerStage; i++)
            {
                var o = new GameObject("S" + (s + 1) + "Object" + i);
                o.SetActive(false);
                stage.objects.Add(o);
            }
            stages[s] = stage;
        }
        // The controller's holder is switched on last, once the three stages are assigned, so it
        // starts with a complete set.
        var holder = new GameObject("Stages");
        holder.SetActive(false);
        var controller = holder.AddComponent<StageController>();
        controller.stage1 = stages[0];
        controller.stage2 = stages[1];
        controller.stage3 = stages[2];
        holder.SetActive(true);
        return (controller, stages);
    }

    [Fact]
    public void A_fresh_save_shows_only_stage_one_an_object_every_two_frames()
    {
        using var host = EngineHost.Create();
        (_, Stage[] stages) = Build(3);
        Assert.Equal(1, StageController.currentStage);
        host.Step();
        // The count after the first step is taken as a baseline instead of a fixed number; the
        // test relies only on one more object appearing two frames later.
        int shown = stages[0].objects.Count(o => o.activeSelf);
        host.StepFrames(2);
        Assert.Equal(shown + 1, stages[0].objects.Count(o => o.activeSelf));
        host.StepFrames(6);
        Assert.All(stages[0].objects, o => Assert.True(o.activeSelf));
        Assert.All(stages[1].objects.Concat(stages[2].objects), o => Assert.False(o.activeSelf));
    }

    [Fact]
    public void With_the_first_boss_beaten_stage_two_appears_and_stage_one_goes_a_tenth_of_a_second_apart()
    {
        using var host = EngineHost.Create();
        Preferences.SetInt("mini_gun_boss", 1);
        (_, Stage[] stages) = Build(3);
        Assert.Equal(2, StageController.currentStage);
        host.Step();
        // Counting with the object itself as the condition leaves out destroyed objects that are
        // still in the list. One of three is gone after the first step, so two remain.
        Assert.Equal(2, stages[0].objects.Count(o => o));
        host.StepSeconds(0.1f);
        Assert.Equal(1, stages[0].objects.Count(o => o));
        host.StepSeconds(0.25f);
        // Here the list itself must be empty, not just filled with destroyed entries. The steps
        // add up to 0.35 seconds, enough for three removals a tenth of a second apart.
        Assert.Empty(stages[0].objects);
        host.StepFrames(6);
        Assert.All(stages[1].objects, o => Assert.True(o.activeSelf));
        Assert.All(stages[2].objects, o => Assert.False(o.activeSelf));
    }

    /// <summary>
    /// Two beaten bosses give stage 3, and so do three, because there is no fourth stage to move
    /// to. The third key shows only in the last stage's objects being destroyed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "mini_gun_boss", "flame_thrower_boss" }, 3)]
    [InlineData(new[] { "mini_gun_boss", "flame_thrower_boss", "boom_boss" }, 3)]
    public void Later_bosses_move_the_world_to_the_last_stage(string[] beaten, int stage)
    {
        using var host = EngineHost.Create();
        foreach (string key in beaten)
            Preferences.SetInt(key, 1);
        (_, Stage[] stages) = Build(2);
        host.StepSeconds(1f);
        Assert.Equal(stage, StageController.currentStage);
        Assert.Empty(stages[1].objects);
        Assert.Equal(beaten.Length == 3, stages[2].ObjectsDestroyed);
    }

    [Fact]
    public void After_the_developer_shows_everything_the_stages_no_longer_follow_the_keys()
    {
        using var host = EngineHost.Create();
        (StageController controller, Stage[] stages) = Build(1);
        controller.SetTrueAllObjects();
        host.StepFrames(4);
        // With a beaten boss, HandleStates would otherwise move to stage two and remove stage
        // one's objects. All of them staying active shows that the developer call has switched
        // this off.
        Preferences.SetInt("mini_gun_boss", 1);
        controller.HandleStates();
        host.StepFrames(4);
        Assert.All(stages.SelectMany(s => s.objects), o => Assert.True(o.activeSelf));
    }
}
