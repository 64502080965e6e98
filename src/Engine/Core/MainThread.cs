namespace Korvath.Engine;

/// <summary>
/// The main-thread queue. Work posted from any thread (service callbacks, awaited tasks) runs in step 8 of
/// the next frame pump; work posted while the queue is being pumped runs one frame later.
/// </summary>
public static class MainThread
{
    private static readonly object Gate = new();
    private static Queue<(SendOrPostCallback Callback, object? State)> _pending = new();
    private static Queue<(SendOrPostCallback Callback, object? State)> _running = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True when called on the engine's main thread.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Number of queued items not yet run.</summary>
    public static int PendingCount
    {
        get { lock (Gate) return _pending.Count; }
    }

    /// <summary>Queues an action for the main thread. Safe from any thread.</summary>
    public static void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Post(static s => ((Action)s!).Invoke(), action);
    }

    internal static void Post(SendOrPostCallback callback, object? state)
    {
        // From a background job's worker: the post lands with the job (see BackgroundWork).
        if (BackgroundWork.TryKeep(callback, state))
            return;
        PostNow(callback, state);
    }

    /// <summary>Queues for the next pump whatever thread calls, bypassing a background job's ticket.</summary>
    internal static void PostNow(SendOrPostCallback callback, object? state)
    {
        lock (Gate)
            _pending.Enqueue((callback, state));
    }

    internal static void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs everything queued before this call; later posts wait for the next pump.</summary>
    internal static void Pump()
    {
        lock (Gate)
        {
            if (_pending.Count == 0)
                return;
            (_pending, _running) = (_running, _pending);
        }
        while (_running.Count > 0)
        {
            var (callback, state) = _running.Dequeue();
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                Log.Exception("MainThread: a queued action threw.", e);
            }
        }
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            _pending.Clear();
            _running.Clear();
        }
    }
}

/// <summary>
/// Synchronisation context installed on the main thread by the host, so an awaited task resumes inside the
/// frame loop (step 8) instead of on a pool thread.
/// </summary>
public sealed class EngineSynchronizationContext : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => MainThread.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (MainThread.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim(false);
        Exception? error = null;
        // A blocking call cannot wait for its job's ticket to land: it goes to the queue straight away.
        MainThread.PostNow(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                error = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (error is not null)
            throw new InvalidOperationException("A synchronous main-thread call failed.", error);
    }

    public override SynchronizationContext CreateCopy() => this;
}
