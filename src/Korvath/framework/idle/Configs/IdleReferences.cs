using Korvath.Engine;
using OlvoStudio.ArcadeIdleSystem.Items;

namespace OlvoStudio.ArcadeIdleSystem.Configs;

/// <summary>The item assets of an idle scene: the money item and currency, every currency, character and building.</summary>
public sealed class IdleReferences : Behaviour
{
    public ResourceItem? moneyResourceItem;
    public Currency? moneyCurrency;
    public Currency?[] currencies = [];
    public CharacterItem?[] characters = [];
    public BuildingItem?[] buildings = [];
}
