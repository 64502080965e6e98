using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A helper point that cannot be lost: when destroyed (say, with the object it was parented to), a new one is
/// created under the scene hub and handed to its user.
/// </summary>
public class PhoenixObject : Behaviour
{
    public const string RebornName = "PhoenixObject";

    public IPhoenixObjectUser? PhoenixObjectUser;

    public void SetPhoenixUser(IPhoenixObjectUser user) => PhoenixObjectUser = user;

    /// <summary>Moves under <paramref name="target"/>'s parent at its local pose.</summary>
    public void SetPositionToTarget(Transform target)
    {
        transform.SetParent(target.parent, false);
        transform.SetLocalPositionAndRotation(target.localPosition, target.localRotation);
    }

    protected override void OnDestroy()
    {
        if (EngineHost.Current?.QuitRequested == true || MiniGameManager.Instance is not { } hub || !hub)
            return;
        var reborn = new GameObject(RebornName);
        reborn.transform.SetParent(hub.transform, false);
        PhoenixObject phoenix = reborn.AddComponent<PhoenixObject>();
        if (EngineObject.IsAlive(PhoenixObjectUser))
        {
            phoenix.PhoenixObjectUser = PhoenixObjectUser;
            PhoenixObjectUser.SetPhoenix(phoenix);
        }
    }
}
