using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>Bakes a skinned mesh in its current pose into a static object "snap" at the renderer's pose.</summary>
public sealed class AnimationSnapShotter : Behaviour
{
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public Material? material;

    /// <summary>The baked copy, with one copy of <see cref="material"/> per material slot of the skinned renderer; null without a renderer.</summary>
    public GameObject? Snap()
    {
        if (skinnedMeshRenderer is null || !skinnedMeshRenderer)
        {
            Log.Warning("AnimationSnapShotter: no skinned mesh renderer to snap.", this);
            return null;
        }
        var mesh = new Mesh();
        skinnedMeshRenderer.BakeMesh(mesh);
        var snap = new GameObject("snap");
        snap.AddComponent<MeshFilter>().sharedMesh = mesh;
        MeshRenderer renderer = snap.AddComponent<MeshRenderer>();
        int slots = Math.Max(1, skinnedMeshRenderer.sharedMaterials.Length);
        var materials = new Material?[slots];
        for (int i = 0; i < slots; i++)
            materials[i] = material is null ? null : new Material(material);
        renderer.sharedMaterials = materials;
        snap.transform.SetPositionAndRotation(skinnedMeshRenderer.transform.position, skinnedMeshRenderer.transform.rotation);
        return snap;
    }
}
