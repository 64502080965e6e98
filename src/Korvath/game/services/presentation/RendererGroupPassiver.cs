using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Swaps a group of renderers between their normal and their passive (greyed) material.</summary>
public class RendererGroupPassiver : Behaviour
{
    public List<Renderer> renderers = [];
    public Material? normalMaterial;
    public Material? passiveMaterial;

    public void MakePassive(bool state)
    {
        Material? chosen = state ? passiveMaterial : normalMaterial;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i])
                renderers[i].sharedMaterial = chosen;
    }
}
