using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.DropZones;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Tools;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using Korvath.Engine;
using Korvath.Tests.framework.boot;
using BootManager = OlvoStudio.Managers.Scene.SceneManager;

namespace Korvath.Tests.content;

/// <summary>The developers' full reset in a running game: back to a first start in the same process.</summary>
public sealed class FullResetTests
{
    private static CurrencyDropZone Zone(string key) =>
        EngineObject.FindObjectsByType<CurrencyDropZone>(true).Single(z => z.key == key);

    [Fact]
    public void A_reset_after_paying_the_campfire_runs_with_the_log_off_and_boots_the_level_again_on_a_fresh_save_that_plays_and_stays_fresh_after_a_restart()
    {
        using var folder = new DataFolder();
        float starterCoins;
        string wallet = "";
        using (var run = new BootRun(folder.Path))
        {
            run.BootToFirstFrame();
            run.Host.StepFrames(10);
            starterCoins = CurrencyManager.TotalCoin;
            KorvathTutorial oldTutorial = KorvathTutorial.Current!;
            IAdapter oldStore = AdapterLoader.Adapters[typeof(IIAPAdapter)];

            // Play on: pay the campfire, then leave a wallet write waiting when the reset starts.
            CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 200f);
            CurrencyDropZone campfire = Zone("campfire");
            MiniGameManager.Instance!.playerRef!.Teleport(campfire.transform.position);
            Assert.True(run.Host.RunUntil(() => campfire.IsAllReqsCompleted(), 900), "the campfire was not paid");
            run.Host.StepSeconds(2f);
            Assert.NotEqual(starterCoins, CurrencyManager.TotalCoin);
            CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 5f);
            wallet = System.IO.Path.Combine(Application.persistentDataPath, CurrencyManager.FilePath);

            // The app's local server keeps its records in the folder: it stops before the delete and starts after it.
            var calls = new List<string>();
            // Nothing of the old game is left standing when its data goes, and nothing came back meanwhile.
            var leftAtDelete = new List<string>();
            // The reset runs with the log off: what the teardown says is dropped, what failed in the reset itself
            // is written once the log is on again.
            GamePurger.onDeletingData = () =>
            {
                calls.Add("stop, wallet " + (File.Exists(wallet) ? "there" : "gone") + ", log " + (Log.Enabled ? "on" : "off"));
                Log.Error("FullResetTest: said while the log is off.");
                GamePurger purger = EngineObject.FindFirstObjectByType<GamePurger>()!;
                for (int i = 0; i < Korvath.Engine.Scenes.SceneManager.sceneCount; i++)
                    foreach (GameObject root in Korvath.Engine.Scenes.SceneManager.GetSceneAt(i).GetRootGameObjects())
                        leftAtDelete.Add(root.name);
                foreach (GameObject root in purger.gameObject.scene.GetRootGameObjects())
                    if (root != purger.gameObject)
                        leftAtDelete.Add(root.name);
            };
            GamePurger.onDataDeleted = () =>
            {
                calls.Add("start, wallet " + (File.Exists(wallet) ? "there" : "gone") + ", log " + (Log.Enabled ? "on" : "off"));
                throw new InvalidOperationException("the server refused on purpose");
            };
            run.Host.Log.ExpectError("GamePurger: onDataDeleted failed.");
            int loadsBefore = run.LoadedCount;
            int errorsBefore = run.Host.Log.UnexpectedErrors().Count;
            try
            {
                GamePurger.Run();
                Assert.True(run.StepUntil(() => run.LoadedCount > loadsBefore, 1200), "the level did not come back after the reset");
            }
            finally
            {
                GamePurger.onDeletingData = null;
                GamePurger.onDataDeleted = null;
            }
            run.Host.StepFrames(5);

            Assert.Equal(["stop, wallet there, log off", "start, wallet gone, log off"], calls);
            Assert.True(Log.Enabled);
            Assert.False(run.Host.Log.Contains("said while the log is off"));
            Assert.Equal(1, run.Host.Log.Count("GamePurger: onDataDeleted failed. InvalidOperationException: the server refused on purpose", LogLevel.Error));
            Assert.Empty(leftAtDelete);
            Assert.Equal(starterCoins, CurrencyManager.TotalCoin);
            Assert.False(Zone("campfire").IsAllReqsCompleted());
            Assert.NotSame(oldTutorial, KorvathTutorial.Current);
            Assert.Equal(0, KorvathTutorial.Current!.ActiveTutorialCount);
            Assert.True(Brevant.IsReady);
            Assert.NotSame(oldStore, AdapterLoader.Adapters[typeof(IIAPAdapter)]);
            Assert.All(AdapterLoader.Adapters.Values, a => Assert.True(EngineObject.IsAlive(a), a.GetType().Name));
            Assert.Single(EngineObject.FindObjectsByType<BootManager>(true));
            Assert.Single(EngineObject.FindObjectsByType<BrevantCore>(true));
            Assert.Empty(EngineObject.FindObjectsByType<GamePurger>(true));
            Assert.Equal(1f, Time.timeScale);

            // It plays: the stick walks the player, and a few hundred frames log no error.
            Player player = MiniGameManager.Instance!.playerRef!;
            System.Numerics.Vector3 start = player.transform.position;
            run.Host.Input.KeyDown(KeyCode.W);
            run.Host.StepFrames(60);
            run.Host.Input.KeyUp(KeyCode.W);
            Assert.True(System.Numerics.Vector3.Distance(start, player.transform.position) > 1f, "the player did not walk");
            run.Host.StepFrames(300);
            Assert.Equal(errorsBefore, run.Host.Log.UnexpectedErrors().Count);
            Assert.DoesNotContain(run.Host.Log.Entries, e => e.Message.Contains("already exists", StringComparison.Ordinal));
            Assert.DoesNotContain(run.Host.Log.Entries, e => e.Message.Contains("no game settings asset", StringComparison.Ordinal));
        }

        // Quitting flushes what is waiting: nothing of the old game comes back on the next start.
        using var next = new BootRun(folder.Path);
        next.BootToFirstFrame();
        next.Host.StepFrames(5);
        Assert.Equal(starterCoins, CurrencyManager.TotalCoin);
        Assert.False(Zone("campfire").IsAllReqsCompleted());
    }
}
