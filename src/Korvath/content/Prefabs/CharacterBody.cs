/*
 * Builds a fighter's figure as a tree of transforms and hands back the joints that other code
 * moves. Build hangs the model under the root, the hips under the model, and the head, shoulders
 * and legs under the hips, then adds a dormant ragdoll to the hips. Joints are unscaled pivots and
 * the visible primitives are scaled leaves, so resizing a part does not distort what hangs from
 * its joint. Paint colours one renderer at a time and also serves the weapon builders. The names
 * "Hand" and "Muzzle" are looked up by the arsenal code, so they must stay as they are.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;

namespace Korvath.Content.Prefabs;

/// <summary>
/// A low-poly fighter's body made of the engine's primitives and two procedural meshes (the lock ring and the
/// range disc live elsewhere): a model that turns, a hip pivot that carries torso, head, arms and legs (the
/// ragdoll's one body), shoulder pivots whose forward axis runs down the arm (so the aiming rig can point the
/// gun arm), and a gun in the right hand. Heights are metres for a 1.9 m fighter before the kind's scale.
/// </summary>
public sealed class CharacterBody
{
    /// <summary>Height of the hip pivot above the feet.</summary>
    public const float HipHeight = 0.9f;

    /// <summary>Height of the chest point bullets and aims go to.</summary>
    public const float ChestHeight = 1.3f;

    /// <summary>
    /// Child of the root that holds the whole figure; things that must turn with the body, such as
    /// the blade's hit box, are parented here.
    /// </summary>
    public required GameObject Model { get; init; }
    public required Transform Hips { get; init; }
    public required Transform Head { get; init; }
    public required Transform LeftArm { get; init; }
    public required Transform RightArm { get; init; }
    public required Transform LeftLeg { get; init; }
    public required Transform RightLeg { get; init; }
    /// <summary>
    /// Gun and Muzzle are set together or are both null, depending on whether the look asked for a
    /// gun.
    /// </summary>
    public Transform? Gun { get; init; }
    public Transform? Muzzle { get; init; }
    /// <summary>
    /// Sits on the hips' own object together with RagdollCollider, so the physics moves the hips
    /// and the entire figure hangs from them.
    /// </summary>
    public required Rigidbody RagdollBody { get; init; }
    public required BoxCollider RagdollCollider { get; init; }

    /// <summary>Colours and proportions of one body.</summary>
    public struct Look
    {
        public Color shirt;
        public Color trousers;
        public Color skin;
        /// <summary>
        /// Colours the helmet and visor, or the hair when there is no helmet, and also the horns.
        /// </summary>
        public Color headgear;
        /// <summary>
        /// Reaches the torso, belt, arms and horns; black means no glow, whatever its alpha.
        /// </summary>
        public Color glow;
        /// <summary>
        /// Factor on widths, depths and sideways offsets, while heights stay the same. A struct
        /// left at its defaults has 0 here, which would flatten the torso and limbs, so it must be
        /// set; 1 is the normal build.
        /// </summary>
        public float bulk;
        public bool backpack;
        public Color backpackColor;
        public bool horns;
        public bool helmet;
        public bool target;
        public bool gun;
        /// <summary>
        /// Read only when gun is true; picks the longer barrel and adds a stock.
        /// </summary>
        public bool rifle;
        public float ragdollMassKg;
    }

    private static readonly int BaseColorId = Shader.PropertyToID("_BaseColor");
    private static readonly Color GunColor = new(0.13f, 0.13f, 0.15f, 1f);
    private static readonly Color EyeColor = new(0.06f, 0.06f, 0.08f, 1f);
    private static readonly Color BootColor = new(0.12f, 0.1f, 0.09f, 1f);
    private static readonly Color White = new(0.96f, 0.96f, 0.94f, 1f);
    private static readonly Color TargetRed = new(0.9f, 0.12f, 0.1f, 1f);

    /// <summary>Builds the body under <paramref name="root"/> on <paramref name="ragdollLayer"/> (the ragdoll's layer).</summary>
    public static CharacterBody Build(Transform root, in Look look, int ragdollLayer)
    {
        float w = look.bulk;
        var model = new GameObject("Model");
        model.transform.SetParent(root, false);

        // Positions below are relative to this pivot, so add 0.9 for the height above the feet:
        // the head's centre lies at 0.9 + 0.66 + 0.2 = 1.76 m.
        Transform hips = Pivot("Hips", model.transform, new Vector3(0f, HipHeight, 0f));
        // The torso is the one part that casts a shadow; the others take the default of Part,
        // which is off.
        Part(PrimitiveType.Capsule, "Torso", hips, new Vector3(0f, 0.3f, 0f), new Vector3(0.52f * w, 0.34f, 0.36f * w), look.shirt, look.glow, shadow: true);
        Part(PrimitiveType.Cube, "Belt", hips, new Vector3(0f, 0.02f, 0f), new Vector3(0.5f * w, 0.1f, 0.34f * w), look.trousers, look.glow);
        if (look.backpack)
        {
            // The distance behind the spine grows with bulk but the pack's size does not, so it
            // stays on the surface of a wide back: at bulk 1.5 it sits at -0.39 instead of -0.26.
            Part(PrimitiveType.Cube, "Backpack", hips, new Vector3(0f, 0.36f, -0.26f * w), new Vector3(0.38f, 0.44f, 0.18f), look.backpackColor, default);
            Part(PrimitiveType.Cube, "BackpackFlap", hips, new Vector3(0f, 0.55f, -0.27f * w), new Vector3(0.4f, 0.1f, 0.2f), look.shirt, default);
        }
        if (look.target)
        {
            // The discs are tipped by 90 degrees so their flat sides face forward. Each smaller
            // disc lies 0.015 further out at bulk 1, more than the 0.012 thickness scale, so the
            // rings do not fight for the same depth.
            Part(PrimitiveType.Cylinder, "TargetOuter", hips, new Vector3(0f, 0.36f, 0.17f * w), new Vector3(0.34f, 0.012f, 0.34f), TargetRed, default, rotation: Quat.Euler(90f, 0f, 0f));
            Part(PrimitiveType.Cylinder, "TargetMiddle", hips, new Vector3(0f, 0.36f, 0.185f * w), new Vector3(0.22f, 0.012f, 0.22f), White, default, rotation: Quat.Euler(90f, 0f, 0f));
            Part(PrimitiveType.Cylinder, "TargetBull", hips, new Vector3(0f, 0.36f, 0.2f * w), new Vector3(0.1f, 0.012f, 0.1f), TargetRed, default, rotation: Quat.Euler(90f, 0f, 0f));
        }

        Transform head = Pivot("HeadPivot", hips, new Vector3(0f, 0.66f, 0f));
        Part(PrimitiveType.Sphere, "Head", head, new Vector3(0f, 0.2f, 0f), new Vector3(0.42f, 0.42f, 0.42f), look.skin, default);
        Part(PrimitiveType.Cube, "EyeLeft", head, new Vector3(-0.09f, 0.23f, 0.19f), new Vector3(0.06f, 0.08f, 0.03f), EyeColor, default);
        Part(PrimitiveType.Cube, "EyeRight", head, new Vector3(0.09f, 0.23f, 0.19f), new Vector3(0.06f, 0.08f, 0.03f), EyeColor, default);
        if (look.helmet)
        {
            Part(PrimitiveType.Sphere, "Helmet", head, new Vector3(0f, 0.3f, -0.01f), new Vector3(0.47f, 0.3f, 0.47f), look.headgear, default);
            Part(PrimitiveType.Cube, "Visor", head, new Vector3(0f, 0.33f, 0.18f), new Vector3(0.36f, 0.05f, 0.14f), look.headgear, default);
        }
        else
        {
            Part(PrimitiveType.Sphere, "Hair", head, new Vector3(0f, 0.31f, -0.03f), new Vector3(0.45f, 0.26f, 0.45f), look.headgear, default);
        }
        if (look.horns)
        {
            Part(PrimitiveType.Capsule, "HornLeft", head, new Vector3(-0.2f, 0.46f, 0f), new Vector3(0.08f, 0.14f, 0.08f), look.headgear, look.glow, rotation: Quat.Euler(0f, 0f, 35f));
            Part(PrimitiveType.Capsule, "HornRight", head, new Vector3(0.2f, 0.46f, 0f), new Vector3(0.08f, 0.14f, 0.08f), look.headgear, look.glow, rotation: Quat.Euler(0f, 0f, -35f));
        }

        // The left hand's pivot is dropped here; the arsenal finds it again by its name under the
        // arm.
        Transform leftArm = Arm("LeftShoulder", hips, -0.34f * w, look, out _);
        Transform rightArm = Arm("RightShoulder", hips, 0.34f * w, look, out Transform hand);
        Transform? gun = null, muzzle = null;
        if (look.gun)
            gun = BuildGun(hand, look.rifle, out muzzle);

        Transform leftLeg = Leg("LeftHip", hips, -0.13f * w, look);
        Transform rightLeg = Leg("RightHip", hips, 0.13f * w, look);

        // The ragdoll: one body for the whole figure, asleep (kinematic, collider off) while the fighter lives.
        hips.gameObject.layer = ragdollLayer;
        var body = hips.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.mass = look.ragdollMassKg;
        body.drag = 0.2f;
        body.angularDrag = 0.5f;
        var box = hips.gameObject.AddComponent<BoxCollider>();
        // The centre lies 0.08 above the hips, 0.98 m above the feet, so a box 1.95 tall spans
        // from about 0.005 to 1.955 m. It covers the standing figure without starting inside the
        // ground.
        box.center = new Vector3(0f, 0.08f, 0f);
        box.size = new Vector3(0.62f * w, 1.95f, 0.46f * w);
        box.enabled = false;

        return new CharacterBody
        {
            Model = model,
            Hips = hips,
            Head = head,
            LeftArm = leftArm,
            RightArm = rightArm,
            LeftLeg = leftLeg,
            RightLeg = rightLeg,
            Gun = gun,
            Muzzle = muzzle,
            RagdollBody = body,
            RagdollCollider = box,
        };
    }

    /// <summary>A flat ring lying on the ground (for lock rings), facing up, between two radii.</summary>
    public static Mesh Ring(float inner, float outer, int segments = 32)
    {
        // Two vertices per step, the outer at even and the inner at odd indices, and two triangles
        // per step: 32 segments give 64 vertices and 192 indices. At least 3 segments are needed
        // for the ring to enclose an area.
        var vertices = new Vector3[segments * 2];
        var triangles = new int[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            vertices[i * 2] = dir * outer;
            vertices[i * 2 + 1] = dir * inner;
            // The modulo joins the last step to the first: for i = 31 of 32, oNext is 32 % 32 * 2
            // = 0 and inNext is 1, so no vertices are doubled at the seam.
            int o = i * 2, iIn = i * 2 + 1, oNext = (i + 1) % segments * 2, inNext = oNext + 1;
            // The order the desktop draws facing up (checked on screen): outer, inner, next outer; inner, next inner, next outer.
            triangles[i * 6] = o;
            triangles[i * 6 + 1] = iIn;
            triangles[i * 6 + 2] = oNext;
            triangles[i * 6 + 3] = iIn;
            triangles[i * 6 + 4] = inNext;
            triangles[i * 6 + 5] = oNext;
        }
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh { name = "Ring", vertices = vertices, normals = normals, triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A renderer's colour (and glow) through its own property block.</summary>
    public static void Paint(Renderer renderer, Color color, Color glow)
    {
        // Starts empty on each call and holds just this renderer's values, so parts can share a
        // material and still differ in colour.
        var block = new MaterialPropertyBlock();
        block.SetColor(BaseColorId, color);
        // Alpha is left out of the test, so both default and opaque black count as no glow and the
        // emission is not written.
        if (glow.r + glow.g + glow.b > 0f)
            block.SetColor("_EmissionColor", glow);
        renderer.SetPropertyBlock(block);
    }

    private static Transform Arm(string name, Transform hips, float x, in Look look, out Transform hand)
    {
        float w = look.bulk;
        // Rest: the pivot's forward axis points down the hanging arm.
        Transform shoulder = Pivot(name, hips, new Vector3(x, 0.52f, 0f));
        // Turns forward to point down, so the hand, 0.52 along that axis, rests at 0.9 + 0.52 -
        // 0.52 = 0.9 m above the feet.
        shoulder.localRotation = Quat.Euler(90f, 0f, 0f);
        // A capsule is long along its own up axis; the second quarter turn lays it along the
        // shoulder's forward axis.
        Part(PrimitiveType.Capsule, "Arm", shoulder, new Vector3(0f, 0f, 0.25f), new Vector3(0.15f * w, 0.26f, 0.15f * w), look.shirt, look.glow, rotation: Quat.Euler(90f, 0f, 0f));
        hand = Pivot("Hand", shoulder, new Vector3(0f, 0f, 0.52f));
        Part(PrimitiveType.Sphere, "Fist", hand, Vector3.Zero, new Vector3(0.14f, 0.14f, 0.14f) * w, look.skin, default);
        return shoulder;
    }

    private static Transform Leg(string name, Transform hips, float x, in Look look)
    {
        float w = look.bulk;
        // The pivot is at the top of the leg, so turning it swings leg and boot from the hip.
        Transform hip = Pivot(name, hips, new Vector3(x, 0f, 0f));
        Part(PrimitiveType.Capsule, "Leg", hip, new Vector3(0f, -0.44f, 0f), new Vector3(0.18f * w, 0.42f, 0.18f * w), look.trousers, default);
        // The boot's centre is 0.86 below the hips, 0.04 m above the feet, and with half its
        // height of 0.045 the sole meets the ground. A change of HipHeight has to be matched here.
        Part(PrimitiveType.Cube, "Boot", hip, new Vector3(0f, -0.86f, 0.05f), new Vector3(0.17f * w, 0.09f, 0.27f), BootColor, default);
        return hip;
    }

    // The gun lies along the arm: its barrel runs along the hand's forward axis, its top along the hand's up.
    private static Transform BuildGun(Transform hand, bool rifle, out Transform muzzle)
    {
        Transform gun = Pivot("Gun", hand, new Vector3(0f, 0f, 0.04f));
        float length = rifle ? 0.72f : 0.36f;
        Part(PrimitiveType.Cube, "Slide", gun, new Vector3(0f, 0.06f, length * 0.35f), new Vector3(0.08f, 0.1f, length), GunColor, default);
        Part(PrimitiveType.Cube, "Grip", gun, new Vector3(0f, -0.04f, -0.02f), new Vector3(0.07f, 0.15f, 0.08f), GunColor, default);
        if (rifle)
            Part(PrimitiveType.Cube, "Stock", gun, new Vector3(0f, 0.03f, -0.2f), new Vector3(0.07f, 0.12f, 0.22f), new Color(0.35f, 0.22f, 0.12f, 1f), default);
        // The slide is centred at 0.35 of the length and reaches half a length further, so its
        // front end is at 0.85: 0.306 for the short gun and 0.612 for the rifle. The muzzle sits
        // exactly there.
        muzzle = Pivot("Muzzle", gun, new Vector3(0f, 0.06f, length * 0.85f));
        return gun;
    }

    /// <summary>
    /// Leaves the scale at 1, so offsets of children below a pivot stay in the parent's units.
    /// </summary>
    private static Transform Pivot(string name, Transform parent, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        return go.transform;
    }

    private static void Part(PrimitiveType type, string name, Transform parent, Vector3 position, Vector3 scale, Color color, Color glow,
        bool shadow = false, Quaternion? rotation = null)
    {
        GameObject go = Primitives.Create(type, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        // The parameter is nullable because a default Quaternion is all zeros, which is no
        // rotation at all; a missing value becomes the identity.
        go.transform.localRotation = rotation ?? Quaternion.Identity;
        go.transform.localScale = scale;
        var renderer = go.GetComponent<MeshRenderer>()!;
        renderer.shadowCastingMode = shadow ? ShadowCastingMode.On : ShadowCastingMode.Off;
        Paint(renderer, color, glow);
    }
}
