using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A dummy's place on the shooting range: the points it moves between.</summary>
public class DummySlot : Behaviour
{
    public Transform? leftTransform;
    public Transform? rightTransform;
    public Transform? middleTransform;
}
