/// <summary>
/// A key-value table a component declares as a list of pairs; the owner calls <see cref="Initialize"/>
/// once to copy the pairs into a dictionary and then reads it by key.
/// </summary>
public sealed class SerializableDictionary<T, T1>
    where T : notnull
{
    public List<SerializablePair<T, T1>> serializedList = [];

    private readonly Dictionary<T, T1> serializedDictionary = [];

    /// <summary>The value under <paramref name="index"/>; a missing key throws. Setting adds or replaces.</summary>
    public T1 this[T index]
    {
        get => serializedDictionary[index];
        set => serializedDictionary[index] = value;
    }

    /// <summary>Adds the pairs in list order; a duplicate key throws and leaves the later pairs out.</summary>
    public void Initialize()
    {
        for (int i = 0; i < serializedList.Count; i++)
            serializedDictionary.Add(serializedList[i].key, serializedList[i].value);
    }
}
