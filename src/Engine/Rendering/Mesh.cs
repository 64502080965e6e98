/*
 * Holds triangle data in plain arrays and keeps it apart from its callers: the public array
 * properties clone on both read and write, while internal spans expose the arrays directly.
 * Vertices must be assigned before triangles, because the triangles setter checks indices against
 * the vertices present at that moment. Bounds and normals aren't derived on assignment;
 * RecalculateBounds and RecalculateNormals do that on request, though CombineMeshes and SetRaw
 * refresh the bounds themselves. Primitive fills a static cache through MeshBuilder, which hands
 * its arrays over with SetRaw.
 */
namespace Korvath.Engine.Rendering;

/// <summary>One mesh of a <see cref="Mesh.CombineMeshes"/> call with its local-to-world matrix.</summary>
public struct CombineInstance
{
    public Mesh? mesh;
    public Matrix4x4 transform;
}

/// <summary>
/// Triangle geometry: vertices, normals, uvs, colours, one index list (front faces wind clockwise seen from
/// outside, left-handed), bounds and blend shapes (one frame each). Getters of the arrays return copies; the
/// backend reads the buffers through the internal accessors. Built-in shapes come from <see cref="Primitive"/>
/// and are shared: copy them before editing.
/// </summary>
public sealed class Mesh : EngineObject
{
    private static readonly Dictionary<PrimitiveType, Mesh> PrimitiveCache = [];

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private Bounds _bounds;
    private readonly List<(string Name, Vector3[] Deltas)> _blendShapes = [];

    public Mesh()
    {
        name = "Mesh";
    }

    /// <summary>Bumped by every change (the backend re-uploads).</summary>
    public int Version { get; private set; }

    public int vertexCount => _vertices.Length;

    public int subMeshCount => 1;

