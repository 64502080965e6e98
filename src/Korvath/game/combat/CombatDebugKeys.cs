using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Developer keys of the fight: F7 switches the player's war stance, F8 asks the camera director for three look
/// shots in a row (played one after another), F9 shakes the camera. F11 mounts or takes off the gun on the
/// shoulder; F12 equips the next gun and the next blade of the catalogue.
/// </summary>
public class CombatDebugKeys : Behaviour
{
    public const KeyCode WarStanceKey = KeyCode.F7;
    public const KeyCode LookShotsKey = KeyCode.F8;
    public const KeyCode ShakeKey = KeyCode.F9;
    public const KeyCode TurretKey = KeyCode.F11;
    public const KeyCode NextWeaponsKey = KeyCode.F12;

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
        if (Input.GetKeyDown(TurretKey) && player && player!.ironManWeapon is { } turret && turret)
        {
            bool mount = !turret.gameObject.activeSelf;
            turret.gameObject.SetActive(mount);
            Log.Info("Combat: shoulder turret " + (mount ? "mounted" : "taken off") + " (F11).", this);
        }
        if (Input.GetKeyDown(NextWeaponsKey) && player && player!.weaponChanger is { } changer && changer)
            NextWeapons(changer);
    }

    // The catalogue entry after the equipped one of each kind, wrapping round.
    private static void NextWeapons(WeaponChanger changer)
    {
        List<WeaponsByType> all = changer.weaponsByTypes;
        WeaponShop.WeaponTypes gun = WeaponChanger.LastRanged;
        WeaponShop.WeaponTypes blade = WeaponChanger.LastMelee;
        changer.ChangeWeapon(Next(all, gun, melee: false));
        changer.ChangeWeapon(Next(all, blade, melee: true));
        Log.Info("Combat: weapons " + WeaponChanger.LastRanged + " and " + WeaponChanger.LastMelee + " (F12).");
    }

    private static WeaponShop.WeaponTypes Next(List<WeaponsByType> all, WeaponShop.WeaponTypes current, bool melee)
    {
        int at = -1;
        for (int i = 0; i < all.Count; i++)
            if (all[i].WeaponTypes == current)
                at = i;
        for (int step = 1; step <= all.Count; step++)
        {
            WeaponsByType entry = all[(Math.Max(at, 0) + step) % all.Count];
            // The range pistol comes out only inside the shooting range.
            if (_Game.Scripts.Scripts_Korvath.WeaponShop.WeaponKinds.IsWeaponMelee(entry.WeaponTypes) == melee && entry.WeaponTypes != WeaponShop.WeaponTypes.PolygonPistol)
                return entry.WeaponTypes;
        }
        return current;
    }
}
