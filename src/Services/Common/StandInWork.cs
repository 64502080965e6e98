using Korvath.Engine;

namespace Korvath.Services.Common;

/// <summary>
/// Counts the stand-ins' background work (service answers on worker threads), so tools and tests can wait
/// until every answer has landed before they look.
/// </summary>
public static class StandInWork
{
    [ProcessWide("counts stand-in work still running on other threads, whichever host started it")]
    private static int _pending;

    /// <summary>Answers still on their way.</summary>
    public static int Pending => Volatile.Read(ref _pending);

    /// <summary>Waits (at most <paramref name="timeoutMs"/>) until no answer is on its way.</summary>
    public static bool WaitIdle(int timeoutMs = 2000) => SpinWait.SpinUntil(() => Pending == 0, timeoutMs);

    /// <summary>Runs <paramref name="work"/> on the thread pool, counted.</summary>
    internal static Task Run(Action work)
    {
        Interlocked.Increment(ref _pending);
        return BackgroundWork.Run(() =>
        {
            try
            {
                work();
            }
            finally
            {
                Interlocked.Decrement(ref _pending);
            }
        });
    }

    internal static void Begin() => Interlocked.Increment(ref _pending);

    internal static void End() => Interlocked.Decrement(ref _pending);

    /// <summary>Stops counting work that will never run (queued for a host that is gone).</summary>
    internal static void Forget(int count) => Interlocked.Add(ref _pending, -count);
}
