using _Game.Scripts.LevelManagement;
using _Game.Scripts.Play;
using _Game.Scripts.Play.Collectibles;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using OlvoStudio.Managers;

namespace Korvath.Tests.content;

/// <summary>The level template played through from "Initialize": splash, level, first touch, finish line, next level.</summary>
public sealed class TemplateFlowTests
{
    [Fact]
    public void The_template_runs_from_its_splash_to_the_finish_and_on_to_the_next_level()
    {
        var data = Path.Combine(Path.GetTempPath(), "korvath-template-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = EngineHost.Create(new EngineOptions
            {
                DataDirectory = data,
                Scenes = [TemplateScenes.Initialize],
                HookAssemblies = [typeof(KorvathScenes).Assembly],
            });
            host.StepSeconds(1f);
            Assert.True(SceneManager.GetSceneByName(TemplateScenes.SplashName).isLoaded);
            Assert.False(SceneManager.GetSceneByName(TemplateScenes.RunnerLevelName).isLoaded);

            host.StepSeconds(2.5f);
            Assert.False(SceneManager.GetSceneByName(TemplateScenes.SplashName).isLoaded);
            Assert.Equal(TemplateScenes.RunnerLevelName, SceneManager.GetActiveScene().name);
            var manager = LevelManager.Instance!;
            Level level = manager.CurrentLevel!;
            Assert.Equal(Level.State.Loaded, level.state);
            var menu = MenuManager.Instance!;
            Assert.True(menu.GamePanel!.gameObject.activeSelf);
            Assert.True(menu.TutorialPanel!.gameObject.activeSelf);

            host.Input.PressTouch(new System.Numerics.Vector2(540f, 700f));
            host.Step();
            host.Input.ReleaseTouch();
            host.Step();
            Assert.Equal(Level.State.Started, level.state);
            Assert.False(menu.TutorialPanel.gameObject.activeSelf);

            Player player = level.Player!;
            float startZ = player.transform.position.Z;
            host.StepSeconds(20f);
            Assert.True(player.transform.position.Z > RunnerLevelScene.FinishZ - 1f, "the runner reached z " + player.transform.position.Z);
            Assert.Equal(Level.State.Succeed, level.state);
            Assert.True(menu.LevelSucceededPanel!.gameObject.activeSelf);
            Assert.True(startZ < 1f);
            int coins = CollectibleManager.Instance!.GetCollectibleType1Amount();
            Assert.True(coins > 0, "the runner's lane has coins");
            // Every coin taken shows on the HUD's coin bar.
            Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.MoneyCurrencyBar!.text!.text);

            menu.LevelSucceededPanelNextButtonTapped(menu.LevelSucceededPanel);
            host.StepSeconds(0.5f);
            Level next = manager.CurrentLevel!;
            Assert.NotSame(level, next);
            Assert.Equal(Level.State.Loaded, next.state);
            Assert.Equal(2, manager.DisplayLevelIndex);
            Assert.Equal("LEVEL 2", menu.GamePanel.levelText!.text);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }
}
