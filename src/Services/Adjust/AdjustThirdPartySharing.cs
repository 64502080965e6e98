namespace Korvath.Services.Adjust;

/// <summary>What may be shared with partners: an optional overall switch and per-partner granular options.</summary>
public sealed class AdjustThirdPartySharing(bool? isEnabled)
{
    private readonly List<(string Partner, string Key, string Value)> _granularOptions = [];

    public bool? IsEnabled { get; } = isEnabled;

    /// <summary>Options in the order they were added.</summary>
    public IReadOnlyList<(string Partner, string Key, string Value)> GranularOptions => _granularOptions;

    public void AddGranularOption(string partnerName, string key, string value) => _granularOptions.Add((partnerName, key, value));
}
