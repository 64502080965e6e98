using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Something the magnet may pull to the player.</summary>
public interface ITrackable
{
    bool CanTrack { get; set; }

    void StartTracking(Transform target, float duration, float jumpPower);
}

/// <summary>A trackable that credits the wallet when it reaches the player.</summary>
public interface ICollectible : ITrackable
{
    bool CanCollect { get; set; }

    void GetCollected();
}
