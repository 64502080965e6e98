using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Draws the listed objects after the transparent queue (render queue 3002), so masks sort over them.</summary>
public class MaskObject : Behaviour
{
    public const int MaskRenderQueue = 3002;

    public List<GameObject> ObjMasked = [];

    protected override void Start()
    {
        for (int i = 0; i < ObjMasked.Count; i++)
            if (ObjMasked[i] && ObjMasked[i].TryGetComponent(out MeshRenderer? renderer) && renderer.material is { } material)
                material.renderQueue = MaskRenderQueue;
    }
}
