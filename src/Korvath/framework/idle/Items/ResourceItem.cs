using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Haptics;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using OlvoStudio.Pool;
using OlvoStudio.Poolings;

namespace OlvoStudio.ArcadeIdleSystem.Items;

/// <summary>
/// A carriable resource object (a bill, a crate, a product): its kit currency, what one is worth and its size
/// for spacing piles. Taken out of its pool it comes back as it was made: scale, pose and full opacity.
/// </summary>
public class ResourceItem : Behaviour
{
    public enum State
    {
        Idle = 0,
        Processing = 1,
        Collected = 2,
    }

    private static readonly int BaseColorId = Shader.PropertyToID("_BaseColor");

    public Currency? currency;
    public Collider? modelCollider;
    public bool pickable;
    public int value = 1;
    public bool useCustomItemSize;
    public Renderer? model;
    public Vector3 itemSize;
    public bool useStaticScale;
    public Vector3 staticScale = Vector3.One;

    [NotCloned] private State _state = State.Idle;
    [NotCloned] private Vector3 _localScale = Vector3.One;
    [NotCloned] private Vector3 _localPosition;
    [NotCloned] private Quaternion _localRotation = Quaternion.Identity;
    [NotCloned] private Color _modelColor = Color.white;
    [NotCloned] private MaterialPropertyBlock? _block;
    [NotCloned] private PoolObject? _poolObject;
    [NotCloned] private bool _awake;
    [NotCloned] private Action? _release;

    public State CurrentState
    {
        get => _state;
        set => _state = value;
    }

    /// <summary>The pool entry of this object, or null when it was placed with the scene.</summary>
    public PoolObject? PoolEntry => _poolObject;

    protected override void Awake()
    {
        _awake = true;
        _localScale = transform.localScale;
        _localPosition = transform.localPosition;
        _localRotation = transform.localRotation;
        _poolObject = GetComponent<PoolObject>();
        _block = new MaterialPropertyBlock();
        _release = Release;
        if (model != null)
        {
            Material? material = model.sharedMaterial;
            _modelColor = material is null ? Color.white : material.HasColor(BaseColorId) ? material.GetColor(BaseColorId) : material.color;
            _block.SetColor(BaseColorId, _modelColor);
            model.SetPropertyBlock(_block);
        }
    }

    protected override void Start() => CalculateItemSize();

    protected override void OnEnable()
    {
        if (!_awake)
            return;
        if (useStaticScale)
        {
            Transform? parent = transform.parent;
            transform.SetParent(null, true);
            transform.localScale = staticScale;
            transform.SetParent(parent, true);
        }
        else
        {
            transform.localScale = _localScale;
        }
        transform.localPosition = _localPosition;
        transform.localRotation = _localRotation;
        SetModelPropertyBlockColor(1f);
    }

    protected override void OnDisable() => Tween.KillTarget(transform);

    /// <summary>Called when the state moves; nothing by default.</summary>
    public virtual void HandleState(State previous, State next)
    {
    }

    public void SetColliderTrigger(bool isTrigger)
    {
        if (modelCollider != null)
            modelCollider.isTrigger = isTrigger;
    }

    public void SumValue(int add) => value += add;

    public void MultiplyValue(int factor) => value *= factor;

    /// <summary>The model's remembered colour with <paramref name="alpha"/>.</summary>
    public void SetModelPropertyBlockColor(float alpha)
    {
        if (model == null || _block is null)
            return;
        Color c = _modelColor;
        c.a = alpha;
        _block.SetColor(BaseColorId, c);
        model.SetPropertyBlock(_block);
    }

    /// <summary>Unless a custom size is set, the size is the model's bounds.</summary>
    public void CalculateItemSize()
    {
        if (useCustomItemSize || model == null)
            return;
        Bounds b = model.bounds;
        if (b.size.LengthSquared() > 0f)
            itemSize = b.size;
    }

    /// <summary>Shrinks the item away over <paramref name="duration"/>, then gives it back to its pool.</summary>
    public void Destroy(float duration)
    {
        Tween.KillTarget(transform);
        transform.TweenScale(Vector3.Zero, duration).SetEase(Ease.InBack).OnComplete(OnShrunk(duration));
    }

    private Action OnShrunk(float duration) => () =>
    {
        Haptics.Play(HapticPreset.LightImpact);
        if (_poolObject != null)
            ObjectPools.DestroyObject(_poolObject, duration);
        else
            Tween.DelayedCall(duration, _release!, unscaled: false);
    };

    private void Release()
    {
        if (this != null)
            EngineObject.Destroy(gameObject);
    }

    /// <summary>Back to its pool, or destroyed when it has none.</summary>
    public static void ReleaseItem(ResourceItem item)
    {
        if (item == null)
            return;
        if (item._poolObject != null)
            ObjectPools.DestroyObject(item._poolObject);
        else
            EngineObject.Destroy(item.gameObject);
    }
}
