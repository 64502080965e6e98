namespace BrevantSDK.Core.Utilities;

/// <summary>The SDK's own files inside its folder "Brevant" under the persistent data folder.</summary>
public enum FileType
{
    MainFolder = 0,
    BrevantDataQueue = 1,
    BrevantId = 2,
    OpenResponseCache = 3,
    OfflineSession = 4,
    FirstInstallTime = 5,
}
