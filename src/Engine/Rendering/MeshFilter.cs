namespace Korvath.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    [NotCloned] private bool _owned;

    /// <summary>The mesh asset (shared with every filter using it).</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _owned = false;
        }
    }

    /// <summary>This filter's own mesh: the first read copies the shared one.</summary>
    public Mesh mesh
    {
        get
        {
            ThrowIfDestroyed();
            if (_owned && _mesh is not null && !_mesh.IsDestroyed)
                return _mesh;
            var copy = new Mesh { name = (_mesh?.NameCore ?? "Mesh") + " Instance" };
            if (_mesh is not null && !_mesh.IsDestroyed)
            {
                copy.vertices = _mesh.vertices;
                copy.normals = _mesh.normals;
                copy.uv = _mesh.uv;
                copy.colors = _mesh.colors;
                copy.triangles = _mesh.triangles;
                copy.bounds = _mesh.bounds;
            }
            _mesh = copy;
            _owned = true;
            return copy;
        }
        set
        {
            _mesh = value;
            _owned = true;
        }
    }
}
