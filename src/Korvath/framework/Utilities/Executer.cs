using System.Collections;
using Korvath.Engine;

namespace OlvoStudio.Utilities;

/// <summary>Runs an action after a delay of scaled game time, in a routine owned by a component (it stops with it).</summary>
public static class Executer
{
    private static IEnumerator? _routine;

    [StaticReset]
    private static void ResetStatics()
    {
        _routine = null;
    }

    public static void RunAfter(Behaviour owner, float duration, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _routine = CreateRoutine(duration, action);
        StartRoutine(owner);
    }

    public static IEnumerator CreateRoutine(float duration, Action action)
    {
        yield return new WaitForSeconds(duration);
        if (_routine is not null)
            action();
    }

    /// <summary>Starts the routine made last as a routine of <paramref name="owner"/>.</summary>
    public static void StartRoutine(Behaviour owner)
    {
        if (_routine is not null)
            owner.StartCoroutine(_routine);
    }
}
