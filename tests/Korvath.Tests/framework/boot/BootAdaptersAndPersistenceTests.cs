using _Game.Scripts.Scripts_Korvath.UI.SettingsPart;
using BrevantSDK.Core.Adapters;
using OlvoStudio.Managers;

namespace Korvath.Tests.framework.boot;

public class BootAdaptersAndPersistenceTests
{
    [Fact]
    public void Boot_without_a_purchase_adapter_reaches_the_first_playable_frame()
    {
        using var folder = new DataFolder();
        using var run = new BootRun(folder.Path, withoutPurchaseAdapter: true);
        run.BootToFirstFrame();

        Assert.Equal(1, run.LoadedCount);
        Assert.True(run.Host.Log.Contains("no purchase adapter is registered", Korvath.Engine.LogLevel.Warning));
    }

    [Fact]
    public void Boot_with_no_adapter_at_all_still_loads_although_the_sdk_is_ready_at_once()
    {
        using var folder = new DataFolder();
        using var run = new BootRun(folder.Path, onBootBuilt: _ => AdapterLoader.Adapters.Clear());
        run.BootToFirstFrame();

        Assert.Equal(1, run.LoadedCount);
        // Without the Firebase adapter there is no record; the game manager falls back to the shipped quality.
        Assert.Null(_Game.Scripts.Scripts_Korvath.Managers.RemoteManager.Instance!.KorvathRemoteConfig);
        Assert.Equal(QualityType.High, GameManager.currentQualityType);
    }

    [Fact]
    public void Quality_and_end_game_mode_survive_a_restart()
    {
        using var folder = new DataFolder();
        using (var first = new BootRun(folder.Path))
        {
            first.BootToFirstFrame();
            Assert.Equal(QualityType.High, GameManager.currentQualityType);
            Assert.False(GameManager.Instance!.IsEndGameActivated);
            GameManager.Instance.ChangeQuality(QualityType.Low);
            GameManager.Instance.ActivateEndGame();
        }

        int raised = 0;
        void OnEndGame() => raised++;
        GameManager.onEndGameModeActivated += OnEndGame;
        try
        {
            using var second = new BootRun(folder.Path);
            second.BootToFirstFrame();
            Assert.Equal(QualityType.Low, GameManager.currentQualityType);
            Assert.True(GameManager.Instance!.IsEndGameActivated);
            Assert.Equal(1, raised);
        }
        finally
        {
            GameManager.onEndGameModeActivated -= OnEndGame;
        }
    }
}
