namespace Korvath.Engine.Rendering;

/// <summary>A texture a camera draws into (the UI camera's target); the backend owns the GPU side.</summary>
public sealed class RenderTexture : Texture
{
    private bool _created;

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size must be positive, got {width}x{height}.");
        this.width = width;
        this.height = height;
        this.depth = depth;
    }

    public int depth { get; }

    public bool Create()
    {
        _created = true;
        Version++;
        return true;
    }

    public void Release()
    {
        _created = false;
        Version++;
    }

    public bool IsCreated() => _created;
}
