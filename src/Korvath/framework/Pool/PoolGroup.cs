using OlvoStudio.Poolings;

namespace OlvoStudio.Pool;

/// <summary>One configured template of the pool registry: its preload and capacity.</summary>
public sealed class PoolGroup
{
    /// <summary>Create <see cref="initialSize"/> instances when the registry builds.</summary>
    public bool isPreLoad;

    public int initialSize = 10;

    /// <summary>Most inactive instances its pool keeps.</summary>
    public int maxCapacity = 100;

    public PoolObject? template;
}
