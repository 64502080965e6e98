using Korvath.Engine;

namespace OlvoStudio.Pools;

/// <summary>Marks an instance of the older pool with the template it was made from.</summary>
public sealed class OPooledObject : Behaviour
{
    public GameObject? template;
}
