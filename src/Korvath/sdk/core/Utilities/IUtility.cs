namespace BrevantSDK.Core.Utilities;

/// <summary>A process-wide SDK utility the core switches on or off from the backend's app settings.</summary>
public interface IUtility
{
    bool IsEnabled { get; set; }

    void Init(bool isEnabled);
}
