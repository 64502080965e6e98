using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>
/// A level-building tool: merges the meshes of <see cref="boxesToMerge"/> into one object "CombinedMesh"
/// drawn with <see cref="mat"/>, then switches the originals off. Nothing calls it in play.
/// </summary>
public sealed class ColliderMerger : Behaviour
{
    public List<GameObject> boxesToMerge = [];
    public Material? mat;

    /// <summary>Builds the merged object and returns it.</summary>
    public GameObject Merge()
    {
        var combined = new GameObject("CombinedMesh");
        MeshFilter filter = combined.AddComponent<MeshFilter>();
        MeshRenderer renderer = combined.AddComponent<MeshRenderer>();
        if (mat is not null)
            renderer.sharedMaterial = mat;

        var parts = new List<CombineInstance>(boxesToMerge.Count);
        for (int i = 0; i < boxesToMerge.Count; i++)
        {
            GameObject box = boxesToMerge[i];
            if (box is null || !box)
                continue;
            if (box.GetComponent<MeshFilter>() is not { } boxFilter || box.GetComponent<MeshRenderer>() is not { } boxRenderer)
                continue;
            parts.Add(new CombineInstance { mesh = boxFilter.sharedMesh, transform = box.transform.localToWorldMatrix });
            boxRenderer.enabled = false;
        }
        var mesh = new Mesh();
        mesh.CombineMeshes([.. parts], mergeSubMeshes: true, useMatrices: true);
        filter.sharedMesh = mesh;

        for (int i = 0; i < boxesToMerge.Count; i++)
        {
            if (boxesToMerge[i] is { } box && box)
                box.SetActive(false);
        }
        return combined;
    }
}
