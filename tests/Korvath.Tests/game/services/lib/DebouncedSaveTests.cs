/*
 * Checks that DebouncedSave gathers requests into one write, an interval after the first of them,
 * and that a write can also be forced or cancelled. Build pairs a save with a list that its write
 * action fills, so the tests count writes instead of touching files. The wait runs on a host
 * behaviour, and the tests move it on by stepping the engine.
 */
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Testing;

namespace Korvath.Tests.game.services.lib;

public sealed class DebouncedSaveTests
{
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Each write records its unscaled time, so a test can check when it happened as well as how
    /// often.
    /// </summary>
    private static (DebouncedSave Save, List<float> Writes, Host Host) Build(float interval)
    {
        var writes = new List<float>();
        var save = new DebouncedSave(interval, () => writes.Add(Time.unscaledTime));
        Host host = new GameObject("SaveHost").AddComponent<Host>();
        return (save, writes, host);
    }

    [Fact]
    public void Requests_during_a_wait_ride_on_it_and_each_round_writes_once_its_interval_after_its_first_request()
    {
        using var engine = EngineHost.Create();
        var (save, writes, host) = Build(1f);
        engine.Step();
        // In each round the requests come at 0 and 0.5 seconds and the write is due at 1, before
        // the check at 1.1. A wait restarted by the second request would end at 1.5 and fail.
        // Repeating the round shows that the save can be used again after a write.
        for (int round = 0; round < 3; round++)
        {
            float requested = Time.unscaledTime;
            save.Request(host);
            engine.StepSeconds(0.5f);
            save.Request(host);
            Assert.True(save.IsPending);
            Assert.Equal(round, writes.Count);
            engine.StepSeconds(0.6f);
            Assert.False(save.IsPending);
            Assert.Equal(round + 1, writes.Count);
            // One decimal is enough here, because a write falls on a frame and not exactly on the
            // interval.
            Assert.Equal(requested + 1f, writes[round], 1);
            engine.StepSeconds(1.5f);
            Assert.Equal(round + 1, writes.Count);
        }
    }

    [Fact]
    public void A_request_after_the_first_starts_nothing_new_on_the_same_host()
    {
        using var engine = EngineHost.Create();
        var (save, writes, host) = Build(0.2f);
        engine.Step();
        save.Request(host);
        engine.StepSeconds(0.5f);
        // The first request may allocate what it needs to start waiting; a later one on the same
        // host must allocate no bytes, yet still lead to a second write.
        AllocationWindow.Result second = AllocationWindow.Once(() => save.Request(host));
        engine.StepSeconds(0.5f);
        Assert.True(second.Bytes == 0, "the second request: " + second);
        Assert.Equal(2, writes.Count);
    }

    [Fact]
    public void A_flush_writes_at_once_and_the_wait_it_overtook_does_not_write_again_but_a_newer_request_does()
    {
        using var engine = EngineHost.Create();
        var (save, writes, host) = Build(1f);
        engine.Step();
        save.Request(host);
        engine.StepSeconds(0.5f);
        // The flush comes at 0.5 seconds and a new request follows at once. At 1.2 the overtaken
        // wait would have ended at 1 but must not have written; at 1.6 the newer one, due at 1.5,
        // has.
        save.Flush();
        Assert.Single(writes);
        save.Request(host);
        engine.StepSeconds(0.7f);
        Assert.Single(writes);
        engine.StepSeconds(0.4f);
        Assert.Equal(2, writes.Count);
    }

    [Fact]
    public void Cancelling_every_waiting_write_drops_them_at_the_interval_and_at_quit_and_a_later_request_writes_again()
    {
        // The engine is disposed in the finally block and not by a using, so that the assertions
        // after it can see whether quitting wrote anything.
        var engine = EngineHost.Create();
        List<float> writes;
        DebouncedSave idle;
        try
        {
            (DebouncedSave save, writes, Host host) = Build(1f);
            (idle, List<float> idleWrites, _) = Build(1f);
            engine.Step();
            save.Request(host);
            engine.StepSeconds(0.5f);

            // The result counts waiting saves only: the idle one was never asked to write, so the
            // answer is 1 and not 2.
            Assert.Equal(1, DebouncedSave.CancelAll());
            Assert.False(save.IsPending);
            engine.StepSeconds(1f);
            Assert.Empty(writes);

            save.Request(host);
            engine.StepSeconds(1.1f);
            Assert.Single(writes);
            // This request is still waiting when it is cancelled, just before the quit, so a write
            // kept for quitting would show as a second entry.
            save.Request(host);
            DebouncedSave.CancelAll();
            Assert.Empty(idleWrites);
        }
        finally
        {
            engine.Dispose();
        }
        // The quit of the host wrote nothing that was cancelled.
        Assert.Single(writes);
        Assert.False(idle.IsPending);
    }

    [Fact]
    public void A_host_that_cannot_run_routines_writes_at_once()
    {
        using var engine = EngineHost.Create();
        var (save, writes, host) = Build(1f);
        // An inactive object cannot run the waiting routine, so the request has to write
        // immediately or it would be lost.
        host.gameObject.SetActive(false);
        engine.Step();
        save.Request(host);
        Assert.Single(writes);
        Assert.False(save.IsPending);
    }
}
