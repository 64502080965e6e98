/*
 * Adds attribution calls to the start-up contract of IAdapter; they return nothing, so a caller
 * learns no outcome from them.
 */
using BrevantSDK.Core.DataModels;

namespace BrevantSDK.Core.Adapters.Interfaces;

/// <summary>Attribution: events, ad revenue and purchases.</summary>
public interface IAdjustAdapter : IAdapter
{
    void SetAdjustThirdPartySharingOptions();

    void TrackEvent(string eventToken);

    void TrackAdRevenue(AdRevenue adRevenue);

    void TrackPurchaseEvent(string productId, string transactionId, double amount, string currency);
}
