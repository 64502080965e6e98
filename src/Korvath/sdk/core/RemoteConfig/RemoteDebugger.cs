using BrevantSDK.Core.Utilities;

namespace BrevantSDK.Core.RemoteConfig;

/// <summary>The tester list from the remote key "premium_users": marks this device as a tester by its advertising id.</summary>
public class RemoteDebugger : Singleton<RemoteDebugger>
{
    private string? _advertisementId;
    private Dictionary<string, object?>? _premiumUsers;

    /// <summary>True when this device's advertising id is among the list's values (the names are free labels).</summary>
    public bool IsPremiumUser { get; private set; }

    /// <summary>When true, fetched values are not applied to the typed record.</summary>
    public bool IsRemoteConfigExcluded { get; set; }

    public void SetPremiumUsers(Dictionary<string, object?>? table)
    {
        _premiumUsers = table;
        CheckAdvertisementId();
    }

    public void CheckAdvertisementId()
    {
        if (_premiumUsers is null || _premiumUsers.Count == 0)
        {
            BrevantLogger.Log("No premium user");
            return;
        }
        _advertisementId = BrevantCore.Plugin.GetAdvertisementId();
        bool found = false;
        if (!string.IsNullOrEmpty(_advertisementId))
        {
            foreach (object? value in _premiumUsers.Values)
            {
                if (value is not null && string.Equals(value.ToString(), _advertisementId, StringComparison.Ordinal))
                {
                    found = true;
                    break;
                }
            }
        }
        IsPremiumUser = found;
        BrevantLogger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "isPremiumUser: {0}", IsPremiumUser));
    }
}
