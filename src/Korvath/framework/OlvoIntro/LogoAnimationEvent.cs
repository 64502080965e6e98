using Korvath.Engine.Animation;

namespace OlvoStudio.OlvoIntro;

/// <summary>
/// An animation event of the intro logo as handed to its listener: the engine's event (absent when raised
/// by code) and the animator that raised it, carried as the event's object reference.
/// </summary>
public sealed class LogoAnimationEvent(AnimationEvent? source, object? objectReferenceParameter)
{
    public AnimationEvent? Source { get; } = source;

    /// <summary>The animator that raised the event.</summary>
    public object? objectReferenceParameter { get; } = objectReferenceParameter;
}
