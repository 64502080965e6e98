using _Game.Scripts.Scripts_Korvath.IAP;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>One section of the shop.</summary>
public class OfferGroups : Behaviour
{
    public PanelTypes panelType;
}
