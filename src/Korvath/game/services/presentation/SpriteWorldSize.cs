using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Scales a world sprite so it measures <see cref="sizeMetres"/> across, whatever its pixel size: the named
/// sprites are painted by the backend at start, so the size is taken when the sprite is drawn first.
/// </summary>
public class SpriteWorldSize : Behaviour
{
    public float sizeMetres = 1f;
    private SpriteRenderer? _renderer;

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        Fit();
    }

    /// <summary>Re-reads the sprite's size now.</summary>
    public void Fit()
    {
        if (!_renderer || _renderer!.sprite is not { } sprite || !sprite)
            return;
        float width = sprite.rect.width / MathF.Max(1f, sprite.pixelsPerUnit);
        if (width <= 0f)
            return;
        float scale = sizeMetres / width;
        transform.localScale = new Vector3(scale, scale, scale);
    }
}
