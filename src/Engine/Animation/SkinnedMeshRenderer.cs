using Korvath.Engine.Rendering;

namespace Korvath.Engine.Animation;

/// <summary>
/// Draws a mesh deformed by blend shapes (weights 0..100 per shape; there are no bones: limbs are posed by
/// <see cref="ProceduralRig"/> on separate transforms). <see cref="BakeMesh"/> snapshots the current shape.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _mesh;
    private float[] _weights = [];

    public Mesh? sharedMesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>The transform the mesh is drawn under (this object's when unset).</summary>
    public Transform? rootBone { get; set; }

    public bool updateWhenOffscreen { get; set; }

    public override Bounds localBounds => _mesh is { } m && m ? m.bounds : default;

    public override Bounds bounds => TransformBounds(localBounds);

    /// <summary>Weight of a blend shape, 0..100 (0 for a shape the mesh does not have).</summary>
    public float GetBlendShapeWeight(int index) => (uint)index < (uint)_weights.Length ? _weights[index] : 0f;

    /// <summary>Sets a blend shape's weight, clamped to 0..100; shapes the mesh lacks are ignored.</summary>
    public void SetBlendShapeWeight(int index, float value)
    {
        int count = _mesh is { } m && m ? m.blendShapeCount : 0;
        if ((uint)index >= (uint)count)
            return;
        if (_weights.Length < count)
            Array.Resize(ref _weights, count);
        _weights[index] = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 100f);
    }

    /// <summary>Writes the mesh as currently deformed (blend shapes applied) into <paramref name="mesh"/>.</summary>
    public void BakeMesh(Mesh mesh) => BakeMesh(mesh, false);

    public void BakeMesh(Mesh mesh, bool useScale)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (_mesh is not { } source || !source)
        {
            mesh.Clear();
            return;
        }
        var vertices = source.vertices;
        for (int s = 0; s < source.blendShapeCount && s < _weights.Length; s++)
        {
            float w = _weights[s] / 100f;
            if (w == 0f)
                continue;
            var deltas = source.BlendShapeDeltas(s);
            for (int i = 0; i < vertices.Length; i++)
                vertices[i] += deltas[i] * w;
        }
        if (useScale)
        {
            var scale = transform.lossyScale;
            for (int i = 0; i < vertices.Length; i++)
                vertices[i] *= scale;
        }
        mesh.Clear();
        mesh.vertices = vertices;
        mesh.normals = source.normals;
        mesh.uv = source.uv;
        mesh.colors = source.colors;
        mesh.triangles = source.triangles;
        mesh.RecalculateBounds();
    }

    /// <summary>Current weights (for the backend), without copying.</summary>
    internal ReadOnlySpan<float> BlendWeights => _weights;
}
