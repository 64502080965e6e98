/// <summary>One key-value pair of a <see cref="SerializableDictionary{T, T1}"/> as the editor stores it.</summary>
public sealed class SerializablePair<T, T1>
{
    public T key = default!;
    public T1 value = default!;

    public SerializablePair()
    {
    }

    public SerializablePair(T key, T1 value)
    {
        this.key = key;
        this.value = value;
    }
}
