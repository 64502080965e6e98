using Korvath.Engine;

namespace OlvoStudio.ArcadeIdleSystem.Items;

/// <summary>A currency of the idle kit; <see cref="id"/> is the key of its stored total.</summary>
public class Currency : DataAsset
{
    public string id = "";
}
