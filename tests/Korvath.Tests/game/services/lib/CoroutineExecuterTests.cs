/*
 * Checks the helpers that run a call later or restart a routine on a behaviour. Each test steps
 * the engine by hand and counts calls, so the time or frame of a call is exact. The routines
 * belong to the host object, and deactivating it ends them.
 */
using System.Collections;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;

namespace Korvath.Tests.game.services.lib;

public class CoroutineExecuterTests
{
    private sealed class Host : Behaviour
    {
    }

    [Fact]
    public void Delayed_call_counts_real_time_so_a_paused_game_does_not_hold_it()
    {
        using var engine = EngineHost.Create();
        var host = new GameObject("host").AddComponent<Host>();
        int calls = 0;
        // With game time stopped, only a wait on real time can end. At 1.9 seconds the call is
        // still due, at 2.1 it has run, and three more seconds must not repeat it.
        Time.timeScale = 0f;
        CoroutineExecuter.InvokeDelayed(host, 2f, () => calls++);
        engine.StepSeconds(1.9f);
        Assert.Equal(0, calls);
        engine.StepSeconds(0.2f);
        Assert.Equal(1, calls);
        engine.StepSeconds(3f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Stopping_the_hosts_routines_cancels_a_pending_call()
    {
        using var engine = EngineHost.Create();
        var host = new GameObject("host").AddComponent<Host>();
        int calls = 0;
        CoroutineExecuter.InvokeDelayed(host, 1f, () => calls++);
        // Adding 10 here and 1 above makes a wrong total show which of the two calls escaped the
        // cancelling.
        CoroutineExecuter.InvokeAfterFrame(host, () => calls += 10);
        host.gameObject.SetActive(false);
        engine.StepSeconds(2f);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void After_frame_call_runs_at_the_end_of_the_same_frame()
    {
        using var engine = EngineHost.Create();
        var host = new GameObject("host").AddComponent<Host>();
        int frame = -1;
        engine.Step();
        // The call is requested between two steps, so the next frame, started + 1, is the one at
        // whose end it must run.
        int started = Time.frameCount;
        CoroutineExecuter.InvokeAfterFrame(host, () => frame = Time.frameCount);
        engine.Step();
        Assert.Equal(started + 1, frame);
    }

    [Fact]
    public void Resetting_a_routine_twice_leaves_exactly_one_running()
    {
        using var engine = EngineHost.Create();
        var host = new GameObject("host").AddComponent<Host>();
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        Coroutine? routine = null;
        host.ResetCoroutine(ref routine, Tick());
        host.ResetCoroutine(ref routine, Tick());
        // Counting starts again after both resets, so ticks made while starting are left out. One
        // routine gives 10 ticks in ten frames; had the first survived, there would be 20.
        ticks = 0;
        engine.StepFrames(10);
        Assert.Equal(10, ticks);

        // The routine is stopped and the caller's variable cleared through the ref; the unchanged
        // count after three more frames proves the stop.
        host.StopCoroutineAndSetNull(ref routine);
        Assert.Null(routine);
        engine.StepFrames(3);
        Assert.Equal(10, ticks);
    }
}
