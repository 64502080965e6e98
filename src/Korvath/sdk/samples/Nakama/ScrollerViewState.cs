namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>Where a sample list is in its load.</summary>
public enum ScrollerViewState
{
    None = 0,
    Loading = 1,
    Loaded = 2,
    Failed = 3,
}
