using Korvath.Engine.Feedback;

namespace OlvoStudio.Managers;

/// <summary>
/// Plays feedback players with their haptic items switched by the haptics switch and their audio
/// items by the sounds switch.
/// </summary>
public static class FeelExtensions
{
    /// <summary>Switches haptic and audio items by the player's settings, then plays the list.</summary>
    public static void PlayFeedbacksHapticEnabled(this FeedbackPlayer feedbacks)
    {
        ApplySwitches(feedbacks);
        feedbacks.PlayFeedbacks();
    }

    /// <summary>The same for players used as a whole (the engine has one player type for both forms).</summary>
    public static void PlayEnabledFeedbacks(this FeedbackPlayer player)
    {
        ApplySwitches(player);
        player.PlayFeedbacks();
    }

    private static void ApplySwitches(FeedbackPlayer player)
    {
        var persist = PersistManager.Instance;
        player.SetKindEnabled(FeedbackKind.Haptic, persist is null || persist.HapticsEnabled);
        player.SetKindEnabled(FeedbackKind.Audio, persist is null || persist.SoundsEnabled);
    }
}
