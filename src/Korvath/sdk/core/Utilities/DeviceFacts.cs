using System.Runtime.InteropServices;

namespace BrevantSDK.Core.Utilities;

/// <summary>The device facts payloads and the desktop plugin report, in one place so every reader agrees.</summary>
internal static class DeviceFacts
{
    public static string DeviceModel => "Desktop";

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>Total memory in megabytes.</summary>
    public static int SystemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
}
