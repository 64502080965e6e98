using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;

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
}
