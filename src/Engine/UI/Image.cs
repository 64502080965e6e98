namespace Korvath.Engine.UI;

/// <summary>
/// A sprite on a canvas: simple, 9-sliced, tiled or filled. A filled image shows <see cref="fillAmount"/> (0-1)
/// of itself along <see cref="fillMethod"/> from <see cref="fillOrigin"/>. Sprites are referred to by name
/// (<see cref="spriteName"/>); the backend paints named sprites.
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
    private float _fillAmount = 1f;

    /// <summary>Name of the sprite drawn (null: a plain coloured rectangle).</summary>
    public string? spriteName
    {
        get => _spriteName;
        set
        {
            if (_spriteName == value)
                return;
            _spriteName = value;
            OnVisualChanged();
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

    /// <summary>Effect material parameters (rect hole, circle iris, shine).</summary>
    public UIEffect effect;

    /// <summary>Pixel size of the sprite when known (the backend reports it); used as the preferred size.</summary>
    public Vector2 spriteSize { get; set; }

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
