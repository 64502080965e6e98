using System.Collections;

namespace Korvath.Engine;

/// <summary>Handle of a running routine; yield it to wait for the routine's end.</summary>
public sealed class Coroutine
{
    internal readonly List<IEnumerator> Frames = new(2);
    internal WaitKind Wait;
    internal double WaitStart;
    internal float WaitSeconds;
    internal object? WaitObject;
    internal int YieldFrame;
    internal long YieldFixedStep;

    internal Coroutine(Behaviour? owner) => Owner = owner;

    public Behaviour? Owner { get; }

    /// <summary>False once the routine ended or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}

internal enum WaitKind
{
    NextFrame,
    ScaledSeconds,
    RealtimeSeconds,
    EndOfFrame,
    FixedUpdate,
    Instruction,
    Routine,
    AsyncOperation,
    Task,
}

/// <summary>Base of yield objects with their own waiting rule (checked in step 9 from the next frame on).</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits scaled seconds. Holds no per-wait state: one cached instance may serve many routines.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits unscaled seconds (keeps running at time scale 0).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes in step 16 of the same frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes once the predicate is true.</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

/// <summary>Resumes once the predicate is false.</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}
