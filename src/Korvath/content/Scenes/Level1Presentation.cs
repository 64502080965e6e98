using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.ProfileCustomization;
using _Game.Scripts.Scripts_Korvath.RewardedAxe;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using _Game.Scripts.Scripts_Korvath.Upgrades;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using _Game.Scripts.UI;
using Korvath.Content.Prefabs;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Audio;
using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.Poolings;
using _Game.Scripts.Scripts_Korvath.PuppetCharacter.UpgradePuppet;

namespace Korvath.Content.Scenes;

/// <summary>
/// How the first level looks and sounds around its rules, laid over what the other builders made: the player's
/// run speeding its animation, the shoulder turret's spinning barrel, the war sprite with its footprints at every
/// stage door that can be entered (its icon kept turned to the camera), the HUD's name widget, the mute switch on
/// the level's lone sound sources, the pulsing rim under the rewarded pickups and the upgrade screen's fighter
/// preview holding the player's last gun. Runs after every other builder and before the bake.
/// </summary>
public static class Level1Presentation
{
    public const string WarSpriteName = "WarSprite";
    public const string UpgradePreviewName = "UpgradePreview";
    public const string UpgradePuppetName = "UpgradePuppet";

    /// <summary>Far off the map and away from the skin preview, on the preview cameras' layer.</summary>
    public static readonly Vector3 UpgradePreviewPoint = new(-400f, 60f, 400f);

    private static readonly Color PrintColor = Color.white;
    private static readonly Color RimHaloColor = new(1f, 0.9f, 0.45f, 0.5f);
    private static readonly Color PreviewBackground = new(0.12f, 0.13f, 0.18f, 1f);
    private static readonly Color GateWood = new(0.55f, 0.36f, 0.2f, 1f);
    private static readonly Color GateLocked = new(0.42f, 0.42f, 0.45f, 1f);

    /// <summary>How far ahead of the player the camera looks for the end of walkable ground.</summary>
    public const float ClampLeadMetres = 2.5f;

    public static void Build(Level1Layout layout)
    {
        SceneBuilder scene = layout.Scene;
        if (layout.Player is { } player)
        {
            RunningAnimation(player);
            TurretBarrel(player);
            UpgradePreview(scene, player);
            CameraClamp(scene, player);
            CrownFade(scene, player);
        }
        StickDotOverShadows(scene);
        WarSprites(scene);
        NameWidget(scene);
        LoneSoundSources(scene);
        RewardedHalos(scene);
    }

    // The player's cycle runs at twice the set speed while it walks, and at rest speed while it stands.
    private static void RunningAnimation(Player player)
    {
        if (player.characterAnimatorController is not { animator: { } animator } || player.characterMovement is not PlayerMovement movement)
            return;
        var adjuster = player.gameObject.AddComponent<AnimSpeedAdjuster>();
        adjuster.animator = animator;
        movement.onAnimSpeedChanged.AddPersistentListener(adjuster, (a, speed) => a.ChangeAnimSpeed(speed));
    }

    // The turret's barrel trails the aimed head and spins once it has caught up.
    private static void TurretBarrel(Player player)
    {
        if (player.ironManWeapon is not { } turret || Find(turret.transform, "TurretHead") is not { } head || Find(head, "TurretBarrel") is not { } barrel)
            return;
        var spinner = new GameObject("TurretBarrelSpinner");
        spinner.transform.SetParent(turret.transform, false);
        spinner.transform.SetPositionAndRotation(barrel.position, head.rotation);
        barrel.SetParent(spinner.transform, true);
        var rotator = spinner.AddComponent<SelfRotator>();
        rotator.rotateSpeed = 900f;
        var follower = spinner.AddComponent<RotateFollower>();
        follower.target = head;
        follower._selfRotator = rotator;
    }

    // The camera leads the player by the point ahead, and stops leading where walkable ground ends ahead of it.
    private static void CameraClamp(SceneBuilder scene, Player player)
    {
        if (FindAll<CameraManager>(scene).FirstOrDefault() is not { mainVCamera: { } main } || player.cameraDotController is not { } dot
            || player.characterMovement is not PlayerMovement { dynamicObject: { } model })
            return;
        var control = new GameObject("CameraClampPoint");
        control.transform.SetParent(model.transform, false);
        control.transform.localPosition = new Vector3(0f, 0f, ClampLeadMetres);
        var clamp = main.gameObject.AddComponent<CameraClampHandler>();
        clamp.cam = main;
        clamp.player = player.transform;
        clamp.forwardDot = dot.transform;
        clamp.clampControlPoint = control.transform;
    }

