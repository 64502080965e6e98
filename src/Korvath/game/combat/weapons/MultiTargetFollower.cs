using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Takes its height from one object and its ground position from another.</summary>
public class MultiTargetFollower : Behaviour
{
    public Transform? yFollower;
    public Transform? xzFollower;

    protected override void LateUpdate()
    {
        if (!yFollower || !xzFollower)
            return;
        Vector3 xz = xzFollower!.position;
        transform.position = new Vector3(xz.X, yFollower!.position.Y, xz.Z);
    }
}
