namespace BrevantSDK.Core.DataModels;

/// <summary>A store product, identified by its id: a set of products holds each id once and sorts by id.</summary>
public class IAPProduct : IEquatable<IAPProduct>, IComparable<IAPProduct>
{
    public IAPProduct()
    {
    }

    public IAPProduct(string id, IAPProductType type, bool containsNoAds)
    {
        Id = id;
        Type = type;
        ContainsNoAds = containsNoAds;
    }

    public string? Id { get; set; }

    public IAPProductType Type { get; set; }

    /// <summary>A purchase of this product also switches advertisements off.</summary>
    public bool ContainsNoAds { get; set; }

    public string? Receipt { get; set; }

    public string? TransactionId { get; set; }

    public decimal Price { get; set; }

    public string? PriceString { get; set; }

    public string? CurrencyCode { get; set; }

    public string? Title { get; set; }

    public string? Description { get; set; }

    public bool Equals(IAPProduct? other) => other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is not null && obj.GetType() == GetType() && Equals((IAPProduct)obj);

    public override int GetHashCode() => Id is null ? 0 : StringComparer.Ordinal.GetHashCode(Id);

    /// <summary>Ordinal order of the ids; a missing other product sorts first.</summary>
    public int CompareTo(IAPProduct? other) => other is null ? 1 : string.CompareOrdinal(Id, other.Id);
}
