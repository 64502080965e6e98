namespace Korvath.Engine;

/// <summary>How the device can reach the internet, as last seen by the reachability probe.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
