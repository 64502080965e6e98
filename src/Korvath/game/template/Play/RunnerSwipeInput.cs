using System.Numerics;
using Korvath.Engine;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Play;

/// <summary>Hands the first touch's movement of each frame to the relative follower while the level runs.</summary>
public class RunnerSwipeInput : Behaviour
{
    public RelativeFollower? follower;

    protected override void Update()
    {
        if (follower == null || UniversalInput.touchCount == 0 || !LevelGate.IsStarted())
            return;
        Touch touch = UniversalInput.GetTouch(0);
        if (touch.phase == TouchPhase.Moved)
            follower.TranslatePosition(new Vector2(touch.deltaPosition.X, touch.deltaPosition.Y));
    }
}
