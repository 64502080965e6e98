/*
 * Checks when coroutines, Invoke timers and awaited tasks resume, relative to frames that the test
 * steps by hand. xUnit builds a new instance for each test, so each one gets its own host from the
 * field initialiser and disposes it at the end. Runner adds nothing to Behaviour and only serves
 * as an owner for routines, while PhaseLogger marks the frame phases between which routines
 * resume.
 */
using System.Collections;
using Korvath.Engine;

namespace Korvath.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Behaviour;

    private static Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    [Fact]
    public void The_first_step_runs_inside_StartCoroutine()
    {
        var steps = new List<int>();
        IEnumerator Routine()
        {
            steps.Add(1);
            yield return null;
            steps.Add(2);
        }
        var runner = NewRunner();
        runner.StartCoroutine(Routine());
        // No frame has been stepped yet, so StartCoroutine itself ran the body up to the first
        // yield.
        Assert.Equal([1], steps);
        _host.Step();
        Assert.Equal([1, 2], steps);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_while_realtime_waits_go_on()
    {
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.5f);
            scaledDone = true;
        }
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            realDone = true;
        }
        var runner = NewRunner();
        Time.timeScale = 0f;
        runner.StartCoroutine(Scaled());
        runner.StartCoroutine(Real());
        // At scale 0 this second gives the realtime wait more than its 0.5 s and the scaled wait
        // nothing. Once the scale is 1 again, 0.6 s is enough for the scaled one.
        _host.StepSeconds(1f);
        Assert.True(realDone);
        Assert.False(scaledDone);

        Time.timeScale = 1f;
        _host.StepSeconds(0.6f);
        Assert.True(scaledDone);
    }

    [Fact]
    public void Routines_stop_on_deactivation_but_not_when_only_disabled()
    {
        int ticks = 0;
        IEnumerator Ticker()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var runner = NewRunner();
        runner.StartCoroutine(Ticker());
        runner.enabled = false;
        _host.StepFrames(3);
        // One tick inside StartCoroutine plus one for each of the three frames makes 4, although
        // the component is disabled.
        Assert.Equal(4, ticks);

        runner.gameObject.SetActive(false);
        // Reactivating does not revive the routine: three more frames leave the count at 4.
        runner.gameObject.SetActive(true);
        _host.StepFrames(3);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void A_routine_on_an_inactive_object_is_refused_with_an_error()
    {
        var runner = NewRunner();
        runner.gameObject.SetActive(false);
        // The expectation has to be registered before the call that logs the error. That call
        // still returns a handle instead of throwing.
        _host.Log.ExpectError("couldn't be started");
        var handle = runner.StartCoroutine(Empty());
        Assert.False(handle.IsRunning);

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    [Fact]
    public void One_cached_wait_serves_many_routines()
    {
        // All three routines yield this same instance, so done reaches 3 only if one routine's
        // wait does not use the object up for the others.
        var wait = new WaitForSeconds(0.25f);
        int done = 0;
        IEnumerator Waiter()
        {
            yield return wait;
            done++;
        }
        var runner = NewRunner();
        for (int i = 0; i < 3; i++)
            runner.StartCoroutine(Waiter());
        _host.StepSeconds(0.3f);
        Assert.Equal(3, done);
    }

    [Fact]
    public void Each_yield_resumes_in_its_phase()
    {
        var log = new List<string>();
        var probe = new GameObject("phases").AddComponent<PhaseLogger>();
        probe.Log = log;
        IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            log.Add("end-of-frame");
        }
        IEnumerator Fixed()
        {
            yield return WaitForFixedUpdate.Instance;
            log.Add("after-fixed");
        }
        IEnumerator Child()
        {
            log.Add("child");
            yield return null;
            log.Add("child-resumed");
        }
        IEnumerator Parent()
        {
            yield return Child();
            log.Add("parent-resumed");
        }
        _host.Step(); // Start phase out of the way
        // The step above has already logged its own callbacks, which would otherwise precede the
        // sequence under test.
        log.Clear();
        probe.StartCoroutine(EndOfFrame());
        probe.StartCoroutine(Fixed());
        probe.StartCoroutine(Parent());
        // Parent runs to its yield inside StartCoroutine and the nested Child starts at once,
        // while the other two routines have only reached their waits.
        Assert.Equal(["child"], log);
        _host.Step(0.02f);
        // One frame of 0.02 s contains one fixed step. A null yield resumes between Update and
        // LateUpdate, and a parent goes on in the same frame in which its child ends.
        Assert.Equal(["child", "fixed", "after-fixed", "update", "child-resumed", "parent-resumed", "late", "end-of-frame"], log);
    }

    [Fact]
    public void Waiting_on_another_routine_and_on_a_task_resumes_after_completion()
    {
        var tcs = new TaskCompletionSource();
        var log = new List<string>();
        IEnumerator Inner()
        {
            yield return null;
            yield return null;
            log.Add("inner");
        }
        var runner = NewRunner();
        IEnumerator Outer()
        {
            yield return runner.StartCoroutine(Inner());
            log.Add("outer");
            yield return tcs.Task;
            log.Add("task");
        }
        runner.StartCoroutine(Outer());
        // Inner needs two frames to pass its two yields, so four frames leave room for Outer to
        // resume and then block on the unfinished task.
        _host.StepFrames(4);
        Assert.Equal(["inner", "outer"], log);
        tcs.SetResult();
        _host.StepFrames(1);
        Assert.Equal(["inner", "outer", "task"], log);
    }

    [Fact]
    public void Invoke_runs_on_scaled_time_and_is_cancelled_only_by_CancelInvoke()
    {
        int calls = 0, repeats = 0;
        var runner = NewRunner();
        runner.Invoke(() => calls++, 0.5f);
        runner.InvokeRepeating(() => repeats++, 0.1f, 0.1f);
        runner.enabled = false; // does not cancel
        _host.StepSeconds(0.55f);
        Assert.Equal(1, calls);
        // Calls fall due at 0.1, 0.2, 0.3, 0.4 and 0.5 s, which makes five; the range allows one
        // to be lost to frame stepping.
        Assert.InRange(repeats, 4, 5);
        runner.CancelInvoke();
        // Taken after the cancel, because another 0.5 s would otherwise add about five calls.
        var before = repeats;
        _host.StepSeconds(0.5f);
        Assert.Equal(before, repeats);
    }

    [Fact]
    public void Awaited_tasks_resume_on_the_main_thread_inside_the_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        var signal = new TaskCompletionSource();
        async Task Work()
        {
            await signal.Task;
            resumedOn = Environment.CurrentManagedThreadId;
        }
        Task? work = null;
        MainThread.Enqueue(() => work = Work()); // starts inside the frame, where the host's context is current
        _host.Step();
        var other = new Thread(() => signal.SetResult());
        other.Start();
        // Join ensures SetResult has returned before the check below. A continuation run directly
        // on the other thread would already have replaced the -1.
        other.Join();
        Assert.Equal(-1, resumedOn); // nothing runs until the next pump
        _host.Step();
        Assert.True(work!.IsCompleted);
        Assert.Equal(mainThread, resumedOn);
    }

    private sealed class PhaseLogger : Behaviour
    {
        /// <summary>
        /// The phase test replaces this list with its own, so that callbacks and routines write
        /// into one sequence whose order can be compared.
        /// </summary>
        public List<string> Log = [];

        protected internal override void FixedUpdate() => Log.Add("fixed");

        protected internal override void Update() => Log.Add("update");

        protected internal override void LateUpdate() => Log.Add("late");
    }
}
