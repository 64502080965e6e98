using Korvath.Engine.Rendering;

namespace Korvath.Engine.UI;

/// <summary>
/// A sprite on a canvas: simple, 9-sliced, tiled or filled. A filled image shows <see cref="fillAmount"/> (0-1)
/// of itself along <see cref="fillMethod"/> from <see cref="fillOrigin"/>. The sprite is set directly
/// (<see cref="sprite"/>) or by its registered name (<see cref="spriteName"/>). A material with one of the UI
/// effect shaders ("UI/RectHole", "UI/CircleIris", "UI/Shine") makes the image draw that effect.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    /// <summary>How the sprite covers the rectangle.</summary>
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }

    /// <summary>Direction of a filled image.</summary>
    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    /// <summary>Origins of <see cref="FillMethod.Horizontal"/>.</summary>
    public enum OriginHorizontal
    {
        Left = 0,
        Right = 1,
    }

    /// <summary>Origins of <see cref="FillMethod.Vertical"/>.</summary>
    public enum OriginVertical
    {
        Bottom = 0,
        Top = 1,
    }

    /// <summary>Origins of <see cref="FillMethod.Radial360"/>.</summary>
    public enum Origin360
    {
        Bottom = 0,
        Right = 1,
        Top = 2,
        Left = 3,
    }

    private string? _spriteName;
    private Sprite? _sprite;
    private float _fillAmount = 1f;
    private UIEffect _effect;

    /// <summary>The sprite drawn (null: a plain coloured rectangle). Set by name, it resolves through <see cref="Sprites"/>.</summary>
    public Sprite? sprite
    {
        get
        {
            if (_sprite is not null && !_sprite.IsDestroyed)
                return _sprite;
            if (_spriteName is not null && Sprites.TryGet(_spriteName, out var named))
                return named;
            return null;
        }
        set
        {
            if (ReferenceEquals(_sprite, value) && (value is null || value.name == _spriteName))
                return;
            _sprite = value;
            _spriteName = value is null ? null : value.name;
            OnVisualChanged();
        }
    }

    /// <summary>Name of the sprite drawn (null: a plain coloured rectangle).</summary>
    public string? spriteName
    {
        get => _spriteName;
        set
        {
            if (_spriteName == value)
                return;
            _spriteName = value;
            if (_sprite is not null && _sprite.name != value)
                _sprite = null;
            OnVisualChanged();
        }
    }

    /// <summary>Pixel size of the sprite (zero without one); used as the preferred size.</summary>
    public Vector2 spriteSize
    {
        get
        {
            var s = sprite;
            return s is null || s.isPlaceholder ? Vector2.Zero : s.rect.size;
        }
    }

    public Type type { get; set; } = Type.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Start edge or corner of the fill (values of the origin enums for the method).</summary>
    public int fillOrigin { get; set; }

    public bool fillClockwise { get; set; } = true;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool fillCenter { get; set; } = true;

    public bool preserveAspect { get; set; }

    /// <summary>
    /// The effect to draw: read from the material's properties when its shader is a UI effect ("_MaskRect",
    /// "_OverlayColor", "_HoleRadius", "_HoleCenter", "_ShineLocation", "_ShineWidth"); otherwise the value set here.
    /// </summary>
    public UIEffect effect
    {
        get
        {
            var m = material;
            if (m is null || m.IsDestroyed)
                return _effect;
            var kind = UIEffect.KindOf(m.shader is { } sh ? sh.name : null);
            if (kind == UIEffectKind.None)
                return _effect;
            var center = m.GetVector(UIEffect.HoleCenterId);
            return new UIEffect
            {
                Kind = kind,
                MaskRect = m.GetVector(UIEffect.MaskRectId),
                OverlayColor = m.GetColor(UIEffect.OverlayColorId),
                HoleRadius = m.GetFloat(UIEffect.HoleRadiusId),
                HoleCenter = new Vector2(center.X, center.Y),
                ShineLocation = m.GetFloat(UIEffect.ShineLocationId),
                ShineWidth = m.GetFloat(UIEffect.ShineWidthId),
            };
        }
        set => _effect = value;
    }

    public float minWidth => 0f;

    public float minHeight => 0f;

    public float preferredWidth => spriteSize.X;

    public float preferredHeight => spriteSize.Y;

    public float flexibleWidth => -1f;

    public float flexibleHeight => -1f;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (spriteSize != Vector2.Zero)
            rectTransform.sizeDelta = spriteSize;
    }
}
