using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Keeps its object on <see cref="target"/>'s position, late in the frame so it sees the target's final position.</summary>
public class TargetFollower : Behaviour
{
    public Transform? target;

    protected override void LateUpdate()
    {
        if (target)
            transform.position = target!.position;
    }
}