    public bool isReadable => true;

    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            _vertices = value is null ? [] : (Vector3[])value.Clone();
            Version++;
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set
        {
            _normals = value is null ? [] : (Vector3[])value.Clone();
            Version++;
        }
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set
        {
            _uv = value is null ? [] : (Vector2[])value.Clone();
            Version++;
        }
    }

    public Color[] colors
    {
        get => (Color[])_colors.Clone();
        set
        {
            _colors = value is null ? [] : (Color[])value.Clone();
            Version++;
        }
    }

    /// <summary>Index triples; every index must address a vertex.</summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            // Checks run on a private copy before anything is assigned, so a rejected array leaves
            // the old triangles and Version as they were.
            var t = value is null ? [] : (int[])value.Clone();
            if (t.Length % 3 != 0)
                throw new ArgumentException("Triangle indices must come in threes.", nameof(value));
            for (int i = 0; i < t.Length; i++)
                if ((uint)t[i] >= (uint)_vertices.Length)
                    throw new ArgumentOutOfRangeException(nameof(value), $"Index {t[i]} is outside the {_vertices.Length} vertices.");
            _triangles = t;
            Version++;
        }
    }

    public Bounds bounds
    {
        get => _bounds;
        // Setting bounds leaves Version alone, as does RecalculateBounds. Assigning vertices
        // doesn't touch the bounds, so recalculate them after moving vertices.
        set => _bounds = value;
    }

    /// <summary>
    /// These spans view the live arrays without copying. Edits swap in a new array rather than
    /// write into the old one, so a span taken earlier keeps showing the old data.
    /// </summary>
    internal ReadOnlySpan<Vector3> VertexBuffer => _vertices;
    internal ReadOnlySpan<Vector3> NormalBuffer => _normals;
    internal ReadOnlySpan<Vector2> UvBuffer => _uv;
    internal ReadOnlySpan<Color> ColorBuffer => _colors;
    internal ReadOnlySpan<int> IndexBuffer => _triangles;

    public void SetVertices(List<Vector3> inVertices)
    {
        _vertices = [.. inVertices];
        Version++;
    }

    public void SetTriangles(int[] inTriangles, int submesh) => triangles = inTriangles;

    public int[] GetTriangles(int submesh) => triangles;

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _triangles = [];
        _bounds = default;
        _blendShapes.Clear();
        Version++;
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // The cross product's length is twice the triangle's area, so adding it unnormalized
            // weights large faces more: a right triangle with legs 1 and 2 adds length 2, one with
            // legs 1 and 1 adds length 1.
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        // Faces were summed by index, so two vertices at the same position with different indices
        // keep separate normals and a hard edge between them.
        for (int i = 0; i < n.Length; i++)
            n[i] = Vec3.Normalize(n[i]);
        _normals = n;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        var b = default(Bounds);
        b.SetMinMax(min, max);
        _bounds = b;
    }

    // Blend shapes.

    public int blendShapeCount => _blendShapes.Count;

    /// <summary>Adds a shape reached at full weight (100): per-vertex offsets.</summary>
    public void AddBlendShapeFrame(string shapeName, float frameWeight, Vector3[] deltaVertices, Vector3[]? deltaNormals = null, Vector3[]? deltaTangents = null)
    {
        ArgumentNullException.ThrowIfNull(deltaVertices);
        if (deltaVertices.Length != _vertices.Length)
            throw new ArgumentException($"Blend shape '{shapeName}' has {deltaVertices.Length} offsets for {_vertices.Length} vertices.", nameof(deltaVertices));
        _blendShapes.Add((shapeName, (Vector3[])deltaVertices.Clone()));
        Version++;
    }

    public string GetBlendShapeName(int shapeIndex) => _blendShapes[shapeIndex].Name;

    public int GetBlendShapeIndex(string blendShapeName)
    {
        // Names aren't required to be unique; the earliest added shape wins, and -1 means no
        // match.
        for (int i = 0; i < _blendShapes.Count; i++)
            if (_blendShapes[i].Name == blendShapeName)
                return i;
        return -1;
    }

    internal ReadOnlySpan<Vector3> BlendShapeDeltas(int shapeIndex) => _blendShapes[shapeIndex].Deltas;

    /// <summary>Merges the given meshes into this one (one sub-mesh), applying each matrix when asked.</summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(combine);
        // Everything is gathered in lists before Clear runs, so this mesh may itself be one of the
        // sources.
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        foreach (var ci in combine)
        {
            if (ci.mesh is not { } m || m.IsDestroyed)
                continue;
            int start = v.Count;
            var matrix = useMatrices ? ci.transform : Matrix4x4.Identity;
            for (int i = 0; i < m._vertices.Length; i++)
            {
                v.Add(Vector3.Transform(m._vertices[i], matrix));
                // Missing normals become up and missing uvs zero, so the three lists stay the same
                // length. TransformNormal leaves out the translation, and normalizing undoes any
                // change of length from scaling.
                n.Add(i < m._normals.Length ? Vec3.Normalize(Vector3.TransformNormal(m._normals[i], matrix)) : Vector3.UnitY);
                uv.Add(i < m._uv.Length ? m._uv[i] : Vector2.Zero);
            }
            // Indices shift by the vertices already gathered: after a first mesh of 24 vertices,
            // index 0 of the second becomes 24.
            for (int i = 0; i < m._triangles.Length; i++)
                t.Add(m._triangles[i] + start);
        }
        // Clear also drops colours and blend shapes, which aren't merged, and raises Version for
        // the whole operation.
        Clear();
        _vertices = [.. v];
        _normals = [.. n];
        _uv = [.. uv];
        _triangles = [.. t];
        RecalculateBounds();
    }

    /// <summary>The shared built-in mesh of a shape (built on first use, once per host).</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        // A cached mesh that was destroyed is rebuilt, and the new one replaces its entry.
        if (PrimitiveCache.TryGetValue(type, out var m) && !m._destroyed)
            return m;
        m = MeshBuilder.Build(type);
        PrimitiveCache[type] = m;
        return m;
    }

    /// <summary>
    /// Takes over the arrays without copying them or checking indices, so the caller must pass
    /// valid triangles and not keep writing to the arrays.
    /// </summary>
    internal void SetRaw(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles)
    {
        _vertices = vertices;
        _normals = normals;
        _uv = uv;
        _triangles = triangles;
        RecalculateBounds();
        Version++;
    }

    /// <summary>
    /// Forgets the cached meshes without destroying them; the next Primitive call builds new ones.
    /// </summary>
    internal static void ResetStatics() => PrimitiveCache.Clear();
}
