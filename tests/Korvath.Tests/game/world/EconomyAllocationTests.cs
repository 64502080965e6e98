using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Testing;
using Korvath.Tests.framework.UIElements;
using OlvoStudio.Poolings;
using Xunit.Abstractions;

namespace Korvath.Tests.game.world;

public sealed class EconomyAllocationTests(ITestOutputHelper output)
{
    [Fact]
    public void Five_hundred_landed_pickups_with_the_magnet_scanning_and_icons_in_flight_allocate_nothing_per_frame()
    {
        using var host = EngineHost.Create();
        PickupFixture scene = PickupFixture.Build(groundHalf: 30f);
        scene.Popper.popRadius = 20f;
        Canvas canvas = UiFixture.Canvas();
        RectTransform barRect = UiFixture.Rect("CoinBar", canvas, new Vector2(100f, 1800f), new Vector2(280f, 84f));
        var bar = barRect.gameObject.AddComponent<CurrencyBar>();
        bar.icon = UiFixture.Rect("Icon", barRect, Vector2.Zero, new Vector2(72f, 72f)).gameObject.AddComponent<Image>();
        var uiObject = new GameObject(nameof(GameUIManager));
        uiObject.SetActive(false);
        uiObject.AddComponent<GameUIManager>().defaultCurrencyBars = [bar];
        uiObject.SetActive(true);
        RectTransform senderRect = UiFixture.Rect("Sender", canvas, Vector2.Zero, new Vector2(1080f, 1920f));
        senderRect.gameObject.SetActive(false);
        RectTransform template = UiFixture.Rect("FlyingIcon", senderRect, Vector2.Zero, new Vector2(72f, 72f));
        template.gameObject.SetActive(false);
        template.gameObject.AddComponent<PoolObject>();
        senderRect.gameObject.AddComponent<UIToUICurrencySender>().prefab = template.gameObject.AddComponent<Image>();
        senderRect.gameObject.SetActive(true);
        host.Step();

        for (int i = 0; i < 10; i++)
            scene.Popper.Pop(new CurrencyGroup(CurrencyTypes.Coin, 50f), 50);
        host.StepSeconds(4f);
        Assert.Equal(500, scene.Pieces().Count(p => p.CanTrack));

        // The magnet scans every fifth frame; everything is outside its reach, so it only looks.
        CollectibleRangeController magnet = scene.Magnet(new Vector3(0f, 1f, 200f), radius: 6f);
        UIToUICurrencySender.SendCurrencies(new CurrencyGroup(CurrencyTypes.Coin, 100f), new Vector2(540f, 400f), 5f);
        host.StepSeconds(1f);

        // The icons are in flight for these frames only, so they are measured once, after a full collection
        // (AllocationWindow.Settle): what the runtime drops then and the game makes again is counted.
        AllocationWindow.Result flying = AllocationWindow.FramesOnce(host, 60);
        output.WriteLine("60 frames: " + flying);
        Assert.True(flying.Bytes == 0, "60 frames with the pickups landed and icons in flight: " + flying);
        Assert.Equal(0f, CurrencyManager.TotalCoin);

        // Brought over the pieces, the magnet pulls them in and every coin arrives once.
        magnet.transform.position = new Vector3(0f, 1f, 0f);
        magnet.radius = 30f;
        host.StepSeconds(6f);
        Assert.Equal(500f + 100.015f, CurrencyManager.TotalCoin, 1);
        Assert.Empty(scene.Pieces());
    }
}
