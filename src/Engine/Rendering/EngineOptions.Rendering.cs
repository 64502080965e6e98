using Korvath.Engine.Rendering;

namespace Korvath.Engine;

public sealed partial class EngineOptions
{
    /// <summary>Decoder for <see cref="Texture2D.LoadImage"/> (the desktop's PNG/JPEG one); null: the headless decoder.</summary>
    public IImageDecoder? ImageDecoder { get; init; }
}
