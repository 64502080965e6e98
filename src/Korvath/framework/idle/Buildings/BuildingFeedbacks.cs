using Korvath.Engine;
using Korvath.Engine.Feedback;
using OlvoStudio.Managers;

namespace OlvoStudio.ArcadeIdleSystem.Buildings;

/// <summary>What a building plays when it is bought: its feedback player, as the haptics and sound switches allow.</summary>
public sealed class BuildingFeedbacks : Behaviour
{
    public FeedbackPlayer? unlockFeedbacks;

    /// <summary>Times the unlock feedback played.</summary>
    public int PlayedCount { get; private set; }

    public void PlayUnlock()
    {
        PlayedCount++;
        unlockFeedbacks?.PlayFeedbacksHapticEnabled();
    }
}
