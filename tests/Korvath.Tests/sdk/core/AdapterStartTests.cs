using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;

namespace Korvath.Tests.Sdk.Core;

public class AdapterStartTests
{
    public interface IFirstService : IAdapter
    {
    }

    public interface ISecondService : IAdapter
    {
    }

    public interface IThirdService : IAdapter
    {
    }

    /// <summary>An adapter that reports one progress step and then succeeds or fails, at once or at the next frame.</summary>
    private sealed class FakeAdapter(string name, int order, bool wait, bool succeed, bool later, List<string> calls) : IFirstService, ISecondService, IThirdService
    {
        public int Order => order;

        public bool IsInitialized { get; private set; }

        public bool WaitForInitialize => wait;

        public bool IsFinishedInitialization { get; set; }

        public event Action<bool, string?>? OnInitialized { add { } remove { } }

        public event Action<Tag, float>? OnProgressChanged { add { } remove { } }

        public void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
        {
            calls.Add(name + " frame " + Time.frameCount);
            onProgressChanged?.Invoke(Tag.BrevantFirebase, 0.5f);
            void Finish()
            {
                IsInitialized = succeed;
                IsFinishedInitialization = true;
                calls.Add(name + " done");
                onInitialized?.Invoke(succeed, succeed ? null : "broken");
            }
            if (later)
                MainThread.Enqueue(Finish);
            else
                Finish();
        }
    }

    [Fact]
    public void Adapters_start_in_ascending_order_waiting_for_those_that_must_finish_and_a_failure_does_not_stop_start_up()
    {
        using var folder = new TempFolder();
        using var run = new SdkRun(folder.Path);
        run.Host.Log.ExpectError("Failed to initialize adapter: FakeAdapter reason: broken");
        var calls = new List<string>();
        // Only the fakes: the build's own loaders registered their adapters when the host was made.
        AdapterLoader.Adapters.Clear();
        AdapterLoader.AddAdapter<IThirdService>(new FakeAdapter("third", 2, wait: false, succeed: true, later: false, calls));
        AdapterLoader.AddAdapter<IFirstService>(new FakeAdapter("first", 0, wait: true, succeed: true, later: true, calls));
        AdapterLoader.AddAdapter<ISecondService>(new FakeAdapter("second", 1, wait: false, succeed: false, later: false, calls));
        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 60));

        Assert.Equal(["first", "first done", "second", "second done", "third", "third done"], calls.Select(c => c.Split(" frame ")[0]));
        // The waiting adapter holds the next one until it has finished, in a later frame.
        int firstFrame = int.Parse(calls[0].Split(" frame ")[1], System.Globalization.CultureInfo.InvariantCulture);
        int secondFrame = int.Parse(calls[2].Split(" frame ")[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(secondFrame > firstFrame);
        Assert.Equal(1, run.InitializedCount);
        Assert.True(run.Host.Log.Contains("One or more adapters failed to initialize.", LogLevel.Warning));
        // Each adapter's report carries the share of adapters finished so far.
        Assert.Equal([0f, 1f / 3f, 2f / 3f], run.Progress.Where(p => p.Tag == Tag.BrevantFirebase).Select(p => p.Total));
    }
}
