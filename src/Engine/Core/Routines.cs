/*
 * Steps coroutines and fires delayed actions on behalf of behaviours. Start runs a routine up to
 * its first wait; after that RunFrame, RunAfterFixedStep and RunEndOfFrame each scan the same list
 * and resume the routines whose wait belongs to that pass. Advance does the resuming and records
 * the next wait on the handle, which Ready later tests for RunFrame. Stopping only marks a handle,
 * and Compact drops marked ones later, so indices hold during a pass. The lists are unlocked, so
 * calls must not overlap across threads.
 */
using System.Collections;
using Korvath.Engine.Scenes;

namespace Korvath.Engine;

/// <summary>Scheduler of routines and Invoke timers. Waits are plain fields on the routine: no allocation per wait.</summary>
internal static class Routines
{
    /// <summary>
    /// Kept in start order, which is also resume order; stopped handles stay in it until Compact
    /// runs.
    /// </summary>
    private static readonly List<Coroutine> Active = new(256);
    private static readonly List<InvokeTimer> Timers = new(64);
    private static long _fixedStep;
    /// <summary>
    /// True while a pass walks Active by index; StopAll must not compact then, because entries
    /// would shift under the loop.
    /// </summary>
    private static bool _running;

    /// <summary>
    /// Includes routines that have stopped but are not yet compacted away.
    /// </summary>
    public static int ActiveCount => Active.Count;

