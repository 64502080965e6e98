namespace OlvoStudio.RemoteConfigs;

/// <summary>The remote values of every building or character id.</summary>
public sealed class IdleRemoteItems : Dictionary<string, IdleRemotePropertyDictionary>
{
    public bool HasPropertyType(IdleRemotePropertyType propertyType)
    {
        foreach (IdleRemotePropertyDictionary table in Values)
        {
            if (table.ContainsKey(propertyType))
                return true;
        }
        return false;
    }
}
