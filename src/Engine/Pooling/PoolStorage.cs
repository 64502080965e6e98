namespace Korvath.Engine.Pooling;

/// <summary>How an <see cref="ObjectPool{T}"/> keeps its inactive elements. Both hand out the last released first.</summary>
public enum PoolStorage
{
    /// <summary>A growable array used as a stack (the default; best locality).</summary>
    Stack = 0,

    /// <summary>A linked list of recycled nodes; no array growth spikes when the pool swells.</summary>
    LinkedList = 1,
}
