using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;

namespace Korvath.Bench.game.world;

/// <summary>
/// 500 landed coin pickups on a 60 m square with the pickup magnet scanning every fifth frame (parked out of their
/// reach, so it only looks) and the HUD flying a 100-coin reward (15 icons) to the coin bar, re-sent as soon as
/// the previous flight completes so icons are always in the air. Reports the whole frame against the budgets.
/// </summary>
public sealed class PickupsBench : IGameBenchCase
{
    private const int Pieces = 500;
    private static readonly Vector2 FlightStart = new(540f, 400f);

    public string Name => "pickups";

    public void Run(BenchOptions options)
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 7, FailOnErrorLog = true });
        PickupScene scene = PickupScene.Build(groundHalf: 30f);
        scene.Popper.popRadius = 20f;
        PickupScene.BuildHud();
        host.Step();

        for (int i = 0; i < Pieces / 50; i++)
            scene.Popper.Pop(new CurrencyGroup(CurrencyTypes.Coin, 50f), 50);
        host.StepSeconds(4f);
        int landed = PickupScene.TrackablePieces();
        if (landed != Pieces)
            throw new InvalidOperationException($"expected {Pieces} landed pickups, found {landed}");

        PickupScene.Magnet(new Vector3(0f, 1f, 200f), radius: 6f);
        var flights = new GameObject("Flights").AddComponent<Flights>();
        host.StepFrames(options.Warmup);
        // KORVATH_BENCH_TRACE=1 lists the frames that allocate over 600 frames before measuring.
        if (Environment.GetEnvironmentVariable("KORVATH_BENCH_TRACE") is not null)
        {
            for (int i = 0; i < 600; i++)
            {
                int sentThen = flights.Sent;
                long b = GC.GetAllocatedBytesForCurrentThread();
                host.Step(1f / 60f);
                long g = GC.GetAllocatedBytesForCurrentThread() - b;
                if (g > 0)
                    Console.WriteLine($"frame {Time.frameCount}: {g} B{(flights.Sent != sentThen ? " (flight sent)" : "")} icons in the air={flights.IconsInAir()}");
            }
        }

        var stats = new FrameStats();
        Action frame = () => host.Step(1f / 60f);
        int sentBefore = flights.Sent;
        long sendBytesBefore = flights.SendBytes;
        stats.Begin();
        for (int i = 0; i < options.Frames; i++)
            stats.Measure(frame);
        int sent = flights.Sent - sentBefore;
        stats.Print($"pickups frame ({Pieces} landed pickups, magnet scanning, 100-coin icon flights)");
        Console.WriteLine($"flights sent while measuring={sent} ({(sent == 0 ? 0 : (flights.SendBytes - sendBytesBefore) / sent)} B allocated per send) " +
            $"completed in all={flights.Completed} pickups still landed={PickupScene.TrackablePieces()} coins credited={CurrencyManager.TotalCoin:F2}");
    }

    /// <summary>
    /// Sends the HUD's 100-coin reward flight in its update whenever none is running, as a reward would be sent
    /// in game, so the send is part of the measured frame; the completion callback is cached.
    /// </summary>
    private sealed class Flights : Behaviour
    {
        private readonly CurrencyGroup _reward = new(CurrencyTypes.Coin, 100f);
        private Action? _onComplete;
        private bool _running;
        public int Sent;
        public int Completed;
        public long SendBytes;

        public int IconsInAir()
        {
            int n = 0;
            foreach (Transform child in UIToUICurrencySender.Instance!.transform)
                if (child.gameObject.activeSelf)
                    n++;
            return n;
        }

        protected override void Update()
        {
            if (_running)
                return;
            _running = true;
            Sent++;
            _onComplete ??= () =>
            {
                Completed++;
                _running = false;
            };
            long before = GC.GetAllocatedBytesForCurrentThread();
            UIToUICurrencySender.SendCurrencies(_reward, FlightStart, 5f, _onComplete);
            SendBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
