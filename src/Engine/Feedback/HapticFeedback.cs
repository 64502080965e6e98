/*
 * Requests one preset vibration per play, the same whether or not the player is reverted.
 */
using Korvath.Engine.Haptics;

namespace Korvath.Engine.Feedback;

/// <summary>Plays a haptic preset.</summary>
[Serializable]
public sealed class HapticFeedback : FeedbackItem
{
    public HapticPreset preset = HapticPreset.LightImpact;

    public override FeedbackKind Kind => FeedbackKind.Haptic;

    /// <summary>
    /// Plain Haptics would bind to the namespace here, hence the doubled name.
    /// </summary>
    internal override void Play(FeedbackPlayer owner, bool reverted) => Haptics.Haptics.Play(preset);
}
