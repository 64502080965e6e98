using System.Net.NetworkInformation;

namespace Korvath.Engine;

/// <summary>
/// Desktop probe: reachable via the local network when any non-loopback interface is up. It cannot tell
/// whether the internet behind it answers; requests still fail and report that on their own.
/// </summary>
public sealed class NetworkInterfaceProbe : IReachabilityProbe
{
    public NetworkReachability Probe()
    {
        try
        {
            NetworkInterface[] interfaces = NetworkInterface.GetAllNetworkInterfaces();
            for (int i = 0; i < interfaces.Length; i++)
            {
                NetworkInterface nic = interfaces[i];
                if (nic.OperationalStatus == OperationalStatus.Up
                    && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback
                    && nic.NetworkInterfaceType != NetworkInterfaceType.Tunnel)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException)
        {
            // Some sandboxes forbid interface enumeration; treat that as offline.
        }
        return NetworkReachability.NotReachable;
    }
}
