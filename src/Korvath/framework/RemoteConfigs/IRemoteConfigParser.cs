namespace OlvoStudio.RemoteConfigs;

/// <summary>Parses the flat remote keys of one prefix ("building", "character") into per-id tables.</summary>
public interface IRemoteConfigParser
{
    string Prefix { get; set; }

    string RegexId { get; set; }

    string? ParseId(string input);

    HashSet<string?> ParseIdList(IDictionary<string, object?> remotes);

    IdleRemotePropertyDictionary? CreateProperty(IdleRemotePropertyType propertyType, object? jsonObject);

    IdleRemoteItems Create(IDictionary<string, object?> remotes);
}
