namespace Korvath.Engine.Rendering;

/// <summary>Creates game objects that draw a built-in shape with the default lit material.</summary>
public static class Primitives
{
    private static Material? _defaultMaterial;

    /// <summary>The shared default lit material (white).</summary>
    public static Material DefaultMaterial
    {
        get
        {
            if (_defaultMaterial is null || _defaultMaterial.IsDestroyed)
                _defaultMaterial = new Material(Shader.Find("Lit")!) { name = "Default-Material" };
            return _defaultMaterial;
        }
    }

    /// <summary>A new object with a <see cref="MeshFilter"/> holding the shared primitive mesh and a <see cref="MeshRenderer"/>.</summary>
    public static GameObject Create(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = DefaultMaterial;
        return go;
    }

    internal static void ResetStatics() => _defaultMaterial = null;
}
