using Korvath.Engine;

namespace OlvoStudio.Utilities.ImageGenerator.Scripts;

/// <summary>Lists the objects an icon is rendered from; no behaviour of its own.</summary>
public sealed class GeneratedItem : Behaviour
{
    public List<GameObject> items = [];
}
