using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;

namespace Korvath.Content.Scenes;

/// <summary>The low-poly props the level builders make from the engine's primitives, tinted by a property block.</summary>
public static class Props
{
    /// <summary>A tinted primitive: at <paramref name="position"/> in its parent's frame, or in the world without a parent.</summary>
    public static GameObject Shape(PrimitiveType type, string name, Transform? parent, Vector3 position, Vector3 scale, Color color)
    {
        GameObject go = Primitives.Create(type, name);
        if (parent)
        {
            go.transform.SetParent(parent, false);
            go.transform.localPosition = position;
        }
        else
        {
            go.transform.position = position;
        }
        go.transform.localScale = scale;
        Tint(go, color);
        return go;
    }

    /// <summary>Gives the object's renderer a flat colour without a material of its own.</summary>
    public static void Tint(GameObject go, Color color)
    {
        if (go.GetComponent<MeshRenderer>() is not { } renderer)
            return;
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", color);
        renderer.SetPropertyBlock(block);
    }

    /// <summary>An empty holder at <paramref name="worldPosition"/> under <paramref name="parent"/>.</summary>
    public static GameObject Group(Transform parent, string name, Vector3 worldPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = worldPosition;
        return go;
    }

    /// <summary>The scene's root object of that name, if an earlier builder made one.</summary>
    public static GameObject? FindRoot(SceneBuilder scene, string name)
    {
        var roots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(roots);
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].name == name)
                return roots[i];
        }
        return null;
    }

    /// <summary>The drop zone keyed <paramref name="key"/> anywhere under the scene's roots, if a builder made one.</summary>
    public static _Game.Scripts.Scripts_Korvath.CurrencyDropZone? FindZone(List<GameObject> roots, string key)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            foreach (var zone in roots[i].GetComponentsInChildren<_Game.Scripts.Scripts_Korvath.CurrencyDropZone>(true))
            {
                if (zone.key == key)
                    return zone;
            }
        }
        return null;
    }
}
