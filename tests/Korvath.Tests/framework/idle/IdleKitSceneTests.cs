using Korvath.Content.Scenes;
using Korvath.Engine;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Stacks;
using OlvoStudio.ArcadeIdleSystem.Storages;

namespace Korvath.Tests.framework.idle;

public sealed class IdleKitSceneTests
{
    private static EngineHost Open(IdleDataFolder folder) => EngineHost.Create(new EngineOptions
    {
        DataDirectory = folder.Path,
        Scenes = [IdleKitScene.Definition],
        HookAssemblies = [typeof(KorvathScenes).Assembly],
    });

    [Fact]
    public void The_scene_reads_its_tuning_from_the_kit_folder()
    {
        using var host = EngineHost.Create();
        IdleKitScene.Tuning? tuning = Resources.Load<IdleKitScene.Tuning>(IdleKitScene.TuningPath);
        Assert.NotNull(tuning);
        Assert.Equal((6, 12, 10, true), (tuning!.launcherItemCount, tuning.makerCapacity, tuning.collectCapacity, tuning.hinged));
    }

    [Fact]
    public void The_player_fills_his_pile_from_the_launcher_and_carries_it_to_the_drop_pad()
    {
        using var folder = new IdleDataFolder();
        using var host = Open(folder);
        host.StepSeconds(4f);
        IdleStack stack = EngineObject.FindFirstObjectByType<IdleStack>()!;
        Assert.Equal(StackStates.Full, stack.CurrentStackState);
        Assert.Equal(10, stack.CurrentCapacity);

        // Walk to the drop pad with the stick held up and to the right.
        OnScreenJoystick stick = Joysticks.Get(IdlePlayerController.JoystickName)!;
        var player = EngineObject.FindFirstObjectByType<IdlePlayerController>()!;
        var pad = (InputStorage)EngineObject.FindObjectsByType<InputStorage>().First(s => s is not TrashStorage);
        host.RunUntil(() =>
        {
            var delta = pad.transform.position - player.transform.position;
            delta.Y = 0f;
            if (delta.Length() < 0.3f)
            {
                stick.SetAxes(0f, 0f);
                return true;
            }
            var dir = System.Numerics.Vector3.Normalize(delta);
            stick.SetAxes(dir.X, dir.Z);
            return false;
        }, 600);
        host.StepSeconds(5f);
        Assert.True(pad.items.Count >= 9, $"the pad holds {pad.items.Count}");
        Assert.True(stack.CurrentCapacity <= 1);
    }

    [Fact]
    public void Frames_of_the_kit_scene_allocate_nothing_once_it_has_settled()
    {
        using var folder = new IdleDataFolder();
        using var host = Open(folder);
        // Long enough for the pile to fill and the crate maker to refill to its capacity.
        host.StepSeconds(20f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes over 120 frames standing");

        // Walking with the swinging pile: the stick, the movement and the joints. The first walk over new
        // ground lets the physics grid make its cells; the measured walk goes over the same ground again.
        OnScreenJoystick stick = Joysticks.Get(IdlePlayerController.JoystickName)!;
        stick.SetAxes(0f, -1f);
        host.StepFrames(90);
        stick.SetAxes(0f, 1f);
        host.StepFrames(60);
        stick.SetAxes(0f, -1f);
        before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(60);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes over 60 frames walking");
    }
}
