using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using Xunit.Abstractions;

namespace Korvath.Tests.content;

public sealed class Level1ScreensTests(ITestOutputHelper output)
{
    [Fact]
    public void Explore()
    {
        using var host = EngineHost.Create(new EngineOptions
        {
            Scenes = [KorvathScenes.Definitions[1], KorvathScenes.Definitions[2]],
            HookAssemblies = [typeof(KorvathScenes).Assembly],
        });
        host.StepFrames(2);
        AsyncOperation load = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        host.RunUntil(() => load.isDone, 60);
        SceneManager.SetActiveScene(SceneManager.GetSceneByName(KorvathScenes.Level1Name));
        if (_Game.Scripts.Scripts_Korvath.Tutorial.KorvathTutorial.Current is { } machine && machine)
            EngineObject.Destroy(machine);
        for (int s = 0; s < 40; s += 5)
        {
            host.StepSeconds(5f);
            var ui = GameUIManager.Instance!;
            output.WriteLine($"t={s + 5} panels={ui.panels.Count} popups={ui.popUps.Count} open: " +
                string.Join(",", ui.panels.Where(p => p.isOpened).Select(p => p.GetType().Name + ":" + p.name)) + " | " +
                string.Join(",", ui.popUps.Where(p => p.isOpened).Select(p => p.GetType().Name + ":" + p.name)));
        }
        foreach (UIScreenButton b in EngineObject.FindObjectsByType<UIScreenButton>(true))
            output.WriteLine($"{b.name} parent={b.transform.parent?.name} active={b.gameObject.activeInHierarchy} open={b.IsOpened} local={b.transform.localPosition} world={b.transform.position}");
    }
}