    // The crowns of every tree (the base's and the tutorial's) fade while they stand between the camera and the player.
    private static void CrownFade(SceneBuilder scene, Player player)
    {
        var fader = scene.Create<CrownFader>(nameof(CrownFader));
        fader.cameras = FindAll<CameraManager>(scene).FirstOrDefault();
        fader.target = player.transform;
        fader.crowns = FindAll<FadingCrown>(scene);
    }

    // The stick's ground dot draws after the blob shadows, so the player's own shadow never greys it.
    private static void StickDotOverShadows(SceneBuilder scene)
    {
        foreach (JoyStickDot dot in FindAll<JoyStickDot>(scene))
            if (dot.model)
                dot.gameObject.AddComponent<MaskObject>().ObjMasked.Add(dot.model!.gameObject);
    }

    // A war sprite over each stage door and footprints walking in: shown while the door can be entered.
    private static void WarSprites(SceneBuilder scene)
    {
        foreach (Door door in FindAll<Door>(scene))
        {
            if (door.GetType() != typeof(Door) || !door.currencyDropZone)
                continue;
            GameObject holder = scene.Create(WarSpriteName, door.transform);
            holder.transform.position = door.transform.position;

            GameObject indicator = scene.Create("Indicator", holder.transform);
            indicator.transform.position = door.transform.position + new Vector3(0f, 2.2f, -0.6f);
            var icon = indicator.AddComponent<SpriteRenderer>();
            icon.sprite = Sprites.Get("Pistol");
            icon.color = new Color(1f, 0.82f, 0.3f, 1f);
            indicator.AddComponent<SpriteWorldSize>().sizeMetres = 1.1f;
            indicator.AddComponent<CameraLooker>();
            indicator.SetActive(false);

            var prints = holder.AddComponent<FootStepVfx>();
            prints.leftFoot = Print(scene, holder.transform, door.transform.position + new Vector3(-0.18f, 0.03f, -1.9f), "LeftFoot");
            prints.rightFoot = Print(scene, holder.transform, door.transform.position + new Vector3(0.18f, 0.03f, -1.1f), "RightFoot");

            var handler = holder.AddComponent<WarSpriteHandler>();
            handler.door = door;
            handler.indicator = indicator;
            handler.footStepVfx = prints;
            handler.container = holder;

            GatesGreyWhileLockedBehind(door, holder);
        }
    }

    // The gate's wings turn grey while the door is locked behind a player in the stage, and wood again after.
    private static void GatesGreyWhileLockedBehind(Door door, GameObject holder)
    {
        var passiver = holder.AddComponent<RendererGroupPassiver>();
        passiver.normalMaterial = new Material(Primitives.DefaultMaterial) { name = "GateWood", color = GateWood };
        passiver.passiveMaterial = new Material(Primitives.DefaultMaterial) { name = "GateLocked", color = GateLocked };
        foreach (Transform? wing in new[] { door.leftDoor, door.rightDoor })
        {
            if (wing is null || !wing.TryGetComponent(out MeshRenderer? renderer))
                continue;
            // The wings take their colour from the material from now on, so the swap shows.
            renderer!.SetPropertyBlock(null);
            renderer.sharedMaterial = passiver.normalMaterial;
            passiver.renderers.Add(renderer);
        }
        door.onStaticLocked.AddPersistentListener(passiver, (p, locked) => p.MakePassive(locked));
    }

    // A footprint template lying on the ground (hidden: the effect shows pooled copies of it).
    private static SpriteRenderer Print(SceneBuilder scene, Transform parent, Vector3 at, string name)
    {
        GameObject go = scene.Create(name, parent);
        go.transform.SetPositionAndRotation(at, Quat.Euler(90f, 0f, 0f));
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = Sprites.Get("Circle");
        sprite.color = PrintColor;
        go.AddComponent<SpriteWorldSize>().sizeMetres = 0.24f;
        go.AddComponent<PoolObject>();
        go.SetActive(false);
        return sprite;
    }

