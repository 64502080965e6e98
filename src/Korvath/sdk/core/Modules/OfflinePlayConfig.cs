namespace BrevantSDK.Core.Modules;

/// <summary>Start values of the offline guard.</summary>
public class OfflinePlayConfig
{
    /// <summary>True lets the game run offline: the guard then removes itself and checks nothing.</summary>
    public bool IsOfflinePlayEnabled { get; set; } = true;

    /// <summary>Seconds between two reachability checks.</summary>
    public int NetworkCheckDuration { get; set; } = 2;

    public string Title { get; set; } = "";

    public string Message { get; set; } = "";
}
