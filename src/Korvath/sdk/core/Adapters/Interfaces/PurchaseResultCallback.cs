using BrevantSDK.Core.DataModels;

namespace BrevantSDK.Core.Adapters.Interfaces;

/// <summary>Called once with the outcome of a store purchase.</summary>
public delegate void PurchaseResultCallback(IAPPurchaseResult result);