    // The name under the HUD's profile button follows the profile, outlined so it reads over the world.
    private static void NameWidget(SceneBuilder scene)
    {
        foreach (ProfileCustomizationButton button in FindAll<ProfileCustomizationButton>(scene))
        {
            if (button.transform.parent is not { } canvas || Find(canvas, "ProfileButton") is not { } face || Find(face, "Name") is not { } label
                || !label.TryGetComponent(out Text? text))
                continue;
            label.gameObject.AddComponent<PlayerNameSetter>().text = text;
            var outline = label.gameObject.AddComponent<TextOutliner>();
            outline.tmp = text;
            outline.outlineWidth = 0.25f;
            outline.outlineColor = new Color(0.05f, 0.05f, 0.08f, 1f);
        }
    }

    // Sound sources that play on their own (not through the sound or music managers) follow the sound switch.
    private static void LoneSoundSources(SceneBuilder scene)
    {
        foreach (AudioSource source in FindAll<AudioSource>(scene))
        {
            if (source.GetComponent<AudioSourceMuteHandler>() is not null || source.GetComponent<OlvoStudio.Managers.MusicManager>() is not null
                || source.GetComponent<OlvoStudio.Managers.SoundManager>() is not null)
                continue;
            source.gameObject.AddComponent<AudioSourceMuteHandler>().audioSource = source;
        }
    }

    // A pulsing rim halo on the ground under each rewarded pickup.
    private static void RewardedHalos(SceneBuilder scene)
    {
        Shader? rim = Shader.Find("Rim");
        if (rim is null)
            return;
        foreach (WorldRewarded pickup in FindAll<WorldRewarded>(scene))
        {
            GameObject halo = Primitives.Create(PrimitiveType.Cylinder, "RimHalo");
            halo.transform.SetParent(pickup.transform, false);
            halo.transform.localPosition = new Vector3(0f, 0.015f, 0f);
            halo.transform.localScale = new Vector3(1.6f, 0.01f, 1.6f);
            if (halo.GetComponent<Korvath.Engine.Physics.Collider>() is { } collider)
                EngineObject.Destroy(collider);
            var renderer = halo.GetComponent<MeshRenderer>()!;
            renderer.shadowCastingMode = ShadowCastingMode.Off;
            var material = new Material(rim) { name = "RewardedRim", color = RimHaloColor };
            renderer.sharedMaterial = material;
            halo.AddComponent<MaterialRimmer>().material = material;
        }
    }

