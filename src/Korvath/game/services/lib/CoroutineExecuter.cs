using System.Collections;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>
/// Delayed calls carried by a timed routine of a host component: stopping the host's routines, or
/// deactivating its object, cancels a call that has not run yet.
/// </summary>
public static class CoroutineExecuter
{
    // End-of-frame waits hold no state, so one object serves every pending call.
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>Runs <paramref name="action"/> once, <paramref name="delay"/> seconds of real (unscaled) time later: pausing the game does not hold it.</summary>
    public static Coroutine InvokeDelayed(Behaviour host, float delay, Action action) =>
        host.StartCoroutine(Delayed(delay, action));

    /// <summary>Runs <paramref name="action"/> at the end of the current frame, after rendering.</summary>
    public static Coroutine InvokeAfterFrame(Behaviour host, Action action) =>
        host.StartCoroutine(AfterFrame(action));

    private static IEnumerator Delayed(float delay, Action action)
    {
        yield return new WaitForSecondsRealtime(delay);
        action();
    }

    private static IEnumerator AfterFrame(Action action)
    {
        yield return EndOfFrame;
        action();
    }
}
