using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Developer keys of the fight: F7 switches the player's war stance, F8 asks the camera director for three look
/// shots in a row (played one after another), F9 shakes the camera.
/// </summary>
public class CombatDebugKeys : Behaviour
{
    public const KeyCode WarStanceKey = KeyCode.F7;
    public const KeyCode LookShotsKey = KeyCode.F8;
    public const KeyCode ShakeKey = KeyCode.F9;

    /// <summary>Real seconds each debug look holds and blends.</summary>
    public const float LookHoldSeconds = 1f;
    public const float LookBlendSeconds = 0.75f;

    public Player? player;
    public List<Transform> lookTargets = [];
    public CameraShake? cameraShake;

    protected override void Update()
    {
        if (Input.GetKeyDown(WarStanceKey) && player)
        {
            bool guarded = player!.playerOnGuardRangeController is { } guard && guard && guard.isGuarded;
            player.SetForWar(!guarded);
            Log.Info("Combat: war stance " + (guarded ? "off" : "on") + " (F7).", this);
        }
        if (Input.GetKeyDown(LookShotsKey) && CameraManager.Instance is { } cameras && cameras)
        {
            for (int i = 0; i < lookTargets.Count; i++)
                if (lookTargets[i])
                    cameras.LookTarget(lookTargets[i], LookHoldSeconds, LookBlendSeconds, true, 0.65f, null, null, true);
        }
        if (Input.GetKeyDown(ShakeKey) && cameraShake)
            cameraShake!.ShakeCamera();
    }
}
