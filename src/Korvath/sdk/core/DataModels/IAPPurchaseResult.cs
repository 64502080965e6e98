namespace BrevantSDK.Core.DataModels;

/// <summary>The outcome handed to a purchase's callback.</summary>
public struct IAPPurchaseResult
{
    public bool success;
    public string? failureReason;
    public IAPProduct? product;
}
