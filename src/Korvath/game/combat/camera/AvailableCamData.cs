using Korvath.Engine;
using Korvath.Engine.Cameras;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A spare virtual camera of the director's look shots and the follower it films.</summary>
[Serializable]
public sealed class AvailableCamData
{
    public VirtualCamera? virtualCamera;
    public TargetFollower? targetFollower;
}
