/*
 * Checks the start-up sequence that Brevant.Initialize runs over the registered adapters: their
 * order, the waiting, the progress totals, and what happens when one fails, throws or stays
 * silent. Each test clears the static registry after creating its SdkRun, registers its own fakes,
 * initializes, and steps frames until the initialised event is counted. The fakes write to a
 * shared call list or misbehave in a chosen way, and the assertions compare that list, the log and
 * the recorded progress.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;

namespace Korvath.Tests.Sdk.Core;

public class AdapterStartTests
{
    /// <summary>
    /// The registry holds one adapter per interface, so three fakes can be registered side by side
    /// only under three interfaces.
    /// </summary>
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
            // The frame number lets a test tell a start in the same frame from one held back to a
            // later frame.
            calls.Add(name + " frame " + Time.frameCount);
            // This 0.5 is the adapter's own progress, not the total the run records. With three
            // adapters the totals are 0/3, 1/3 and 2/3, the last one although the second adapter
            // failed, so a failure counts as finished.
            onProgressChanged?.Invoke(Tag.BrevantFirebase, 0.5f);
            void Finish()
            {
                // Both flags are set before the callback runs, so the code called back already
                // sees the adapter as finished.
                IsInitialized = succeed;
                IsFinishedInitialization = true;
                calls.Add(name + " done");
                onInitialized?.Invoke(succeed, succeed ? null : "broken");
            }
            // The deferred branch returns from Initialize without a result. Start-up then has
            // something to wait for, which an immediate answer would not show.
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
        // Registration runs in the order 2, 0, 1, so the expected sequence first, second, third
        // must come from Order and not from insertion.
        AdapterLoader.AddAdapter<IThirdService>(new FakeAdapter("third", 2, wait: false, succeed: true, later: false, calls));
        AdapterLoader.AddAdapter<IFirstService>(new FakeAdapter("first", 0, wait: true, succeed: true, later: true, calls));
        AdapterLoader.AddAdapter<ISecondService>(new FakeAdapter("second", 1, wait: false, succeed: false, later: false, calls));
        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 60));

        // A start entry such as "first frame 12" is cut to "first"; "first done" has no separator
        // and stays whole.
        Assert.Equal(["first", "first done", "second", "second done", "third", "third done"], calls.Select(c => c.Split(" frame ")[0]));
        // The waiting adapter holds the next one until it has finished, in a later frame.
        int firstFrame = int.Parse(calls[0].Split(" frame ")[1], System.Globalization.CultureInfo.InvariantCulture);
        // Index 2 is the second adapter's start, because the first adapter's start and done
        // entries take 0 and 1.
        int secondFrame = int.Parse(calls[2].Split(" frame ")[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(secondFrame > firstFrame);
        Assert.Equal(1, run.InitializedCount);
        Assert.True(run.Host.Log.Contains("One or more adapters failed to initialize.", LogLevel.Warning));
        // Each adapter's report carries the share of adapters finished so far.
        Assert.Equal([0f, 1f / 3f, 2f / 3f], run.Progress.Where(p => p.Tag == Tag.BrevantFirebase).Select(p => p.Total));
    }

    /// <summary>How a misbehaving adapter fails: it throws from Initialize, or (waited for) never answers.</summary>
    public enum Misbehaviour
    {
        Throws,
        ThrowsWhileWaitedFor,
        ThrowsAfterReporting,
        NeverAnswers,
    }

    private sealed class BrokenAdapter(Misbehaviour misbehaviour) : IFirstService
    {
        private Action<bool, string?>? _onInitialized;

        public int Order => 0;

        public bool IsInitialized => false;

        /// <summary>
        /// Throws is the one case that start-up does not wait for. It shares the default branch of
        /// Initialize with ThrowsWhileWaitedFor, so the pair shows that both paths handle an
        /// exception alike.
        /// </summary>
        public bool WaitForInitialize => misbehaviour is not Misbehaviour.Throws;

        public bool IsFinishedInitialization { get; set; }

        public event Action<bool, string?>? OnInitialized { add { } remove { } }

        public event Action<Tag, float>? OnProgressChanged { add { } remove { } }

        public void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
        {
            _onInitialized = onInitialized;
            switch (misbehaviour)
            {
                case Misbehaviour.ThrowsAfterReporting:
                    // The failure is reported before the exception. The test expects the reason
                    // "half way" and a single failure line, so the first outcome stands and the
                    // exception is not counted again.
                    onInitialized?.Invoke(false, "half way");
                    throw new InvalidOperationException("adapter exploded");
                // Returns with the callback stored but not called, so nothing but the time limit
                // can end the wait.
                case Misbehaviour.NeverAnswers:
                    return;
                default:
                    throw new InvalidOperationException("adapter exploded");
            }
        }

        /// <summary>An answer that comes after start-up gave up on the adapter.</summary>
        public void AnswerLate() => _onInitialized?.Invoke(true, null);
    }

    [Theory]
    [InlineData(Misbehaviour.Throws, "adapter exploded")]
    [InlineData(Misbehaviour.ThrowsWhileWaitedFor, "adapter exploded")]
    [InlineData(Misbehaviour.ThrowsAfterReporting, "half way")]
    [InlineData(Misbehaviour.NeverAnswers, "no answer within 2 s")]
    public void A_broken_adapter_is_logged_counted_as_failed_and_start_up_still_ends(Misbehaviour misbehaviour, string reason)
    {
        using var folder = new TempFolder();
        using var run = new SdkRun(folder.Path);
        float savedLimit = run.Settings.adapterInitTimeout;
        run.Settings.adapterInitTimeout = 2f;
        try
        {
            RunBroken(run, misbehaviour, reason);
        }
        finally
        {
            // Restored in a finally block, so a failed assertion in RunBroken does not leave the 2
            // s limit behind in the settings.
            run.Settings.adapterInitTimeout = savedLimit;
        }
    }

    private static void RunBroken(SdkRun run, Misbehaviour misbehaviour, string reason)
    {
        var log = run.Host.Log;
        log.ExpectError("Failed to initialize adapter: BrokenAdapter reason: " + reason);
        // Expected in all four cases, though NeverAnswers throws nothing. An expectation therefore
        // permits an error line and does not demand one; the counts further down do the demanding.
        log.ExpectError("Exception msg: adapter exploded");
        log.ExpectError("InvalidOperationException: adapter exploded");
        var calls = new List<string>();
        AdapterLoader.Adapters.Clear();
        var broken = new BrokenAdapter(misbehaviour);
        // The broken adapter has order 0 and the fake order 1, so the fake reports when one of two
        // adapters is finished: a total of 1/2. The broken one reports no progress itself.
        AdapterLoader.AddAdapter<IFirstService>(broken);
        AdapterLoader.AddAdapter<ISecondService>(new FakeAdapter("next", 1, wait: true, succeed: true, later: true, calls));
        float start = Time.unscaledTime;

        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 600), "the initialised event was never raised");

        Assert.Equal(1, run.InitializedCount);
        // The adapters after the broken one still start.
        Assert.Equal(["next", "next done"], calls.Select(c => c.Split(" frame ")[0]));
        Assert.Equal(1, log.Count("Failed to initialize adapter: BrokenAdapter"));
        Assert.True(log.Contains("One or more adapters failed to initialize.", LogLevel.Warning));
        if (misbehaviour == Misbehaviour.NeverAnswers)
        {
            Assert.True(log.Contains("BrokenAdapter did not finish initializing within 2 s; start-up goes on without it.", LogLevel.Warning));
            // The span also covers the next adapter's start, so it is checked as a range that
            // begins at the 2 s limit.
            Assert.InRange(Time.unscaledTime - start, 2f, 3f);
            // An answer after the time-out is not counted a second time.
            broken.AnswerLate();
            Assert.Equal(1, log.Count("Failed to initialize adapter: BrokenAdapter"));
        }
        // Each adapter's report carries the share of adapters finished so far: the broken one counted as one.
        Assert.Equal([0.5f], run.Progress.Where(p => p.Tag == Tag.BrevantFirebase).Select(p => p.Total));
    }

    [Fact]
    public void An_adapter_whose_start_throws_is_logged_and_the_initialised_event_is_still_raised()
    {
        using var folder = new TempFolder();
        using var run = new SdkRun(folder.Path);
        // A failure of this kind has its own log text, "Failed to start adapter", distinct from
        // the "Failed to initialize adapter" of the tests above.
        run.Host.Log.ExpectError("Failed to start adapter: FakeAdsAdapter reason: ad service exploded");
        run.Host.Log.ExpectError("Exception msg: ad service exploded");
        run.Host.Log.ExpectError("InvalidOperationException: ad service exploded");
        AdapterLoader.Adapters.Clear();
        AdapterLoader.AddAdapter<IApplovinMaxAdapter>(new Korvath.Tests.Sdk.Adapters.FakeAdsAdapter([])
        {
            StartFailure = new InvalidOperationException("ad service exploded"),
        });

        Brevant.Initialize();

        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 120), "the initialised event was never raised");
        Assert.Equal(1, run.Host.Log.Count("Failed to start adapter: FakeAdsAdapter"));
    }
}
