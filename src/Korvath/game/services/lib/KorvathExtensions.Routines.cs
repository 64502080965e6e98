using System.Collections;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>Restartable timed routines: a component that may start the same routine again stops the old one first.</summary>
public static partial class KorvathExtensions
{
    /// <summary>Stops <paramref name="routine"/> on <paramref name="host"/> when there is one; the caller's handle is left as it is.</summary>
    public static void StopCoroutineSafely(this Behaviour host, Coroutine? routine)
    {
        if (routine is not null)
            host.StopCoroutine(routine);
    }

    /// <summary>Stops the routine held in <paramref name="routine"/>, starts <paramref name="body"/> and holds the new handle: one routine at a time.</summary>
    public static void ResetCoroutine(this Behaviour host, ref Coroutine? routine, IEnumerator body)
    {
        if (routine is not null)
            host.StopCoroutine(routine);
        routine = host.StartCoroutine(body);
    }

    /// <summary>Stops the held routine and clears the handle.</summary>
    public static void StopCoroutineAndSetNull(this Behaviour host, ref Coroutine? routine)
    {
        if (routine is not null)
            host.StopCoroutine(routine);
        routine = null;
    }
}
