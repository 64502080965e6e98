namespace BrevantSDK.Core.Adapters.Interfaces;

/// <summary>Called once when a subscription purchase ended.</summary>
public delegate void PurchaseCallback(bool success);
