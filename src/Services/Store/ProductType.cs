namespace Korvath.Services.Store;

/// <summary>How a store product is owned: used up, kept for good, or renewed.</summary>
public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}
