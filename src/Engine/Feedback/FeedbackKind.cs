namespace Korvath.Engine.Feedback;

/// <summary>The kinds of item a <see cref="FeedbackPlayer"/> holds, for switching them as a group.</summary>
public enum FeedbackKind
{
    Haptic,
    Audio,
    Position,
    Scale,
}
