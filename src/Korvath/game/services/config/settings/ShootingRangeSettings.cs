namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Aiming, firing and combo tuning of the shooting range.</summary>
public sealed class ShootingRangeSettings : Settings
{
    public float cameraRotateSpeed = 5f;
    public float cameraEdgeTresHold = 50f;
    public bool controllingWithJoystick = true;
    public bool releaseToShoot = true;
    public float sensitivity = 100f;
    public List<ComboAchieveContainer> comboAchieveContainers = [];
}
