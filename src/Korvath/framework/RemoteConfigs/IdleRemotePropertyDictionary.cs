namespace OlvoStudio.RemoteConfigs;

/// <summary>The remote values of one id: property → level → entry.</summary>
public sealed class IdleRemotePropertyDictionary : Dictionary<IdleRemotePropertyType, Dictionary<int, IdleRemoteItem>>
{
    /// <summary>Makes sure <paramref name="key"/> has a level table, then takes the level tables of <paramref name="value"/> in turn (the last one wins).</summary>
    public void TryAdd(IdleRemotePropertyType key, IdleRemotePropertyDictionary value)
    {
        if (!ContainsKey(key))
            this[key] = [];
        foreach (KeyValuePair<IdleRemotePropertyType, Dictionary<int, IdleRemoteItem>> entry in value)
            this[key] = entry.Value;
    }
}