    /// <summary>
    /// The first step runs before this returns, so a routine that never waits comes back already
    /// finished. An inactive owner gets an error in the log and a handle that is not running, not
    /// an exception.
    /// </summary>
    public static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        owner.ThrowIfDestroyed();
        var handle = new Coroutine(owner);
        if (!owner._gameObject!._activeInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{owner._gameObject.NameCore}' is inactive.", owner);
            handle.IsRunning = false;
            return handle;
        }
        handle.Frames.Add(routine);
        // Added before its first step, so a StopAll made inside that step finds it, and routines
        // that step starts line up behind it.
        Active.Add(handle);
        Advance(handle);
        return handle;
    }

    /// <summary>
    /// Leaves the handle in Active for Compact. A routine waiting on this one sees IsRunning false
    /// and resumes as if it had ended.
    /// </summary>
    public static void Stop(Coroutine routine)
    {
        routine.IsRunning = false;
        routine.Frames.Clear();
        routine.WaitObject = null;
    }

    public static void StopAll(Behaviour owner)
    {
        for (int i = 0; i < Active.Count; i++)
        {
            var r = Active[i];
            if (r.IsRunning && ReferenceEquals(r.Owner, owner))
                Stop(r);
        }
        if (!_running)
            Compact();
    }

    /// <summary>Runs the routine until its next yield (or its end).</summary>
    private static void Advance(Coroutine r)
    {
        while (r.IsRunning)
        {
            var frames = r.Frames;
            var top = frames[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception($"Routine of {r.Owner?.GetType().Name ?? "engine"} threw.", e, r.Owner);
                // The whole stack ends, so an exception in a child never reaches the parent
                // routine that yielded it.
                Stop(r);
                return;
            }
            if (!r.IsRunning)
                return; // Stopped from inside its own step.
            if (!moved)
            {
                frames.RemoveAt(frames.Count - 1);
                if (frames.Count == 0)
                {
                    r.IsRunning = false;
                    return;
                }
                continue; // The parent resumes right after its child ends.
            }
            var yielded = top.Current;
            // Keeps RunFrame from resuming a routine in the frame it yielded: one that yields null
            // in frame 10 is skipped while frameCount is 10 and resumes at 11.
            r.YieldFrame = Time.frameCount;
            r.WaitObject = null;
            switch (yielded)
            {
                case null:
                    r.Wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Wait = WaitKind.ScaledSeconds;
                    r.WaitStart = Time.time;
                    r.WaitSeconds = w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = WaitKind.RealtimeSeconds;
                    r.WaitStart = Time.unscaledTime;
                    r.WaitSeconds = w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    r.Wait = WaitKind.FixedUpdate;
                    r.YieldFixedStep = _fixedStep;
                    return;
                // Tested before IEnumerator, so an object that is both gets polled through
                // keepWaiting and is not pushed as a child.
                case CustomYieldInstruction:
                    r.Wait = WaitKind.Instruction;
                    r.WaitObject = yielded;
                    return;
                case IEnumerator child:
                    frames.Add(child);
                    continue; // First step of a child runs at once.
                case Coroutine other:
                    r.Wait = WaitKind.Routine;
                    r.WaitObject = other;
                    return;
                case AsyncOperation op:
                    r.Wait = WaitKind.AsyncOperation;
                    r.WaitObject = op;
                    return;
                case Task task:
                    r.Wait = WaitKind.Task;
                    r.WaitObject = task;
                    return;
                // An unrecognised value waits one frame, like null.
                default:
                    r.Wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    /// <summary>Step 9: every wait kind except end-of-frame and fixed.</summary>
    public static void RunFrame()
    {
        _running = true;
        try
        {
            int frame = Time.frameCount;
            // Fixed before the loop, so routines started during the pass, which are appended, are
            // not visited by it.
            int count = Active.Count;
            for (int i = 0; i < count; i++)
            {
                var r = Active[i];
                if (!r.IsRunning || r.YieldFrame >= frame || !Ready(r))
                    continue;
                Advance(r);
            }
        }
        finally
        {
            _running = false;
        }
        RunInvokes();
        Compact();
    }

    private static bool Ready(Coroutine r)
    {
        switch (r.Wait)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.ScaledSeconds:
                // The small tolerance stops float rounding from costing an extra frame when the
                // elapsed time lands just under the wait.
                return Time.time - r.WaitStart >= r.WaitSeconds - 1e-6;
            case WaitKind.RealtimeSeconds:
                return Time.unscaledTime - r.WaitStart >= r.WaitSeconds - 1e-6;
            case WaitKind.Instruction:
                try
                {
                    return !((CustomYieldInstruction)r.WaitObject!).keepWaiting;
                }
                catch (Exception e)
                {
                    Log.Exception("Routine wait predicate threw.", e, r.Owner);
                    Stop(r);
                    return false;
                }
            case WaitKind.Routine:
                return !((Coroutine)r.WaitObject!).IsRunning;
            case WaitKind.AsyncOperation:
                return ((AsyncOperation)r.WaitObject!).isDone;
            // Also true for a faulted or cancelled task; the routine resumes and must look at the
            // task itself.
            case WaitKind.Task:
                return ((Task)r.WaitObject!).IsCompleted;
            // End-of-frame and fixed-step waits land here, which leaves them to their own passes.
            default:
                return false;
        }
    }

    /// <summary>After each physics step: routines that yielded WaitForFixedUpdate before it.</summary>
    public static void RunAfterFixedStep()
    {
        // Raised before the scan: a routine stamped 4 runs when this becomes 5, and if it waits
        // again it is stamped 5 and needs step 6.
        _fixedStep++;
        _running = true;
        try
        {
            int count = Active.Count;
            for (int i = 0; i < count; i++)
            {
                var r = Active[i];
                if (r.IsRunning && r.Wait == WaitKind.FixedUpdate && r.YieldFixedStep < _fixedStep)
                    Advance(r);
            }
        }
        finally
        {
            _running = false;
        }
    }

    /// <summary>Step 16.</summary>
    public static void RunEndOfFrame()
    {
        _running = true;
        try
        {
            // Each entry is visited once, so a routine that yields end-of-frame again here waits
            // for the next call.
            int count = Active.Count;
            for (int i = 0; i < count; i++)
            {
                var r = Active[i];
                if (r.IsRunning && r.Wait == WaitKind.EndOfFrame)
                    Advance(r);
            }
        }
        finally
        {
            _running = false;
        }
    }

    /// <summary>
    /// Slides running handles forward in order, then trims the tail: running, stopped, running
    /// becomes two entries, with the third moved to index 1.
    /// </summary>
    private static void Compact()
    {
        int w = 0;
        for (int i = 0; i < Active.Count; i++)
        {
            var r = Active[i];
            if (r.IsRunning)
                Active[w++] = r;
        }
        if (w < Active.Count)
            Active.RemoveRange(w, Active.Count - w);
    }

    // Invoke timers.

    public static void AddInvoke(Behaviour owner, Action action, float delay, float repeat)
    {
        // A negative delay counts as zero, and even zero waits for the next RunInvokes. A repeat
        // of zero or less means one call.
        owner.ThrowIfDestroyed();
        Timers.Add(new InvokeTimer { Owner = owner, Action = action, Due = Time.time + Math.Max(0f, delay), Repeat = repeat });
    }

    /// <summary>
    /// Only flags timers, since an action may call this while RunInvokes is indexing the list. A
    /// null action matches all of the owner's timers; otherwise delegates match by target and
    /// method.
    /// </summary>
    public static void CancelInvokes(Behaviour owner, Action? action)
    {
        for (int i = Timers.Count - 1; i >= 0; i--)
        {
            var t = Timers[i];
            if (ReferenceEquals(t.Owner, owner) && (action is null || t.Action == action))
                t.Cancelled = true;
        }
    }

    public static bool IsInvoking(Behaviour owner, Action? action)
    {
        foreach (var t in Timers)
            if (!t.Cancelled && ReferenceEquals(t.Owner, owner) && (action is null || t.Action == action))
                return true;
        return false;
    }

    private static void RunInvokes()
    {
        if (Timers.Count == 0)
            return;
        double now = Time.time;
        int count = Timers.Count;
        for (int i = 0; i < count; i++)
        {
            var t = Timers[i];
            if (t.Cancelled || t.Owner._destroyed || t.Due > now + 1e-6)
                continue;
            // Rescheduled or retired before the call, so a throwing one-shot does not fire again
            // and a repeating action can cancel itself. With Repeat 1, Due 2 and now 5, Due
            // becomes 3, then is raised to 5 after the call.
            if (t.Repeat > 0f)
                t.Due += t.Repeat;
            else
                t.Cancelled = true;
            try
            {
                t.Action();
            }
            catch (Exception e)
            {
                Log.Exception($"Invoke on {t.Owner.GetType().Name} threw.", e, t.Owner);
            }
            // A repeat far behind the clock (long hitch) catches up one call per frame, never in a burst.
            if (t.Repeat > 0f && t.Due < now)
                t.Due = now;
        }
        // Removal waits until the loop is over to keep its indices valid.
        Timers.RemoveAll(static t => t.Cancelled || t.Owner._destroyed);
    }

    /// <summary>
    /// Must not be called from a routine or timer action: the running pass would go on to its saved
    /// count and index past the emptied list.
    /// </summary>
    public static void Reset()
    {
        Active.Clear();
        Timers.Clear();
        _fixedStep = 0;
        _running = false;
    }

    private sealed class InvokeTimer
    {
        public required Behaviour Owner;
        public required Action Action;
        /// <summary>
        /// Absolute scaled time, so timers stand still while scaled time does.
        /// </summary>
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }
}
