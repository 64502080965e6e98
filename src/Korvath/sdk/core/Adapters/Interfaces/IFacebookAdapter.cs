namespace BrevantSDK.Core.Adapters.Interfaces;

/// <summary>The social platform's SDK.</summary>
public interface IFacebookAdapter : IAdapter
{
    void AllowDataTracking();
}
