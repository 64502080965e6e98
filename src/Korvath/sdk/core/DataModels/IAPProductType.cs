namespace BrevantSDK.Core.DataModels;

/// <summary>Kind of a store product.</summary>
public enum IAPProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}
