namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>A section of one-time offers.</summary>
public sealed class NonConsumableOfferGroup : OfferGroups
{
    public List<IAPOffer> offers = [];
}