    // The upgrade screen's preview: the player's fighter in its guard pose holding the last gun it carried.
    private static void UpgradePreview(SceneBuilder scene, Player player)
    {
        int layer = Math.Max(0, LayerMask.NameToLayer(UICameraViewport.LayerName));
        GameObject rig = scene.Create(UpgradePreviewName);
        rig.transform.position = UpgradePreviewPoint;
        rig.SetActive(false);
        // The stand faces the camera; the puppet turns on it for two-handed guns.
        GameObject stand = scene.Create("Stand", rig.transform);
        stand.transform.localRotation = Quat.Euler(0f, 180f, 0f);
        GameObject puppetObject = scene.Create(UpgradePuppetName, stand.transform);
        PlayerTuning look = CastTuning.Load().player;
        CharacterBody body = CharacterBody.Build(puppetObject.transform, new CharacterBody.Look
        {
            shirt = look.shirtColor,
            trousers = look.trousersColor,
            skin = look.skinColor,
            headgear = look.hairColor,
            bulk = 1f,
            backpack = true,
            backpackColor = look.backpackColor,
            ragdollMassKg = look.ragdollMassKg,
        }, layer);
        var animator = puppetObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = CharacterAnimators.Fighter();
        var pose = body.Model.AddComponent<ProceduralRig>();
        pose.animator = animator;
        pose.body = body.Hips;
        pose.head = body.Head;
        pose.leftArm = body.LeftArm;
        pose.rightArm = body.RightArm;
        pose.leftLeg = body.LeftLeg;
        pose.rightLeg = body.RightLeg;
        var animatorController = puppetObject.AddComponent<PlayerAnimatorController>();
        animatorController.animator = animator;

        var guns = puppetObject.AddComponent<PuppetWeaponChanger>();
        Transform? hand = Find(body.RightArm, "Hand");
        if (player.weaponChanger is { } changer && hand is not null)
        {
            for (int i = 0; i < changer.weaponsByTypes.Count; i++)
            {
                WeaponsByType entry = changer.weaponsByTypes[i];
                Weapon weapon = entry.Weapon;
                if (!weapon || WeaponKinds.IsWeaponMelee(entry.WeaponTypes) || entry.armedModel is not { } armed || !armed)
                    continue;
                // The puppet's slot copies the looks of the player's in-hand slot, one per upgrade step.
                var held = new GameObject(entry.WeaponTypes + "Held");
                held.transform.SetParent(hand, false);
                held.transform.SetLocalPositionAndRotation(weapon.transform.localPosition, weapon.transform.localRotation);
                var slot = held.AddComponent<WeaponModelLevelMatcher>();
                slot.weaponData = armed.weaponData;
                foreach (WeaponModelOpenCloseContainer step in armed.models)
                {
                    var copies = new WeaponModelOpenCloseContainer();
                    foreach (GameObject part in step.openingObjects)
                    {
                        if (!part)
                            continue;
                        Transform copy = EngineObject.Instantiate(part.transform, held.transform, false);
                        copy.SetLocalPositionAndRotation(part.transform.localPosition, part.transform.localRotation);
                        copy.gameObject.SetActive(false);
                        copies.openingObjects.Add(copy.gameObject);
                    }
                    slot.models.Add(copies);
                }
                slot.enabled = false;
                guns.weaponsByTypes.Add(new PuppetWeaponContainer { WeaponTypes = entry.WeaponTypes, armedModel = slot });
            }
        }
        var dresser = puppetObject.AddComponent<CameraPlayerHandler>();
        dresser.animator = animatorController;
        dresser.weaponChanger = guns;
        SetLayer(puppetObject.transform, layer);

        GameObject eye = scene.Create("UpgradePreviewCamera", rig.transform);
        eye.transform.localPosition = new Vector3(0f, 1.35f, -2.8f);
        eye.transform.LookAt(rig.transform.position + new Vector3(0f, 1.15f, 0f), Vector3.UnitY);
        var camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 30f;
        camera.cullingMask = 1 << layer;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = PreviewBackground;

        if (FindAll<UICamObjectHandler>(scene).FirstOrDefault() is { } handler)
            handler.uiCamObjectContainers.Add(new UICamObjectContainer { type = UICamObjectType.UpgradePanel, go = rig });
        else
            Log.Warning("Level1: no preview handler; the upgrade screen shows no fighter.");

        // The portrait in the upgrade screen's top-left corner, across from its close button.
        foreach (UpgradeShopPopup popup in FindAll<UpgradeShopPopup>(scene))
        {
            if (!popup.jumpingContent)
                continue;
            var frame = new GameObject("FighterPortrait");
            RectTransform frameRect = RectTransform.Of(frame);
            frame.transform.SetParent(popup.jumpingContent!.transform, false);
            frameRect.anchorMin = frameRect.anchorMax = new Vector2(0.5f, 0.5f);
            frameRect.anchoredPosition = new Vector2(-405f, 625f);
            frameRect.sizeDelta = new Vector2(130f, 130f);
            var ring = frame.AddComponent<Image>();
            ring.spriteName = "Circle";
            ring.color = new Color(1f, 0.82f, 0.3f, 1f);
            ring.raycastTarget = false;
            var picture = new GameObject("Picture");
            RectTransform pictureRect = RectTransform.Of(picture);
            picture.transform.SetParent(frame.transform, false);
            pictureRect.anchorMin = pictureRect.anchorMax = new Vector2(0.5f, 0.5f);
            pictureRect.sizeDelta = new Vector2(114f, 114f);
            picture.AddComponent<RawImage>().raycastTarget = false;
            picture.AddComponent<UICameraViewport>().targetCamera = camera;
        }
    }

    private static void SetLayer(Transform root, int layer)
    {
        root.gameObject.layer = layer;
        for (int i = 0; i < root.childCount; i++)
            SetLayer(root.GetChild(i), layer);
    }

    private static Transform? Find(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            Transform child = root.GetChild(i);
            if (child.name == name)
                return child;
            if (Find(child, name) is { } deeper)
                return deeper;
        }
        return null;
    }

    private static List<T> FindAll<T>(SceneBuilder scene)
    {
        var roots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(roots);
        var found = new List<T>();
        var some = new List<T>();
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(true, some);
            found.AddRange(some);
        }
        return found;
    }
}
