using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.UI;
using Korvath.Testing;

namespace Korvath.Tests.game.services.ui;

public sealed class WidgetAllocationTests
{
    [Fact]
    public void Texts_in_flight_following_a_moving_target_and_a_running_countdown_allocate_nothing_per_frame()
    {
        using var host = EngineHost.Create();
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(0f, 10f, -10f);
        cameraObject.transform.LookAt(Vector3.Zero);
        FloaterTextCreator creator = Level1Hud.FloaterCreator(Level1Hud.Canvas("FloaterCanvas", Level1Hud.FloaterSortingOrder));
        Transform target = new GameObject("target").transform;
        var clock = new GameObject("clock").AddComponent<CountDown>();
        clock.text = clock.gameObject.AddComponent<Text>();
        host.Step();

        // Warm-up: the pools, the tween pool and the countdown's texts.
        clock.StartCounter(20);
        for (int i = 0; i < 4; i++)
        {
            creator.CreateDamageText(12, target, DamageTypes.Normal);
            creator.CreateIncomeText(3f, target, CurrencyTypes.Coin, false);
        }
        host.StepSeconds(21f);

        clock.StartCounter(20);
        creator.CreateDamageText(12, target, DamageTypes.Normal);
        creator.CreateIncomeText(3f, target, CurrencyTypes.Coin, false);
        host.Step();
        // The texts are in flight for these frames only, so they are measured once, after a full collection
        // (AllocationWindow.Settle): what the runtime drops then and the game makes again is counted.
        AllocationWindow.Result flight = AllocationWindow.FramesOnce(host, 120, i => target.position = new Vector3(i * 0.01f, 0f, 0f));

        // Both texts rose, faded and went back to their pools inside the window.
        Assert.Empty(EngineObject.FindObjectsByType<FloaterUI>());
        Assert.True(flight.Bytes == 0, "120 frames of texts in flight and a countdown: " + flight);
    }
}
