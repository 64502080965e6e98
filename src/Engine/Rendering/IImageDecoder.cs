namespace Korvath.Engine.Rendering;

/// <summary>Turns image file bytes (PNG, JPEG on the desktop) into RGBA pixels, bottom row first.</summary>
public interface IImageDecoder
{
    bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[]? pixels);
}

/// <summary>
/// Headless decoder: reads only the engine's own raw format ("KIMG", little-endian int32 width and height,
/// then width × height RGBA bytes, bottom row first) and refuses everything else.
/// </summary>
public sealed class HeadlessImageDecoder : IImageDecoder
{
    public static readonly HeadlessImageDecoder Instance = new();

    private const int MaxSide = 8192;

    public bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[]? pixels)
    {
        width = height = 0;
        pixels = null;
        if (data.Length < 12 || data[0] != 'K' || data[1] != 'I' || data[2] != 'M' || data[3] != 'G')
            return false;
        int w = BitConverter.ToInt32(data[4..8]);
        int h = BitConverter.ToInt32(data[8..12]);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || data.Length - 12 < (long)w * h * 4)
            return false;
        var result = new Color32[w * h];
        var body = data[12..];
        for (int i = 0; i < result.Length; i++)
            result[i] = new Color32(body[i * 4], body[i * 4 + 1], body[i * 4 + 2], body[i * 4 + 3]);
        width = w;
        height = h;
        pixels = result;
        return true;
    }

    /// <summary>Encodes pixels in the headless format (tests and tools).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        var bytes = new byte[12 + width * height * 4];
        bytes[0] = (byte)'K';
        bytes[1] = (byte)'I';
        bytes[2] = (byte)'M';
        bytes[3] = (byte)'G';
        BitConverter.TryWriteBytes(bytes.AsSpan(4), width);
        BitConverter.TryWriteBytes(bytes.AsSpan(8), height);
        for (int i = 0; i < width * height; i++)
        {
            bytes[12 + i * 4] = pixels[i].r;
            bytes[13 + i * 4] = pixels[i].g;
            bytes[14 + i * 4] = pixels[i].b;
            bytes[15 + i * 4] = pixels[i].a;
        }
        return bytes;
    }
}
