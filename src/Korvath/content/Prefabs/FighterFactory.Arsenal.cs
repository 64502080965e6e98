/*
 * Equips the player with a catalogue of guns and blades and builds the shoulder turret.
 * BuildArsenal starts from a finished first gun, adds the weapons named in the tuning, and turns
 * each into an entry that pairs the weapon and its data with a look in the hand and a copy carried
 * on the body. Guns other than the range's pistol also get a left-hand twin, which must exist
 * before the entry is made because the entry links the twin to the gun's upgrades. BuildTurret
 * stands apart: it wires animator, aiming rig, target finder and data on one mount and gives the
 * result to the player.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;

namespace Korvath.Content.Prefabs;

/// <summary>
/// The player's arsenal: every gun and blade of the catalogue with its data and its two display slots (in the
/// hand, carried on the body; a second look from level 5 on), the blade's hit box and swing hook, and the gun on
/// the shoulder.
/// </summary>
public static partial class FighterFactory
{
    private static readonly Color SteelColor = new(0.62f, 0.64f, 0.68f, 1f);
    private static readonly Color HandleColor = new(0.42f, 0.27f, 0.14f, 1f);
    private static readonly Color UpgradedColor = new(0.95f, 0.72f, 0.2f, 1f);
    private static readonly Color TurretColor = new(0.25f, 0.3f, 0.36f, 1f);

    /// <summary>The catalogue around the player's first gun, and the changer that equips the remembered weapons.</summary>
    private static WeaponChanger BuildArsenal(Player player, Frame frame, RangedWeapon pistol, PlayerTuning t)
    {
        CharacterBody body = frame.Body;
        // The first gun must already be parented to the right hand, since the other weapons are
        // hung from the same transform.
        Transform hand = pistol.transform.parent!;
        var changer = frame.Root.gameObject.AddComponent<WeaponChanger>();

        // The first gun's parts become its in-hand look; the display slots now show and hide it.
        Transform pistolLook = Regroup(pistol.transform, "Look");
        // Guns share this point at the hip when carried, while blades share the one on the back.
        Transform carry = Child("Carry", body.Hips, new Vector3(0.16f, 0.1f, -0.1f));
        carry.localRotation = Quat.Euler(-70f, 0f, 0f);
        Transform back = Child("Back", body.Hips, new Vector3(0f, 0.45f, -0.3f));
        back.localRotation = Quat.Euler(0f, 0f, 40f);
        // Cleared because the look now belongs to the display slots; a reference kept here would
        // give the same objects a second owner.
        pistol.model = null;
        pistol.holsterPoint = null;
        // Falls back to the shoulder pivot when the arm has no child called "Hand".
        Transform leftHand = body.LeftArm.Find("Hand") ?? body.LeftArm;
        // Made before the entry below: Entry reads dualWeapon to pass upgrades on, and a twin made
        // afterwards would be missed.
        var twins = new List<Weapon> { DualTwin(pistol, pistolLook, leftHand) };
        changer.weaponsByTypes.Add(Entry(pistol, pistolLook, carry, t.weaponDataPath));

        for (int i = 0; i < t.arsenalGuns.Count; i++)
        {
            // Skips names that are not weapon types, the type of the first gun, which is already
            // in the catalogue, and blades. The parse is case sensitive, so "shotgun" is passed
            // over without a message while "Shotgun" is taken.
            if (!Enum.TryParse(t.arsenalGuns[i], out WeaponTypes type) || type == pistol.weaponType || WeaponKinds.IsWeaponMelee(type))
                continue;
            RangedWeapon gun = ExtraGun(hand, type, out Transform look);
            // The range's own pistol has no twin: the dual pose is off at the range.
            if (type != WeaponTypes.PolygonPistol)
                twins.Add(DualTwin(gun, look, leftHand));
            changer.weaponsByTypes.Add(Entry(gun, look, carry, DataPath(type)));
        }
        // The twins sit outside the catalogue, so they learn their owner here.
        var owner = frame.Root.gameObject.AddComponent<WeaponCharacterSetter>();
        owner.character = player;
        owner.weapons = twins;

        // One box serves every blade, since it describes the space in front of the body and not
        // the weapon.
        Renderer hitBox = HitBox(body);
        for (int i = 0; i < t.arsenalBlades.Count; i++)
        {
            // The reverse of the gun filter: a gun named among the blades is skipped, as is an
            // unknown name.
            if (!Enum.TryParse(t.arsenalBlades[i], out WeaponTypes type) || !WeaponKinds.IsWeaponMelee(type))
                continue;
            MeleePlayerWeapon blade = Blade(hand, type, hitBox, out Transform look);
            changer.weaponsByTypes.Add(Entry(blade, look, back, DataPath(type)));
        }
        // Added once for all blades; the fighter controller's melee state raises this component's
        // swing event.
        frame.Root.gameObject.AddComponent<MeleeWeaponAnimationController>();
        player.meleeWeaponAnimationController = frame.Root.GetComponent<MeleeWeaponAnimationController>();
        player.weaponChanger = changer;
        return changer;
    }

    /// <summary>
    /// The file name comes from the weapon's key, not from the enum name, so new data must be
    /// stored under what GetWeaponKey returns.
    /// </summary>
    private static string DataPath(WeaponTypes type) => "Data/Weapons/" + WeaponKinds.GetWeaponKey(type);

    // One catalogue entry: the weapon's data controller, its in-hand slot around its own look, and a carried copy at the body point.
    private static WeaponsByType Entry(Weapon weapon, Transform look, Transform bodyPoint, string dataPath)
    {
        // A controller already on the weapon is reused, and data it already holds wins over the
        // path given here.
        var data = weapon.GetComponent<UpgradeableDataController>() ?? weapon.gameObject.AddComponent<UpgradeableDataController>();
        data.data ??= Resources.Load<WeaponData>(dataPath);
        data.updateableDatas = [weapon];
        // The off-hand twin follows the gun's upgrades.
        if (weapon.dualWeapon is { } twin)
            data.updateableDatas.Add(twin);
        // Becomes null when the data is missing or of another type; both slots then receive null.
        var weaponData = data.data as WeaponData;

        WeaponModelLevelMatcher armed = Slot(weapon.gameObject, look, weaponData);
        // Hangs from the body point and not from the weapon, so the carried look can be shown or
        // hidden apart from the one in the hand.
        var carried = new GameObject(weapon.weaponType + "Carried");
        carried.transform.SetParent(bodyPoint, false);
        // Copies the plain look alone: the gilded version made by the armed slot is its sibling,
        // not its child, and the second slot makes its own.
        Transform carriedLook = EngineObject.Instantiate(look, carried.transform, false);
        // The pose the look had in the hand is dropped, so the body point alone decides how the
        // carried weapon lies.
        carriedLook.localPosition = Vector3.Zero;
        carriedLook.localRotation = Quaternion.Identity;
        WeaponModelLevelMatcher unarmed = Slot(carried, carriedLook, weaponData);
        return new WeaponsByType
        {
            WeaponTypes = weapon.weaponType,
            Weapon = weapon,
            DataController = data,
            armedModel = armed,
            unArmedModel = unarmed,
        };
    }

    // A slot with two looks: the plain one up to level 4, a gilded copy from level 5.
    private static WeaponModelLevelMatcher Slot(GameObject owner, Transform look, WeaponData? data)
    {
        var matcher = owner.AddComponent<WeaponModelLevelMatcher>();
        matcher.weaponData = data;
        // Copied next to the original with the same local pose, so switching looks does not shift
        // the weapon.
        Transform upgraded = EngineObject.Instantiate(look, look.parent, false);
        upgraded.name = look.name + "Upgraded";
        upgraded.localPosition = look.localPosition;
        upgraded.localRotation = look.localRotation;
        var renderers = new List<MeshRenderer>();
        // The true includes inactive children, so parts that are hidden at this moment are gilded
        // too.
        upgraded.GetComponentsInChildren(true, renderers);
        for (int i = 0; i < renderers.Count; i++)
            CharacterBody.Paint(renderers[i], UpgradedColor, new Color(0.25f, 0.18f, 0.02f, 1f));
        // The order matters: the plain look comes first and the gilded one second.
        matcher.models =
        [
            new WeaponModelOpenCloseContainer { openingObjects = [look.gameObject] },
            new WeaponModelOpenCloseContainer { openingObjects = [upgraded.gameObject] },
        ];
        // Both looks start hidden, so a slot shows nothing until one of them is opened.
        look.gameObject.SetActive(false);
        upgraded.gameObject.SetActive(false);
        return matcher;
    }

    // Moves every child but the muzzle under a new look object.
    private static Transform Regroup(Transform weapon, string name)
    {
        var look = new GameObject(name).transform;
        look.SetParent(weapon, false);
        // Runs backwards because moving a child shortens the list; going forwards would skip the
        // neighbour of each moved child. With Slide, Grip, Muzzle and Look, the last two are
        // passed over, then Grip and Slide move.
        for (int i = weapon.childCount - 1; i >= 0; i--)
        {
            Transform child = weapon.GetChild(i);
            // The muzzle stays on the weapon because the look is hidden and copied, while the
            // shooting point has to remain with the gun.
            if (ReferenceEquals(child, look) || child.name == "Muzzle")
                continue;
            // Keeps the part's place in the world, so the gun looks the same after regrouping.
            child.SetParent(look, true);
        }
        return look;
    }

    private static RangedWeapon ExtraGun(Transform hand, WeaponTypes type, out Transform look)
    {
        var root = new GameObject(type.ToString());
        root.transform.SetParent(hand, false);
        root.transform.localPosition = new Vector3(0f, 0f, 0.04f);
        look = new GameObject("Look").transform;
        look.SetParent(root.transform, false);
        // One flag decides the length, the stock and isTwoHanded, so the shape and the way of
        // holding agree.
        bool longGun = WeaponKinds.IsWeaponTwoHanded(type);
        float length = longGun ? 0.7f : 0.4f;
        Cube("Barrel", look, new Vector3(0f, 0.06f, length * 0.4f), new Vector3(0.09f, 0.09f, length), new Color(0.2f, 0.2f, 0.23f, 1f));
        Cube("Grip", look, new Vector3(0f, -0.04f, -0.02f), new Vector3(0.07f, 0.15f, 0.08f), HandleColor);
        if (longGun)
            Cube("Stock", look, new Vector3(0f, 0.03f, -0.2f), new Vector3(0.07f, 0.12f, 0.22f), HandleColor);
        // The barrel is centred at 0.4 of the length and reaches half a length further, so its
        // front is at 0.9: 0.63 for a long gun and 0.36 for a short one.
        Transform muzzle = Child("Muzzle", root.transform, new Vector3(0f, 0.06f, length * 0.9f));
        // Shotgun and BurstRifle bring their own firing class; the other types run on the plain
        // gun and differ by weaponType and data.
        RangedWeapon gun = type switch
        {
            WeaponTypes.Shotgun => root.AddComponent<Shotgun>(),
            WeaponTypes.BurstRifle => root.AddComponent<BurstRifle>(),
            WeaponTypes.Sniper => root.AddComponent<RangedWeapon>(),
            _ => root.AddComponent<RangedWeapon>(),
        };
        gun.weaponType = type;
        gun.isTwoHanded = longGun;
        gun.handPoint = hand;
        // Must be set before AimProbe is called, which copies this point, and before DualTwin
        // measures it.
        gun.localShootingPoint = muzzle;
        gun.bulletSpeed = 20f;
        gun.bulletPrefab = BuildBullet();
        gun.inHand = false;
        AimProbe(gun);
        Drop(root, gun);
        return gun;
    }

    // The gun's off-hand twin in the left hand: the same kind of gun and look, hidden until the dual weapon is
    // claimed; the gun fires it half a cycle after its own shot.
    private static RangedWeapon DualTwin(RangedWeapon gun, Transform look, Transform leftHand)
    {
        var root = new GameObject(gun.weaponType + "Dual");
        root.transform.SetParent(leftHand, false);
        root.transform.localPosition = gun.transform.localPosition;
        root.transform.localRotation = gun.transform.localRotation;
        Transform copy = EngineObject.Instantiate(look, root.transform, false);
        copy.name = "Look";
        copy.localPosition = look.localPosition;
        copy.localRotation = look.localRotation;
        // The copy's own flag is switched on so that the twin's root alone decides whether it is
        // seen.
        copy.gameObject.SetActive(true);
        // Takes the muzzle's place in the gun's own space; as the twin's root repeats the gun's
        // local pose, the same offset fits the left hand. The second test rejects a destroyed
        // point. The fallback equals the muzzle of a short extra gun, 0.4 * 0.9 = 0.36 forward.
        Vector3 muzzleAt = gun.localShootingPoint is { } point && point
            ? gun.transform.InverseTransformPoint(point.position)
            : new Vector3(0f, 0.06f, 0.36f);
        Transform muzzle = Child("Muzzle", root.transform, muzzleAt);
        // Uses the gun's actual class, so a shotgun's twin fires as a shotgun.
        var twin = (RangedWeapon)root.AddComponent(gun.GetType());
        twin.weaponType = gun.weaponType;
        twin.isDualWeapon = true;
        twin.isTwoHanded = gun.isTwoHanded;
        // These values are a snapshot from build time; later upgrades reach the twin because Entry
        // lists it beside the gun.
        twin.damage = gun.damage;
        twin.fireInterval = gun.fireInterval;
        twin.range = gun.range;
        twin.accuracy = gun.accuracy;
        twin.bulletSpeed = gun.bulletSpeed;
        twin.bulletPrefab = gun.bulletPrefab;
        twin.soundType = gun.soundType;
        twin.handPoint = leftHand;
        twin.localShootingPoint = muzzle;
        twin.inHand = false;
        Drop(root, twin);
        // Both sides of the link are set here, and Entry depends on it when it looks for a twin.
        gun.hasDualWeapon = true;
        gun.dualWeapon = twin;
        // Switches off the whole twin, look and weapon together, so claiming it takes one call on
        // the root.
        root.SetActive(false);
        return twin;
    }

    // The player's guns carry the aim probe on the muzzle: it reports what the barrel points at, as far as the gun reaches.
    private static void AimProbe(RangedWeapon gun)
    {
        // Takes over the shooting point as it is now, so the gun's muzzle must be assigned
        // beforehand.
        var aim = gun.gameObject.AddComponent<WeaponAimController>();
        aim.aimStartPointTransform = gun.localShootingPoint;
        aim.SetWeaponRef(gun);
    }

    private static MeleePlayerWeapon Blade(Transform hand, WeaponTypes type, Renderer hitBox, out Transform look)
    {
        var root = new GameObject(type.ToString());
        root.transform.SetParent(hand, false);
        root.transform.localPosition = new Vector3(0f, 0f, 0.04f);
        look = new GameObject("Look").transform;
        look.SetParent(root.transform, false);
        // Spans -0.05 to 0.29 along the hand's forward axis; the long blade starts at 0.26 and
        // ends at 0.74, so the two overlap and show no gap.
        Cube("Handle", look, new Vector3(0f, 0f, 0.12f), new Vector3(0.05f, 0.05f, 0.34f), HandleColor);
        // Both axe types get a short head set above the handle's end; the other blades get a long
        // edge in line with it.
        if (type is WeaponTypes.Axe or WeaponTypes.SpecialAxe)
            Cube("Head", look, new Vector3(0f, 0.08f, 0.3f), new Vector3(0.04f, 0.2f, 0.14f), SteelColor);
        else
            Cube("Blade", look, new Vector3(0f, 0f, 0.5f), new Vector3(0.03f, 0.08f, 0.48f), SteelColor);
        var blade = root.AddComponent<MeleePlayerWeapon>();
        blade.weaponType = type;
        blade.boxCast = hitBox;
        // A swing looks for breakable things and enemies; a target on another layer is not in the
        // mask.
        blade.attackingLayers = LayerMask.GetMask("Breakable", "Enemy");
        blade.range = 1.5f;
        Drop(root, blade);
        return blade;
    }

    // The blade's reach in front of the player, turning with the body; it is never drawn.
    private static Renderer HitBox(CharacterBody body)
    {
        GameObject box = Primitives.Create(PrimitiveType.Cube, "MeleeHitBox");
        // The box is a measure and not an obstacle, so its collider goes; otherwise it would push
        // against things in front of the player.
        if (box.GetComponent<Collider>() is { } collider)
            EngineObject.Destroy(collider);
        box.transform.SetParent(body.Model.transform, false);
        // Covers 0.45 to 1.05 m ahead of the body and 0.55 to 1.25 m above the feet, before the
        // fighter's scale.
        box.transform.localPosition = new Vector3(0f, 0.9f, 0.75f);
        box.transform.localScale = new Vector3(0.6f, 0.7f, 0.6f);
        var renderer = box.GetComponent<MeshRenderer>()!;
        // Switched off but kept, because the blades hold this renderer as their boxCast.
        renderer.enabled = false;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        return renderer;
    }

    // What a weapon needs to fall out of a dead owner's hand.
    private static void Drop(GameObject root, Weapon weapon)
    {
        var rb = root.AddComponent<Rigidbody>();
        // Held still and without collision while in the hand; the weapon gets both references so
        // they can be switched over when it falls. The box has one size for short and long weapons
        // alike.
        rb.isKinematic = true;
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(0.08f, 0.12f, 0.4f);
        box.enabled = false;
        weapon.rb = rb;
        weapon.col = box;
    }

    private static void Cube(string name, Transform parent, Vector3 position, Vector3 scale, Color color)
    {
        GameObject go = Primitives.Create(PrimitiveType.Cube, name);
        // A display cube must not collide, or the parts of a held weapon would act as obstacles
        // beside the one box that Drop adds.
        if (go.GetComponent<Collider>() is { } collider)
            EngineObject.Destroy(collider);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        var renderer = go.GetComponent<MeshRenderer>()!;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        CharacterBody.Paint(renderer, color, default);
    }

    /// <summary>The gun on the player's right shoulder: a base, a head that the aim turns, its own target finder, data and bullets.</summary>
    private static IronManWeapon BuildTurret(Player player, Frame frame, PlayerTuning t)
    {
        CharacterBody body = frame.Body;
        // Hangs from the hips like the torso, so the turret moves with the body and with the
        // ragdoll.
        Transform mount = Child("ShoulderTurret", body.Hips, new Vector3(0.24f, 0.62f, -0.05f));
        Cube("TurretBase", mount, Vector3.Zero, new Vector3(0.16f, 0.08f, 0.16f), TurretColor);
        // A pivot separate from the base: the aim turns the head, barrel and muzzle while the base
        // stays put.
        Transform head = Child("TurretHead", mount, new Vector3(0f, 0.1f, 0f));
        Cube("TurretBody", head, Vector3.Zero, new Vector3(0.14f, 0.12f, 0.2f), TurretColor);
        Cube("TurretBarrel", head, new Vector3(0f, 0f, 0.18f), new Vector3(0.05f, 0.05f, 0.22f), new Color(0.12f, 0.12f, 0.14f, 1f));
        // Lies 0.01 beyond the barrel's front, which ends at 0.18 + 0.11 = 0.29.
        Transform muzzle = Child("Muzzle", head, new Vector3(0f, 0f, 0.3f));

        var animator = mount.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = CharacterAnimators.Turret();
        var opener = mount.gameObject.AddComponent<IronManWeaponAnimatorController>();
        opener.animator = animator;
        // Must equal the name of the opened state in the turret's controller, hence the shared
        // constant.
        opener.finishedAnimation = CharacterAnimators.TurretOpenedState;

        var aimPoint = new GameObject("TurretAimPoint");
        // The moving aim point hangs from the root, while the rest point below hangs from the
        // model. The rest point therefore turns with the body, and the aim point has to catch up
        // with it.
        aimPoint.transform.SetParent(frame.Root, false);
        aimPoint.transform.localPosition = new Vector3(0.3f, CharacterBody.ChestHeight, 3f);
        Transform rest = Child("TurretRest", body.Model.transform, new Vector3(0.3f, CharacterBody.ChestHeight, 3f));
        var follower = aimPoint.AddComponent<IronManWeaponTargetFollower>();
        follower.defaultTarget = rest;
        // Starts on the rest point, so the follower has a target before an enemy is found.
        follower.target = rest;
        follower.speed = t.turretAimSpeed;
        // The follower and the rig builder start disabled, so the head is not turned while the
        // turret is closed.
        follower.enabled = false;

        var builder = mount.gameObject.AddComponent<RigBuilder>();
        var rig = head.gameObject.AddComponent<Rig>();
        var aim = head.gameObject.AddComponent<AimConstraint>();
        // The constraint turns the head towards the aim point, not the enemy itself, so the
        // follower's speed smooths the barrel's movement.
        aim.constrainedObject = head;
        aim.sourceObject = aimPoint.transform;
        builder.layers = [rig];
        builder.enabled = false;
        var ik = mount.gameObject.AddComponent<IronManIKController>();
        ik.rigBuilder = builder;
        ik.rig = rig;
        ik.ikTarget = follower;

        var range = mount.gameObject.AddComponent<IronManWeaponAttackRangeController>();
        // Narrower than the blades' mask: the turret looks for enemies and leaves breakable things
        // alone.
        range.targetMask = LayerMask.GetMask("Enemy");

        var turret = mount.gameObject.AddComponent<IronManWeapon>();
        turret.weaponType = WeaponTypes.IronManTurret;
        turret.localShootingPoint = muzzle;
        turret.bulletPrefab = BuildBullet();
        turret.bulletSpeed = 20f;
        turret.ironManWeaponAnimatorController = opener;
        turret.ironManIKController = ik;
        turret.ironManWeaponAttackRangeController = range;
        var data = mount.gameObject.AddComponent<UpgradeableDataController>();
        data.data = Resources.Load<WeaponData>(DataPath(WeaponTypes.IronManTurret));
        // Lists the turret alone, as it has no twin to upgrade with it.
        data.updateableDatas = [turret];
        player.ironManWeapon = turret;
        // Comes last, after the player holds the reference, so a turret that starts hidden is
        // fully wired and can be mounted later by activating this object.
        mount.gameObject.SetActive(t.shoulderTurret);
        return turret;
    }
}
