namespace BrevantSDK.Core.Utilities;

/// <summary>Single values in the device keychain, where one exists; the desktop has none, so nothing is stored.</summary>
public static class KeychainUtils
{
    private const string NoKeychain = "No opt keychain in android platform.";

    public static void SaveValue(string key, string value) => BrevantLogger.LogWarning(NoKeychain);

    public static string? GetValue(string key)
    {
        BrevantLogger.LogWarning(NoKeychain);
        return null;
    }

    public static bool KeyExists(string key) => false;
}
