/*
 * Plays the runner template through the real engine host, with scenes and input driven frame by
 * frame. The first host goes from the splash through one level and its upgrade shop to the next
 * level; the second opens the same data folder to see what was saved. The steps build on each
 * other: the coins picked up on the run decide the score step, the bank and the number of upgrades
 * that can be bought. Tap supplies the button presses.
 */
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
        // A folder of its own gives the first host an empty bank. Both hosts share it, and it is
        // deleted at the end.
        var data = Path.Combine(Path.GetTempPath(), "korvath-template-" + Guid.NewGuid().ToString("N"));
        // Declared outside the using blocks to carry the first host's final values over to the
        // second.
        int bank;
        int speedLevel;
        try
        {
            // The block form disposes this host before the second one opens the same folder.
            using (var host = EngineHost.Create(new EngineOptions
            {
                DataDirectory = data,
                Scenes = [TemplateScenes.Initialize],
                HookAssemblies = [typeof(KorvathScenes).Assembly],
            }))
            {
                host.StepSeconds(1f);
                Assert.True(SceneManager.GetSceneByName(TemplateScenes.SplashName).isLoaded);
                Assert.False(SceneManager.GetSceneByName(TemplateScenes.RunnerLevelName).isLoaded);

                // The level opens behind the circle wipe: the disc covers the screen, then shrinks away.
                var wipe = EngineObject.FindFirstObjectByType<TemplateTransition.CircleWipeView>()!;
                // One sample per frame, taken after the step, so the shape of the whole wipe can
                // be judged afterwards.
                var covers = new List<float>();
                for (int i = 0; i < 150; i++)
                {
                    host.Step();
                    covers.Add(wipe.Cover);
                }
                Assert.Equal(1, EngineObject.FindFirstObjectByType<TemplateTransition.LevelLoadWipe>()!.Played);
                int opened = covers.FindIndex(c => c > 0.9f);
                Assert.True(opened >= 0, "the wipe covered the screen");
                // Pairs each sample with the next. From the first one above 0.9 the cover may not
                // grow again: 0, 1, 0.6, 0 passes, while 0, 0.95, 1, 0 fails.
                Assert.True(covers.Skip(opened).Zip(covers.Skip(opened + 1)).All(p => p.Second <= p.First), "then it only opens");
                Assert.Equal(0f, covers[^1]);
                Assert.False(wipe.disc!.gameObject.activeSelf);
                Assert.False(SceneManager.GetSceneByName(TemplateScenes.SplashName).isLoaded);
                Assert.Equal(TemplateScenes.RunnerLevelName, SceneManager.GetActiveScene().name);
                var manager = LevelManager.Instance!;
                Level level = manager.CurrentLevel!;
                Assert.Equal(Level.State.Loaded, level.state);
                var menu = MenuManager.Instance!;
                Assert.True(menu.GamePanel!.gameObject.activeSelf);
                Assert.True(menu.TutorialPanel!.gameObject.activeSelf);

                // Press and release fall in separate frames, so the game sees the touch held for
                // one frame; that first touch starts the level.
                host.Input.PressTouch(new System.Numerics.Vector2(540f, 700f));
                host.Step();
                host.Input.ReleaseTouch();
                host.Step();
                Assert.Equal(Level.State.Started, level.state);
                Assert.False(menu.TutorialPanel.gameObject.activeSelf);

                Player player = level.Player!;
                float startZ = player.transform.position.Z;
                // The shadow and the glow ride with the runner; the tunnel fades while the camera is inside it.
                var tunnel = EngineObject.FindFirstObjectByType<Fader>()!;
                Assert.True(host.RunUntil(() => player.transform.position.Z > RunnerLevelScene.TunnelZ - 1f, 15 * 60));
                // The fade takes time, so the alpha is read a little after the runner nears the
                // tunnel.
                host.StepSeconds(0.8f);
                Assert.True(tunnel.Renderers.All(r => r.materials.All(m => m.color.a < 0.2f)), "the tunnel is see-through");
                var shadow = EngineObject.FindFirstObjectByType<_Game.Scripts.Play.ThirdPerson.TopViewFollower>()!;
                Assert.Equal(player.transform.position, shadow.transform.position);
                Assert.Equal(player.transform.position, EngineObject.FindFirstObjectByType<PlayerFollower>()!.transform.position);
                // Long enough to leave the tunnel, cross the finish and come to rest on the score
                // steps; the checks below all read that final state.
                host.StepSeconds(20f);
                Assert.True(tunnel.Renderers.All(r => r.materials.All(m => m.color.a > 0.99f)), "and whole again behind it");
                Assert.True(player.transform.position.Z > RunnerLevelScene.FinishZ - 1f, "the runner reached z " + player.transform.position.Z);
                Assert.Equal(Level.State.Succeed, level.state);
                Assert.True(menu.LevelSucceededPanel!.gameObject.activeSelf);
                Assert.True(startZ < 1f);
                int coins = CollectibleManager.Instance!.GetCollectibleType1Amount();
                Assert.True(coins > 0, "the runner's lane has coins");
                // Past the finish the runner ran up the score steps to the step of its coins, under the steps' camera.
                var scoreRun = EngineObject.FindFirstObjectByType<RunnerLevelScene.HighScoreRun>()!;
                Assert.Equal(coins, scoreRun.Score);
                // Coins map to steps 1 to 10: none would still land on step 1, and 25 would land
                // on step 10.
                Assert.Equal(Math.Clamp(coins, 1, 10), scoreRun.Landed!.score);
                // The last argument compares to one decimal place, as the runner stops by moving
                // and not by being placed.
                Assert.Equal(scoreRun.Landed.transform.position.Z, player.transform.position.Z, 1);
                var scoreCam = scoreRun.platform!.virtualCam!;
                Assert.Equal(11, scoreCam.Priority);
                Assert.Same(player.transform, scoreCam.Follow);
                // Every coin taken shows on the HUD's coin bar.
                Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.MoneyCurrencyBar!.text!.text);

                // The coins are banked, and the level-complete screen's upgrades spend them.
                Assert.Equal(coins, PersistManager.Instance!.Money);
                var upgrades = EngineObject.FindFirstObjectByType<_Game.Scripts.UI.UpgradeButtonsController>()!;
                Assert.Equal(OlvoStudio.UIElements.Popup.State.Showing, upgrades.popup!.state);
                // The popup is already in its Showing state; this wait comes before its buttons
                // are read and tapped.
                host.StepSeconds(0.6f);
                var speed = upgrades.buttons[0];
                // Button and row are paired by position, so both lists must keep the same order.
                var row = TemplateUpgrades.Buttons[0];
                Assert.Equal(("SPEED", "Level 1", row.InitPrice.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                    (speed.titleText!.text, speed.levelText!.text, speed.priceText!.text));
                int bought = 0;
                int paid = 0;
                // A purchase is recognised by the money going down. Presses made once the bank is
                // too small or the level is at its maximum therefore add nothing to either total.
                for (int press = 0; press < 8; press++)
                {
                    int before = PersistManager.Instance.Money;
                    Tap(host, speed.gameObject);
                    if (PersistManager.Instance.Money < before)
                    {
                        bought++;
                        paid += before - PersistManager.Instance.Money;
                    }
                }
                // The linear prices while the bank lasts and the level stays under its maximum.
                var prices = new List<int> { row.InitPrice };
                // Levels start at 1, so a maximum of 5 allows 4 purchases and needs 4 prices. Each
                // is worked out from the one before it.
                while (prices.Count < row.MaxLevel - 1)
                    prices.Add(_Game.Scripts.UI.UpgradeButton.NextPrice(row.Type, prices[^1], 0, row.Multiplier));
                int expected = 0;
                // Replays the purchases by hand. With 30 coins and prices of 10, 15 and 20, it
                // leaves 20, then 5, and stops at 2 purchases. The price must be subtracted before
                // i moves on.
                for (int i = 0, left = coins; i < prices.Count && left >= prices[i]; left -= prices[i], i++)
                    expected++;
                Assert.True(expected >= 1, $"{coins} coins buy a level");
                Assert.Equal(expected, bought);
                Assert.Equal(prices.Take(expected).Sum(), paid);
                Assert.Equal(coins - paid, PersistManager.Instance.Money);
                Assert.Equal("Level " + (1 + expected), speed.levelText.text);
                Assert.Equal(expected, PersistManager.Instance.Incrementals["RunnerSpeed"].level - 1);
                // Both sides are computed from the state after the last press, so this holds
                // whether the money or the level limit ended the buying.
                Assert.Equal(speed.IsActive, PersistManager.Instance.Money >= speed.price && !speed.isLevelMax);

                menu.LevelSucceededPanelNextButtonTapped(menu.LevelSucceededPanel);
                host.StepSeconds(0.5f);
                Level next = manager.CurrentLevel!;
                Assert.NotSame(level, next);
                Assert.Equal(Level.State.Loaded, next.state);
                Assert.Equal(2, manager.DisplayLevelIndex);
                Assert.Equal("LEVEL 2", menu.GamePanel.levelText!.text);
                // Taken after the next level has opened, so it is the last balance before the host
                // closes.
                bank = PersistManager.Instance.Money;
                speedLevel = speed.level;
            }

            // Reopened, the coin bar shows the bank from the start and the upgrade keeps its level.
            using (var host = EngineHost.Create(new EngineOptions
            {
                DataDirectory = data,
                Scenes = [TemplateScenes.Initialize],
                HookAssemblies = [typeof(KorvathScenes).Assembly],
            }))
            {
                host.StepSeconds(1f);
                Assert.Equal(bank.ToString(System.Globalization.CultureInfo.InvariantCulture), MenuManager.Instance!.MoneyCurrencyBar!.text!.text);
                Assert.Equal(speedLevel, PersistManager.Instance!.Incrementals["RunnerSpeed"].level);

                // The sea follows the sound switch.
                Assert.True(host.RunUntil(() => SceneManager.GetSceneByName(TemplateScenes.RunnerLevelName).isLoaded, 10 * 60));
                host.StepFrames(3);
                var surf = EngineObject.FindObjectsByType<_Game.Scripts.Play.AudioSourceController>();
                // Assert.All passes on an empty list, so this check gives the ones below their
                // meaning.
                Assert.NotEmpty(surf);
                Assert.All(surf, s => Assert.False(s.Source!.mute));
                // The switch takes effect on a later frame, hence the step before the mute is
                // read. Turning it back on proves both directions.
                PersistManager.Instance.SoundsEnabled = false;
                host.Step();
                Assert.All(surf, s => Assert.True(s.Source!.mute));
                PersistManager.Instance.SoundsEnabled = true;
                host.Step();
                Assert.All(surf, s => Assert.False(s.Source!.mute));
            }
        }
        finally
        {
            // Without this check, a failure before the folder exists would be hidden by the
            // exception from Delete.
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Presses and releases a touch on the centre of a UI object.</summary>
    private static void Tap(EngineHost host, GameObject target)
    {
        // The press and the release each get a frame of their own, and two more frames follow so
        // that the click's effects are in place when the caller reads them.
        host.Input.PressTouch(Korvath.Tests.framework.UIElements.UiFixture.Center(Korvath.Engine.UI.RectTransform.Of(target)));
        host.Step();
        host.Input.ReleaseTouch();
        host.StepFrames(3);
    }
}
