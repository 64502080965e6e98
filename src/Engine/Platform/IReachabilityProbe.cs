namespace Korvath.Engine;

/// <summary>Backend that tells whether a network is available. Called off the main thread.</summary>
public interface IReachabilityProbe
{
    NetworkReachability Probe();
}
