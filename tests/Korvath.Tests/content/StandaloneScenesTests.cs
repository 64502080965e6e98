using Korvath.Content.Scenes;
using Korvath.Engine;

namespace Korvath.Tests.content;

/// <summary>Every scene that starts on its own runs for a while without an error, as <c>--scene NAME</c> would run it.</summary>
public sealed class StandaloneScenesTests
{
    [Fact]
    public void Every_standalone_scene_starts_and_runs_300_frames_without_an_error()
    {
        foreach (var scene in StandaloneScenes.All)
        {
            var data = Path.Combine(Path.GetTempPath(), "korvath-scene-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var host = EngineHost.Create(new EngineOptions
                {
                    DataDirectory = data,
                    Scenes = [scene],
                    HookAssemblies = [typeof(KorvathScenes).Assembly],
                });
                // Disposing the host fails the test on any error line the scene logged.
                host.StepFrames(300);
            }
            finally
            {
                if (Directory.Exists(data))
                    Directory.Delete(data, recursive: true);
            }
        }
    }

    [Fact]
    public void Scene_names_are_unique_and_none_shadows_a_game_scene()
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var scene in KorvathScenes.Definitions)
            Assert.True(names.Add(scene.Name), scene.Name);
        foreach (var scene in StandaloneScenes.All)
            Assert.True(names.Add(scene.Name), $"the scene name {scene.Name} is used twice");
    }
}
