namespace Korvath.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    public override Bounds localBounds => GetComponent<MeshFilter>()?.sharedMesh is { } m && m ? m.bounds : default;

    public override Bounds bounds => TransformBounds(localBounds);
}
