/*
 * Fits the extra parts a flame-thrower or bazooka needs once the gun component itself exists.
 * FitSpecialGun hands over the guns it has no branch for, FitBossGun tests their type, and a gun
 * of neither type passes through unchanged. A flame-thrower gets two children that move with it,
 * one to be seen and one that only detects contact. A bazooka gets a hidden rocket template in
 * place of the slug it was built with, and that rocket refers to a second hidden template for its
 * marker.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Experience;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;

namespace Korvath.Content.Prefabs;

/// <summary>The later stages' boss guns: the flame-thrower's flame and trigger, the bazooka's rocket and ground marker.</summary>
public static partial class FighterFactory
{
    private static readonly Color FlameColor = new(1f, 0.5f, 0.1f, 0.85f);
    private static readonly Color RocketColor = new(0.35f, 0.38f, 0.3f, 1f);

    private static void FitBossGun(RangedWeapon weapon, FighterKind kind)
    {
        if (weapon is FlameThrower flame)
            FitFlame(flame, kind);
        else if (weapon is Bazooka bazooka)
            bazooka.bulletPrefab = RocketTemplate(kind);
    }

    // The flame: a cone of fire ahead of the muzzle that grows while the boss attacks, and a trigger box of the
    // same reach that burns the player standing in it. The trigger is an enemy bullet, so it never burns its boss.
    private static void FitFlame(FlameThrower flame, FighterKind kind)
    {
        // The enemy's root is scaled by bodyScale, so dividing by it keeps the reach in metres: a
        // range of 6 at scale 2 gives 4.8 / 2 = 2.4 local units, which the scale turns back into
        // 4.8 metres. A short range is raised to 1 metre, and the 0.1 floor prevents a division by
        // zero.
        float reach = Math.Max(1f, kind.weaponRangeMetres * 0.8f) / Math.Max(0.1f, kind.bodyScale);
        GameObject fxObject = new("FlameFx");
        fxObject.transform.SetParent(flame.transform, false);
        fxObject.transform.localPosition = new Vector3(0f, 0f, 0.4f);
        fxObject.transform.localScale = new Vector3(FlameThrower.FlameOffScale);
        GameObject cone = Primitives.Create(PrimitiveType.Sphere, "Flame");
        if (cone.GetComponent<Collider>() is { } coneCollider)
            EngineObject.Destroy(coneCollider);
        cone.transform.SetParent(fxObject.transform, false);
        // The offset is half the cone's length of reach * 0.2, so with a sphere one unit across
        // the near end stays at the effect's origin and scaling fxObject stretches the flame
        // forward only.
        cone.transform.localPosition = new Vector3(0f, 0f, reach * 0.1f);
        cone.transform.localScale = new Vector3(0.1f, 0.1f, reach * 0.2f);
        CharacterBody.Paint(cone.GetComponent<MeshRenderer>()!, FlameColor, FlameColor);
        cone.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        flame.fx = fxObject.AddComponent<ParticleSystem>();
        flame.fx.main.playOnAwake = false;

        GameObject trigger = new("FlameTrigger");
        trigger.transform.SetParent(flame.transform, false);
        // Half the reach forward puts the box's rear face at the gun's origin: with a reach of 2.4
        // it spans 0 to 2.4.
        trigger.transform.localPosition = new Vector3(0f, 0f, reach * 0.5f);
        trigger.layer = RangedWeapon.BulletLayer(CharacterType.Enemy);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.6f, 2f, reach);
        box.enabled = false;
        var body = trigger.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var spreader = trigger.AddComponent<FlameThrowerFlameSpreader>();
        spreader.collider1 = box;
        flame.flameSpreader = spreader;
    }

    // The rocket a bazooka copies at each shot, with its ground marker and the blast.
    private static Rocket RocketTemplate(FighterKind kind)
    {
        GameObject go = Korvath.Engine.Prefabs.CreateHidden(kind.name + "Rocket");
        GameObject look = Primitives.Create(PrimitiveType.Capsule, "Shell");
        if (look.GetComponent<Collider>() is { } lookCollider)
            EngineObject.Destroy(lookCollider);
        look.transform.SetParent(go.transform, false);
        look.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        look.transform.localScale = new Vector3(0.2f, 0.3f, 0.2f);
        CharacterBody.Paint(look.GetComponent<MeshRenderer>()!, RocketColor, default);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // A force F lasting one physics step changes the speed by F * step / mass, so with the
        // mass equal to the step a push of 20 gives 20 metres per second. Another mass would
        // change the launch speed.
        rb.mass = Time.fixedDeltaTime;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.12f;
        var rocket = go.AddComponent<Rocket>();
        rocket.rb = rb;
        rocket.col = sphere;
        rocket.rocketMovement = go.AddComponent<RocketMovement>();
        rocket.rocketMovement.orbitVariables = new PerlinMoveVariableContainer { noise = 1000f, speed = 3f, radius = 1f, duration = 1f };
        rocket.rocketMovement.followVariables = new PerlinMoveVariableContainer { noise = 1000f, speed = 3f, maxSpeed = 12f, radius = 0.5f, duration = 1f };

        // The marker is a template of its own and not a child of the rocket, so it doesn't inherit
        // the rocket's movement; rocketTargetFollower, set below, ties the two together.
        GameObject marker = Korvath.Engine.Prefabs.CreateHidden(kind.name + "RocketMarker");
        GameObject ring = Primitives.Create(PrimitiveType.Cylinder, "MarkerRing");
        if (ring.GetComponent<Collider>() is { } ringCollider)
            EngineObject.Destroy(ringCollider);
        ring.transform.SetParent(marker.transform, false);
        ring.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        ring.transform.localScale = new Vector3(1.6f, 0.01f, 1.6f);
        CharacterBody.Paint(ring.GetComponent<MeshRenderer>()!, new Color(1f, 0.2f, 0.15f, 0.7f), default);
        ring.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        var follower = marker.AddComponent<RocketTargetFollower>();
        var boomer = marker.AddComponent<Boomer>();
        // The mask holds the Player layer alone, which keeps the boss and its fellow enemies out
        // of the blast.
        boomer.damageAbleLayers = LayerMask.GetMask("Player");
        boomer.expRadius = 2.5f;
        boomer.expPower = 6f;
        follower.boomer = boomer;
        follower.sr = marker.AddComponent<SpriteRenderer>();
        follower.maxSinRadius = 3f;
        follower.minSinRadius = 3f;
        rocket.rocketTargetFollower = follower;
        return rocket;
    }
}
