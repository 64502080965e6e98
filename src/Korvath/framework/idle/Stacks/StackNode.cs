using System.Numerics;
using Korvath.Engine;

namespace OlvoStudio.ArcadeIdleSystem.Stacks;

/// <summary>A follower node of a trailing pile: it eases after the transform it follows, offset by <see cref="offset"/>.</summary>
public sealed class StackNode : Behaviour
{
    public float followSpeed = 30f;
    public Vector3 offset = new(0f, 0.18f, 0f);
    public Transform? connected;
    public bool isJumping;

    protected override void FixedUpdate()
    {
        if (connected == null)
            return;
        Vector3 target = connected.position + offset;
        if (isJumping)
        {
            transform.SetPositionAndRotation(target, connected.rotation);
            return;
        }
        float t = Math.Clamp(Time.fixedDeltaTime * followSpeed, 0f, 1f);
        transform.SetPositionAndRotation(Vector3.Lerp(transform.position, target, t), Quaternion.Slerp(transform.rotation, connected.rotation, t));
    }
}
