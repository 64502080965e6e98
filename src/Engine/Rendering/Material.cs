/*
 * Keeps property values in three tables keyed by integer id: colours and vectors share _vectors,
 * ints share _floats, and textures have their own. The overloads that take a name resolve it
 * through Shader.PropertyToID. Setters write the value and raise Version, which a reader can
 * compare with the number it saw last to tell whether derived data is stale. Both constructors set
 * the shader and name; the copying one then relies on CopyPropertiesFromMaterial for the rest.
 */
namespace Korvath.Engine.Rendering;

/// <summary>
/// A shader plus named property values (colours, floats, vectors, textures) and keywords. Materials are shared
/// assets: every renderer whose <see cref="Renderer.sharedMaterial"/> is this object sees its edits;
/// <see cref="Renderer.material"/> gives a renderer its own copy. The lit shaders tint by "_BaseColor" when it
/// is set and by "_Color" (<see cref="color"/>) otherwise.
/// </summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<int, Vector4> _vectors = [];
    private readonly Dictionary<int, float> _floats = [];
    private readonly Dictionary<int, Texture?> _textures = [];
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader;
    private int _renderQueue = -1;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
        name = shader.NameCore;
        // Seeds white so that color reads white before anyone sets it; without the entry GetColor
        // would return the default colour. It writes the table directly, so Version stays 0.
        _vectors[ShaderProperties.Color] = (Vector4)Color.white;
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, properties, keywords and queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        name = source.NameCore;
        CopyPropertiesFromMaterial(source);
    }

    public Shader shader
    {
        get => _shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shader = value;
            Version++;
        }
    }

    /// <summary>Bumped by every change, so the backend can cache what it derived from the material.</summary>
    public int Version { get; private set; }

    public Color color
    {
        get => GetColor(ShaderProperties.Color);
        set => SetColor(ShaderProperties.Color, value);
    }

    public Texture? mainTexture
    {
        get => GetTexture(ShaderProperties.MainTex);
        set => SetTexture(ShaderProperties.MainTex, value);
    }

    public Vector2 mainTextureOffset
    {
        get
        {
            var st = MainTextureST;
            return new Vector2(st.Z, st.W);
        }
        set
        {
            // The offset shares one vector with the scale, so the current scale is read first and
            // written back. Setting (0.25, 0) on a material with no entry stores (1, 1, 0.25, 0).
            var st = MainTextureST;
            SetVector(ShaderProperties.MainTexST, new Vector4(st.X, st.Y, value.X, value.Y));
        }
    }

    public Vector2 mainTextureScale
    {
        get
        {
            var st = MainTextureST;
            return new Vector2(st.X, st.Y);
        }
        set
        {
            var st = MainTextureST;
            SetVector(ShaderProperties.MainTexST, new Vector4(value.X, value.Y, st.Z, st.W));
        }
    }

    /// <summary>
    /// X and Y hold the scale, Z and W the offset; without an entry this is scale 1 and offset 0,
    /// and reading it stores nothing.
    /// </summary>
    private Vector4 MainTextureST => _vectors.TryGetValue(ShaderProperties.MainTexST, out var v) ? v : new Vector4(1f, 1f, 0f, 0f);

    /// <summary>Draw order bucket; -1 (the default) means the shader's queue.</summary>
    public int renderQueue
    {
        // Any negative value, not just -1, falls back to the shader's queue, so the result then
        // follows a later change of shader.
        get => _renderQueue >= 0 ? _renderQueue : _shader.renderQueue;
        set
        {
            _renderQueue = value;
            Version++;
        }
    }

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value)
    {
        _vectors[id] = value;
        Version++;
    }

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id) => _vectors.TryGetValue(id, out var v) ? v : default;

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value)
    {
        _vectors[id] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    /// <summary>
    /// A missing id gives the default, which looks the same as a stored zero vector; TryGetVector
    /// tells them apart.
    /// </summary>
    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out var v) ? v : default;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value)
    {
        _floats[id] = value;
        Version++;
    }

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;

    /// <summary>
    /// Ints are kept as floats, so they are exact only up to 16,777,216 in magnitude; 16,777,217
    /// reads back as 16,777,216.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetInt(int id, int value) => SetFloat(id, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public int GetInt(int id) => (int)GetFloat(id);

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture? value)
    {
        // Null is stored as a value: the id then counts as present in HasTexture and HasProperty
        // although GetTexture returns null.
        _textures[id] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int id) => _textures.GetValueOrDefault(id);

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public bool HasProperty(int id) => _vectors.ContainsKey(id) || _floats.ContainsKey(id) || _textures.ContainsKey(id);

    public bool HasColor(string name) => _vectors.ContainsKey(Shader.PropertyToID(name));

    /// <summary>
    /// Also true for an id written with SetVector, since both use _vectors.
    /// </summary>
    public bool HasColor(int id) => _vectors.ContainsKey(id);

    public bool HasFloat(string name) => _floats.ContainsKey(Shader.PropertyToID(name));

    public bool HasFloat(int id) => _floats.ContainsKey(id);

    public bool HasTexture(string name) => _textures.ContainsKey(Shader.PropertyToID(name));

    public void EnableKeyword(string keyword)
    {
        // Add returns false for a keyword already in the set, so repeats leave Version alone and
        // don't make cached data look stale.
        if (_keywords.Add(keyword))
            Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
            Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Replaces every property, keyword and the queue with those of <paramref name="source"/> (the shader stays).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _vectors.Clear();
        _floats.Clear();
        _textures.Clear();
        _keywords.Clear();
        foreach (var (k, v) in source._vectors)
            _vectors[k] = v;
        foreach (var (k, v) in source._floats)
            _floats[k] = v;
        // Texture references are copied, not the textures, so both materials point at the same
        // objects.
        foreach (var (k, v) in source._textures)
            _textures[k] = v;
        _keywords.UnionWith(source._keywords);
        // Takes the raw field, not the property, so a source without an override leaves this
        // material following its own shader's queue.
        _renderQueue = source._renderQueue;
        Version++;
    }

    /// <summary>Colour or vector value of <paramref name="id"/> if the material has it (the backend's lookup).</summary>
    public bool TryGetVector(int id, out Vector4 value) => _vectors.TryGetValue(id, out value);
}
