namespace Korvath.Engine;

/// <summary>
/// Marks a static field, property or event outside the engine that is meant to outlive a host: a cache of what
/// never changes within a process (reflection, parsed tables), a process-wide switch set once at start-up, or a
/// registry the process shares on purpose. The reason says why carrying it into the next host is right. Every
/// other mutable static gets a <see cref="StaticResetAttribute"/> method that drops it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Event, Inherited = false)]
public sealed class ProcessWideAttribute : Attribute
{
    public ProcessWideAttribute(string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        Reason = reason;
    }

    /// <summary>Why the value may be carried from one host to the next.</summary>
    public string Reason { get; }
}
