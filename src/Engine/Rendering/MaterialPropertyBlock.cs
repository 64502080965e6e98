/*
 * Keeps overrides in a flat array that is searched from the start on each lookup. An entry is
 * identified by its id together with its kind, and Set either updates the matching entry or
 * appends one. The typed getters go through Find and so see only their own kind, while HasProperty
 * and TryGetVector look across kinds. The first _count entries are live; anything beyond is
 * leftover storage.
 */
namespace Korvath.Engine.Rendering;

/// <summary>
/// Per-renderer overrides of material properties: values set here win over the material for the one renderer
/// it is applied to (<see cref="Renderer.SetPropertyBlock"/> copies it), without creating a material copy.
/// Storage is a small array, so reusing one block allocates nothing after its first few properties.
/// </summary>
[Serializable]
public sealed class MaterialPropertyBlock
{
    private Entry[] _entries = new Entry[4];
    private int _count;

    public bool isEmpty => _count == 0;

    /// <summary>
    /// Only the count is reset; the array keeps its size, so refilling the block allocates nothing
    /// until it outgrows it.
    /// </summary>
    public void Clear() => _count = 0;

    /// <summary>
    /// Because kind is part of the key, SetColor and SetVector on the same id make two entries, and
    /// GetVector does not see a value written by SetColor.
    /// </summary>
    public void SetColor(string name, Color value) => Set(Shader.PropertyToID(name), Kind.Color, value, null);
    public void SetColor(int id, Color value) => Set(id, Kind.Color, value, null);
    /// <summary>
    /// A float travels in X with the rest zero, and GetFloat reads X back.
    /// </summary>
    public void SetFloat(string name, float value) => Set(Shader.PropertyToID(name), Kind.Float, new Vector4(value, 0f, 0f, 0f), null);
    public void SetFloat(int id, float value) => Set(id, Kind.Float, new Vector4(value, 0f, 0f, 0f), null);
    public void SetInt(string name, int value) => SetFloat(name, value);
    public void SetInt(int id, int value) => SetFloat(id, value);
    public void SetVector(string name, Vector4 value) => Set(Shader.PropertyToID(name), Kind.Vector, value, null);
    public void SetVector(int id, Vector4 value) => Set(id, Kind.Vector, value, null);
    public void SetTexture(string name, Texture? value) => Set(Shader.PropertyToID(name), Kind.Texture, default, value);
    public void SetTexture(int id, Texture? value) => Set(id, Kind.Texture, default, value);

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    /// <summary>
    /// Find returns null when there is no match, which fails the int pattern and selects the
    /// default.
    /// </summary>
    public Color GetColor(int id) => Find(id, Kind.Color) is int i ? (Color)_entries[i].Value : default;
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => Find(id, Kind.Float) is int i ? _entries[i].Value.X : 0f;
    public int GetInt(string name) => (int)GetFloat(name);
    public int GetInt(int id) => (int)GetFloat(id);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => Find(id, Kind.Vector) is int i ? _entries[i].Value : default;
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => Find(id, Kind.Texture) is int i ? _entries[i].Texture : null;

    public bool HasColor(int id) => Find(id, Kind.Color) is not null;
    public bool HasColor(string name) => HasColor(Shader.PropertyToID(name));
    public bool HasFloat(int id) => Find(id, Kind.Float) is not null;
    public bool HasFloat(string name) => HasFloat(Shader.PropertyToID(name));
    public bool HasVector(int id) => Find(id, Kind.Vector) is not null;
    public bool HasVector(string name) => HasVector(Shader.PropertyToID(name));
    public bool HasTexture(int id) => Find(id, Kind.Texture) is not null;
    public bool HasTexture(string name) => HasTexture(Shader.PropertyToID(name));

    public bool HasProperty(int id)
    {
        for (int i = 0; i < _count; i++)
            if (_entries[i].Id == id)
                return true;
        return false;
    }

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    /// <summary>Colour or vector value of <paramref name="id"/> if the block overrides it (the backend's lookup).</summary>
    public bool TryGetVector(int id, out Vector4 value)
    {
        // Entries are checked in the order they were added, and the first with this id that isn't
        // a texture wins. A float entry also matches: 0.5 comes out as (0.5, 0, 0, 0).
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Id == id && _entries[i].Kind != Kind.Texture)
            {
                value = _entries[i].Value;
                return true;
            }
        }
        value = default;
        return false;
    }

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        // The old contents are about to be replaced, so a larger array is allocated without
        // copying them; one already big enough is reused. Later Set calls on either block don't
        // affect the other.
        if (_entries.Length < other._count)
            _entries = new Entry[other._entries.Length];
        Array.Copy(other._entries, _entries, other._count);
        _count = other._count;
    }

    private int? Find(int id, Kind kind)
    {
        for (int i = 0; i < _count; i++)
            if (_entries[i].Id == id && _entries[i].Kind == kind)
                return i;
        return null;
    }

    private void Set(int id, Kind kind, Vector4 value, Texture? texture)
    {
        for (int i = 0; i < _count; i++)
        {
            // Updating in place keeps one entry per id and kind, so Find can stop at its first
            // match.
            if (_entries[i].Id == id && _entries[i].Kind == kind)
            {
                _entries[i].Value = value;
                _entries[i].Texture = texture;
                return;
            }
        }
        // Doubles when full: the fifth distinct entry grows the array from 4 to 8.
        if (_count == _entries.Length)
            Array.Resize(ref _entries, _entries.Length * 2);
        _entries[_count++] = new Entry { Id = id, Kind = kind, Value = value, Texture = texture };
    }

    private enum Kind : byte
    {
        Color,
        Float,
        Vector,
        Texture,
    }

    private struct Entry
    {
        public int Id;
        public Kind Kind;
        public Vector4 Value;
        public Texture? Texture;
    }
}
