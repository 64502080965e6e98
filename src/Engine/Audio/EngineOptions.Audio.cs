using Korvath.Engine.Audio;

namespace Korvath.Engine;

public sealed partial class EngineOptions
{
    /// <summary>Sound device; null = a <see cref="HeadlessAudioBackend"/>.</summary>
    public IAudioBackend? AudioBackend { get; init; }
}
