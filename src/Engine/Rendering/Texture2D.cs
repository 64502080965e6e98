namespace Korvath.Engine.Rendering;

/// <summary>
/// An image held on the CPU (RGBA bytes, row 0 at the bottom). <see cref="Apply"/> marks edits for upload;
/// <see cref="LoadImage"/> decodes file bytes through the backend's <see cref="IImageDecoder"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    internal static IImageDecoder Decoder = HeadlessImageDecoder.Instance;

    private static Texture2D? _white;

    private Color32[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width}x{height}.");
        this.width = width;
        this.height = height;
        _pixels = new Color32[width * height];
    }

    /// <summary>A shared 4x4 white texture (the default sprite and UI image).</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (_white is null || _white._destroyed)
            {
                _white = new Texture2D(4, 4) { name = "white" };
                Array.Fill(_white._pixels, new Color32(255, 255, 255, 255));
            }
            return _white;
        }
    }

    /// <summary>The pixel buffer itself (row-major, bottom row first) for the backend's upload.</summary>
    internal Color32[] PixelBuffer => _pixels;

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        Array.Copy(pixels, _pixels, pixels.Length);
    }

    public Color[] GetPixels()
    {
        var result = new Color[_pixels.Length];
        for (int i = 0; i < result.Length; i++)
            result[i] = _pixels[i];
        return result;
    }

    public void SetPixels(Color[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        for (int i = 0; i < pixels.Length; i++)
            _pixels[i] = pixels[i];
    }

    /// <summary>Marks pixel edits for upload.</summary>
    public void Apply() => Version++;

    /// <summary>Replaces size and pixels with the decoded image; false (texture unchanged) when the bytes cannot be decoded.</summary>
    public bool LoadImage(byte[] data)
    {
        if (data is null || data.Length == 0)
            return false;
        bool ok;
        int w, h;
        Color32[]? pixels;
        try
        {
            ok = Decoder.TryDecode(data, out w, out h, out pixels);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or OverflowException)
        {
            Log.Warning("Rendering: image decoding failed: " + e.Message, this);
            return false;
        }
        if (!ok || pixels is null || w <= 0 || h <= 0 || pixels.Length != w * h)
            return false;
        width = w;
        height = h;
        _pixels = pixels;
        Version++;
        return true;
    }

    private int Index(int x, int y) => Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1);

    internal static void ResetStatics()
    {
        Decoder = HeadlessImageDecoder.Instance;
        _white = null;
    }
}
