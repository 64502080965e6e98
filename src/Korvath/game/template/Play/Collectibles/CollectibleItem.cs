using Korvath.Engine;

namespace _Game.Scripts.Play.Collectibles;

/// <summary>A kind of collectible: its type, whether it counts up or down, and the object it is made from.</summary>
public class CollectibleItem : DataAsset
{
    public enum Type
    {
        None = 0,
        CollectibleType1 = 1,
    }

    public enum FactorType
    {
        None = 0,
        Positive = 1,
        Negative = 2,
    }

    public Type type;
    public FactorType factorType;

    [NonSerialized]
    public GameObject? template;
}
