using Korvath.Engine.Rendering;

namespace Korvath.Engine.UI;

/// <summary>
/// Base of everything a canvas draws (images, texts). <see cref="raycastTarget"/> is on by default and a fully
/// transparent graphic still catches the pointer: invisible touch areas rely on it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white;
    private bool _raycastTarget = true;

    /// <summary>Multiplied into the colour when drawn: the tint of a button's state, a toggle's check fade.</summary>
    [NotCloned]
    internal Color _stateTint = Color.white;

    /// <summary>Nearest clipping mask above this graphic; set when the canvas rebuilds its lists.</summary>
    [NotCloned]
    internal RectMask2D? _clip;

    public Color color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            OnVisualChanged();
        }
    }

    /// <summary>Material drawn with (null: the backend's default UI material).</summary>
    public Material? material { get; set; }

    public bool raycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value)
                return;
            _raycastTarget = value;
            UIRegistry.StructureChanged();
        }
    }

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>The nearest active canvas above (or on) this object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = _gameObject!._transform; t is not null; t = t._parent)
            {
                var comps = t._gameObject!._components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Canvas c && !c._destroyed && c.isActiveAndEnabled)
                        return c;
            }
            return null;
        }
    }

    /// <summary>The colour the backend draws: colour × state tint, alpha × the canvas groups above.</summary>
    public Color drawColor
    {
        get
        {
            var c = _color * _stateTint;
            c.a *= CanvasGroup.AlphaOf(_gameObject!._transform);
            return c;
        }
    }

    /// <summary>Instantly tints the graphic (state colours of selectables).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        _ = duration;
        _ = ignoreTimeScale;
        _stateTint = useAlpha ? targetColor : new Color(targetColor.r, targetColor.g, targetColor.b, _stateTint.a);
    }

    /// <summary>Instantly sets the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        _ = duration;
        _ = ignoreTimeScale;
        _stateTint.a = alpha;
    }

    /// <summary>Marks the drawn look as changed (the backend re-reads it every frame; texts re-layout).</summary>
    public virtual void SetAllDirty() => OnVisualChanged();

    protected virtual void OnVisualChanged()
    {
    }

    /// <summary>Whether a screen point falls on this graphic (its rectangle; subclasses may refine).</summary>
    internal virtual bool HitTest(Vector2 screenPoint) => RectTransform.Of(_gameObject!).ContainsWorldPoint(screenPoint);

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void OnEnable() => UIRegistry.StructureChanged();

    protected internal override void OnDisable() => UIRegistry.StructureChanged();
}
