namespace Korvath.Engine.Rendering;

public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
}

/// <summary>
/// Base of everything the backend draws for a game object. Holds the materials (shared assets, or per-renderer
/// copies made on the first read of <see cref="material"/>/<see cref="materials"/>) and an optional property
/// block whose values override the materials for this renderer only. Listed in <see cref="RenderRegistry"/>
/// while its object is active; the backend skips disabled ones.
/// </summary>
public abstract class Renderer : Component
{
    private bool _enabled = true;
    private Material?[] _sharedMaterials = [];
    private MaterialPropertyBlock? _block;

    // Which slots hold this renderer's own copy (made by the material getters); clones make their own.
    [NotCloned] private bool[]? _ownsSlot;
    [NotCloned] internal int _registryIndex = -1;

    public bool enabled
    {
        get
        {
            ThrowIfDestroyed();
            return _enabled;
        }
        set
        {
            ThrowIfDestroyed();
            _enabled = value;
        }
    }

    /// <summary>Drawn this frame: enabled and its object active.</summary>
    public bool isVisible => !_destroyed && _enabled && _gameObject!.activeInHierarchy;

    public int sortingOrder { get; set; }

    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;

    public bool receiveShadows { get; set; } = true;

    /// <summary>World-space box around what is drawn.</summary>
    public virtual Bounds bounds => new(transform.position, Vector3.Zero);

    /// <summary>Box in the object's own space.</summary>
    public virtual Bounds localBounds => default;

    /// <summary>The first material slot as the shared asset; setting it shares the asset again.</summary>
    public Material? sharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0)
                _sharedMaterials = new Material?[1];
            _sharedMaterials[0] = value;
            if (_ownsSlot is { Length: > 0 })
                _ownsSlot[0] = false;
        }
    }

    /// <summary>A copy of the slot array; setting it replaces every slot with shared assets.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set
        {
            _sharedMaterials = value is null ? [] : (Material?[])value.Clone();
            _ownsSlot = null;
        }
    }

    /// <summary>This renderer's own material: the first read copies the shared one, later reads return that copy.</summary>
    public Material material
    {
        get => OwnSlot(0);
        set
        {
            sharedMaterial = value;
            EnsureOwnership(1);
            _ownsSlot![0] = true;
        }
    }

    /// <summary>Every slot as this renderer's own copy (made on first read).</summary>
    public Material[] materials
    {
        get
        {
            int count = Math.Max(1, _sharedMaterials.Length);
            var result = new Material[count];
            for (int i = 0; i < count; i++)
                result[i] = OwnSlot(i);
            return result;
        }
        set
        {
            sharedMaterials = value;
            EnsureOwnership(_sharedMaterials.Length);
            for (int i = 0; i < _sharedMaterials.Length; i++)
                _ownsSlot![i] = true;
        }
    }

    /// <summary>Slot count (for the backend, without copying).</summary>
    internal int MaterialCount => _sharedMaterials.Length;

    internal Material? MaterialAt(int index) => index < _sharedMaterials.Length ? _sharedMaterials[index] : null;

    /// <summary>The block applied to this renderer (null when none); the backend reads overrides from it.</summary>
    internal MaterialPropertyBlock? PropertyBlock => _block is { isEmpty: false } ? _block : null;

    /// <summary>Copies <paramref name="properties"/> into this renderer (null or empty removes the overrides).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.isEmpty)
        {
            _block?.Clear();
            return;
        }
        (_block ??= new MaterialPropertyBlock()).CopyFrom(properties);
    }

    public void SetPropertyBlock(MaterialPropertyBlock? properties, int materialIndex) => SetPropertyBlock(properties);

    /// <summary>Fills <paramref name="dest"/> with this renderer's overrides (empty when none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        ArgumentNullException.ThrowIfNull(dest);
        if (_block is null)
            dest.Clear();
        else
            dest.CopyFrom(_block);
    }

    public bool HasPropertyBlock() => _block is { isEmpty: false };

    private Material OwnSlot(int index)
    {
        ThrowIfDestroyed();
        if (_sharedMaterials.Length <= index)
            Array.Resize(ref _sharedMaterials, index + 1);
        EnsureOwnership(_sharedMaterials.Length);
        var shared = _sharedMaterials[index];
        if (_ownsSlot![index] && shared is not null && !shared.IsDestroyed)
            return shared;
        var copy = shared is not null && !shared.IsDestroyed
            ? new Material(shared) { name = shared.NameCore + " (Instance)" }
            : new Material(Shader.Find("Lit")!) { name = "Default (Instance)" };
        _sharedMaterials[index] = copy;
        _ownsSlot[index] = true;
        return copy;
    }

    private void EnsureOwnership(int count)
    {
        if (_ownsSlot is null)
            _ownsSlot = new bool[Math.Max(count, 1)];
        else if (_ownsSlot.Length < count)
            Array.Resize(ref _ownsSlot, count);
    }

    internal override void EngineActivate() => RenderRegistry.Add(this);

    internal override void EngineDeactivate() => RenderRegistry.Remove(this);

    internal override void EngineDestroy() => RenderRegistry.Remove(this);

    internal override void EngineAfterClone(Component source) => _registryIndex = -1;

    /// <summary>World box of a local box under this object's transform (the 8 corners, axis-aligned).</summary>
    protected Bounds TransformBounds(Bounds local)
    {
        var m = transform.localToWorldMatrix;
        var c = local.center;
        var e = local.extents;
        var worldCenter = Vector3.Transform(c, m);
        // Extents of a transformed box: |M| applied to the extents (row-vector matrices, rows are axes).
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(worldCenter, ex * 2f);
    }
}
