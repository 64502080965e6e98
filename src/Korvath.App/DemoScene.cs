/*
 * Fills an empty engine scene with a small animated display for the window. Build creates the 3D
 * objects through Shape, sets up a second camera for the preview gem, and passes that camera to
 * BuildHud, which assembles the interface from Panel, Label and Element. Nothing moves during the
 * build: DemoMotion and DemoDial are components left on the created objects, and their Update
 * methods derive each pose and fill from Time.time. Build gives DemoMotion its references to the
 * coins, the gem and the audio source.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Audio;
using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;

namespace Korvath.App;

/// <summary>
/// The scene the window shows until the game's boot exists: a ground with a path, a few lit low-poly shapes, a
/// character capsule with a blob shadow and a trail, spinning coins (drawn instanced), sparkles, and a HUD with
/// 9-sliced panels, rich text with inline currency icons, weapon icons and a radial fill. Built from engine objects
/// only, so it exercises the same drawing path as the game.
/// </summary>
internal static class DemoScene
{
    public static void Build(EngineHost host)
    {
        _ = host;
        RenderSettings.ambientLight = new Color(0.36f, 0.39f, 0.47f, 1f);

        // F5 opens the framework's sample popup (debug key).
        new GameObject("SamplePopupKey").AddComponent<OlvoStudio.UIElements.SamplePopupKey>();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 50f;
        cam.transform.position = new Vector3(0f, 13f, -13f);
        // A positive pitch tips the view down. From height 13 at z = -13, the centre ray drops 13
        // over 13 / tan 42° ≈ 14.4 units and meets the ground near z = 1.4, just before the hero's
        // circle.
        cam.transform.rotation = Quaternion.CreateFromYawPitchRoll(0f, 42f * MathF.PI / 180f, 0f);

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.95f, 0.85f, 1f);
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(-0.6f, 1.0f, 0f);

        Shape(PrimitiveType.Cube, new Vector3(0f, -0.2f, 6f), new Vector3(40f, 0.4f, 40f), new Color(0.44f, 0.73f, 0.36f, 1f));
        // The path is as thick as the ground but centred 0.01 higher, so their top faces never
        // share a plane. At equal heights the two colours would flicker through each other.
        Shape(PrimitiveType.Cube, new Vector3(0f, -0.19f, 6f), new Vector3(3f, 0.4f, 40f), new Color(0.84f, 0.75f, 0.55f, 1f));
        Shape(PrimitiveType.Cube, new Vector3(-4.5f, 1f, 4f), new Vector3(2.4f, 2f, 2.4f), new Color(0.87f, 0.47f, 0.34f, 1f));
        Shape(PrimitiveType.Cube, new Vector3(4.2f, 0.8f, 2.5f), new Vector3(1.6f, 1.6f, 1.6f), new Color(0.47f, 0.51f, 0.59f, 1f)).transform.rotation =
            Quaternion.CreateFromYawPitchRoll(0.6f, 0f, 0f);
        Shape(PrimitiveType.Sphere, new Vector3(3.5f, 0.8f, 7f), new Vector3(1.6f), new Color(0.27f, 0.51f, 0.86f, 1f));
        Shape(PrimitiveType.Cylinder, new Vector3(-2.6f, 1.1f, 9f), new Vector3(1.2f, 1.1f, 1.2f), new Color(0.96f, 0.77f, 0.25f, 1f));
        for (int i = 0; i < 6; i++)
        {
            // Even indices go left and odd ones right, while z grows on every step: the trees
            // stand at z = 1, 3.6, 6.2 and so on to 14, staggered across the path.
            float x = i % 2 == 0 ? -6.5f : 6.5f, z = 1f + i * 2.6f;
            Shape(PrimitiveType.Cylinder, new Vector3(x, 0.6f, z), new Vector3(0.35f, 0.6f, 0.35f), new Color(0.51f, 0.34f, 0.2f, 1f));
            Shape(PrimitiveType.Sphere, new Vector3(x, 1.9f, z), new Vector3(1.7f, 2f, 1.7f), new Color(0.2f, 0.55f, 0.29f, 1f));
        }

        // This position only lasts until DemoMotion's first Update, which overwrites it with a
        // point on the hero's circle.
        var hero = Shape(PrimitiveType.Capsule, new Vector3(0f, 1f, 3f), new Vector3(0.9f, 1f, 0.9f), new Color(0.24f, 0.43f, 0.9f, 1f));
        hero.name = "Hero";
        var head = Shape(PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.6f), new Color(0.96f, 0.8f, 0.66f, 1f));
        head.transform.SetParent(hero.transform, false);
        // Set after parenting, so it is an offset from the hero: 1.15 above a centre at height 1
        // puts the head at 2.15.
        head.transform.localPosition = new Vector3(0f, 1.15f, 0f);
        var feet = new GameObject("Feet");
        feet.transform.SetParent(hero.transform, false);
        // The trail hangs on this child rather than on the hero so that it is drawn near the
        // ground, at 1 - 0.9 = 0.1, instead of at the capsule's centre.
        feet.transform.localPosition = new Vector3(0f, -0.9f, 0f);
        var trail = feet.AddComponent<TrailRenderer>();
        trail.time = 0.8f;
        trail.startWidth = 0.25f;
        trail.startColor = new Color(1f, 1f, 1f, 0.7f);
        trail.endColor = new Color(1f, 1f, 1f, 0f);

        var coins = new GameObject("Coins");
        for (int i = 0; i < 24; i++)
        {
            // The remainder picks the column and the whole division the row, giving two rows of
            // twelve. Coin 13 is column 1, row 1: x = -5.75 + 1.05 = -4.7 and z = 11.5 + 1.4 =
            // 12.9.
            var coin = Shape(PrimitiveType.Cylinder, new Vector3(-5.75f + (i % 12) * 1.05f, 0.7f, 11.5f + (i / 12) * 1.4f), new Vector3(0.6f, 0.06f, 0.6f), new Color(0.98f, 0.78f, 0.2f, 1f));
            // DemoMotion spins the children of this parent by index, so anything else parented
            // here would spin as well.
            coin.transform.SetParent(coins.transform, true);
        }

        // A price tag over the blue box (a sprite renderer) and a dashed boundary line (a line renderer).
        var tag = new GameObject("PriceTag");
        tag.transform.position = new Vector3(4.2f, 2.6f, 2.5f);
        // The same pitch as the main camera, which keeps the flat sprite parallel to the view
        // instead of foreshortened.
        tag.transform.rotation = Quaternion.CreateFromYawPitchRoll(0f, 42f * MathF.PI / 180f, 0f);
        var tagRenderer = tag.AddComponent<SpriteRenderer>();
        tagRenderer.sprite = Sprites.Get("Ruby");
        tag.transform.localScale = new Vector3(1.2f);
        var fence = new GameObject("Fence").AddComponent<LineRenderer>();
        fence.positionCount = 4;
        // Four corners around the box at (4.2, 2.5), matching positionCount; loop joins the last
        // to the first. The height of 0.05 keeps the line clear of the ground's top at 0.
        fence.SetPositions([new Vector3(2.5f, 0.05f, 0.8f), new Vector3(6f, 0.05f, 0.8f), new Vector3(6f, 0.05f, 4.2f), new Vector3(2.5f, 0.05f, 4.2f)]);
        fence.loop = true;
        fence.startWidth = 0.12f;
        fence.startColor = fence.endColor = new Color(1f, 1f, 1f, 0.8f);

        var sparkles = new GameObject("Sparkles");
        sparkles.transform.position = new Vector3(-2.6f, 2.4f, 9f);
        var ps = sparkles.AddComponent<ParticleSystem>();
        ps.main.startLifetime = 1.2f;
        ps.main.startSpeed = 1.5f;
        ps.main.startSize = 0.35f;
        ps.main.startColor = new Color(1f, 0.92f, 0.55f, 1f);
        ps.emission.rateOverTime = 12f;
        ps.Play();

        // A turning gem seen by its own camera, shown inside the HUD through a UI camera viewport. The shipped
        // settings may not name the viewport layer yet; the last layer stands in.
        int previewLayer = LayerMask.NameToLayer(UICameraViewport.LayerName);
        if (previewLayer < 0)
            previewLayer = 31;
        var gem = Shape(PrimitiveType.Sphere, new Vector3(100f, 0f, 0f), new Vector3(1.4f, 2f, 1.4f), new Color(0.9f, 0.16f, 0.3f, 1f));
        gem.layer = previewLayer;
        gem.name = "PreviewGem";
        var previewCam = new GameObject("PreviewCamera");
        var pc = previewCam.AddComponent<Camera>();
        // Only the preview layer's bit is set, and the main camera below gets the complement, so
        // the gem appears in the viewport alone. With layer 31 the masks are 0x80000000 and
        // 0x7FFFFFFF. The gem's layer and both masks must change together.
        pc.cullingMask = 1 << previewLayer;
        pc.fieldOfView = 35f;
        previewCam.transform.position = new Vector3(100f, 0.6f, -4f);
        // A pitch of 0.15 radians from 0.6 up and 4 back drops about 0.6 over that distance, which
        // aims the camera at the gem's centre.
        previewCam.transform.rotation = Quaternion.CreateFromYawPitchRoll(0f, 0.15f, 0f);
        cam.GetComponent<Camera>()!.cullingMask = ~(1 << previewLayer);

        var music = cam.AddComponent<AudioSource>();
        music.clip = AudioClip.Get("Default");
        music.loop = true;
        music.volume = 0.35f;
        music.Play();

        var motion = hero.AddComponent<DemoMotion>();
        motion.Coins = coins.transform;
        // The hit sound shares the source that loops the music, so changes to this source can
        // affect both.
        motion.Sound = music;
        BuildHud(pc);
        motion.Gem = gem.transform;
    }

    /// <summary>
    /// Position is written while the object has no parent, so it is a world position; callers that
    /// parent the result afterwards choose whether to keep it. The primitive must carry a
    /// MeshRenderer, or setting the colour throws.
    /// </summary>
    private static GameObject Shape(PrimitiveType type, Vector3 position, Vector3 scale, Color color)
    {
        var go = Primitives.Create(type);
        go.transform.position = position;
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.material.color = color;
        return go;
    }

    private static void BuildHud(Camera preview)
    {
        var canvasGo = new GameObject("HUD");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;

        var bar = Panel(canvasGo, "PanelDark", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -100f), new Vector2(-60f, 120f));
        Label(bar, "<sprite name=Coin>120   <sprite name=Ruby>35   <sprite name=Wood>1.2K   <sprite name=Stone>48", 56f, Color.white, new Vector2(0f, 0f));

        var card = Panel(canvasGo, "Panel", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(760f, 150f));
        Label(card, "<sprite name=Coin>120  <b><color=#D23C28>Korvath</color></b>", 64f, new Color(0.24f, 0.2f, 0.16f, 1f), Vector2.Zero);

        string[] weapons = ["Pistol", "Rifle", "Shotgun", "Axe", "DefaultBazooka", "Flamethrower"];
        for (int i = 0; i < weapons.Length; i++)
        {
            // 2.5 is half of the last index, 5, which centres the row: offsets run from -415 to
            // 415, and a step of 166 leaves 16 between slots 150 wide. Another number of weapons
            // needs another midpoint.
            var slot = Panel(canvasGo, "Button", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2((i - 2.5f) * 166f, 405f), new Vector2(150f, 150f));
            var icon = Element(slot, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(120f, 120f)).gameObject.AddComponent<Image>();
            icon.spriteName = weapons[i];
        }

        var button = Panel(canvasGo, "ButtonGreen", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-60f, 195f), new Vector2(520f, 150f));
        // Label sets an outline colour but no width, so the width is set here on the Text it
        // returns.
        Label(button, "<sprite name=Ruby> <b>250  UPGRADE</b>", 62f, Color.white, Vector2.Zero).outlineWidth = 0.25f;

        var dial = Element(canvasGo, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(320f, 195f), new Vector2(130f, 130f));
        var back = dial.gameObject.AddComponent<Image>();
        back.spriteName = "Circle";
        back.color = new Color(0f, 0f, 0f, 0.45f);
        // Anchors at opposite corners with zero size make the fill cover the dial exactly. Its
        // amount is not set here; DemoDial writes it each frame and needs the Image on this same
        // object.
        var fillRt = Element(dial, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fill = fillRt.gameObject.AddComponent<Image>();
        fill.spriteName = "Circle";
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = (int)Image.Origin360.Top;
        fill.color = new Color(1f, 0.82f, 0.24f, 1f);
        fillRt.gameObject.AddComponent<DemoDial>();

        var frame = Panel(canvasGo, "PanelDark", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-170f, 640f), new Vector2(240f, 250f));
        // Stretched over the frame and 24 smaller each way, leaving a border of 12 per side: 216
        // by 226 inside 240 by 250.
        var view = Element(frame, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-24f, -24f));
        view.gameObject.AddComponent<UICameraViewport>().targetCamera = preview;

        // A masked list: the mask cuts the lowest row in half.
        var mask = Element(canvasGo, Vector2.Zero, Vector2.Zero, new Vector2(170f, 640f), new Vector2(260f, 250f));
        mask.gameObject.AddComponent<RectMask2D>();
        for (int i = 0; i < 3; i++)
        {
            // Rows are 90 high at a step of 100. The third is centred at -255 and spans -210 to
            // -300, while the mask ends at -250, so 40 of its 90 units show.
            var row = Panel(mask.gameObject, "ButtonBlue", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -55f - i * 100f), new Vector2(240f, 90f));
            Label(row, "Row " + (i + 1), 44f, Color.white, Vector2.Zero);
        }
    }

    private static RectTransform Element(Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) =>
        Element(parent.gameObject, anchorMin, anchorMax, position, size);

    /// <summary>
    /// The meaning of size depends on the anchors. Where they coincide it is the element's own
    /// size; where they differ it is added to the parent's span, so the top bar's -60 means 60
    /// narrower than the canvas.
    /// </summary>
    private static RectTransform Element(GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject("element");
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    private static GameObject Panel(GameObject parent, string sprite, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rt = Element(parent, anchorMin, anchorMax, position, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.spriteName = sprite;
        image.type = Image.Type.Sliced;
        return rt.gameObject;
    }

    private static Text Label(GameObject parent, string text, float size, Color color, Vector2 offset)
    {
        // Fills the parent with 20 of margin at the left and right; offset shifts the whole text
        // box.
        var rt = Element(parent, Vector2.Zero, Vector2.One, offset, new Vector2(-40f, 0f));
        var label = rt.gameObject.AddComponent<Text>();
        label.fontSize = size;
        label.color = color;
        label.alignment = TextAlignment.Center;
        label.text = text;
        label.outlineColor = new Color(0.1f, 0.35f, 0.12f, 1f);
        return label;
    }
}

/// <summary>Walks the demo hero in a loop, pulses its hit flash and spins the coins.</summary>
internal sealed class DemoMotion : Behaviour
{
    private static readonly int Emission = Shader.PropertyToID("_EmissionColor");
    /// <summary>
    /// Kept for the component's lifetime and refilled every frame, which avoids allocating a new
    /// block per Update.
    /// </summary>
    private readonly MaterialPropertyBlock _block = new();

    public Transform? Coins { get; set; }

    /// <summary>The preview gem turned in the UI viewport.</summary>
    public Transform? Gem { get; set; }

    /// <summary>Source of the hit sound played with each flash.</summary>
    public AudioSource? Sound { get; set; }

    protected override void Update()
    {
        float t = Time.time, a = t * 0.8f;
        // A circle of radius 2.2 around (0, 3), one lap in 2π / 0.8 ≈ 7.9 s. The direction of
        // travel is (cos a, -sin a), which is the forward direction for a yaw of a + π/2, so the
        // two lines must keep the same angle.
        transform.position = new Vector3(MathF.Sin(a) * 2.2f, 1f, 3f + MathF.Cos(a) * 2.2f);
        transform.rotation = Quaternion.CreateFromYawPitchRoll(a + MathF.PI / 2f, 0f, 0f);
        // Starts at 1 every two seconds and reaches 0 after a quarter second: 0.1 s in, it is 1 -
        // 0.4 = 0.6. Max holds it at 0 for the rest of the cycle.
        float flash = MathF.Max(0f, 1f - (t % 2f) * 4f);
        // True only on the frame that has just crossed a multiple of two seconds. With a 0.016 s
        // frame, t = 4.01 leaves 0.01 and plays; the next frame leaves 0.026 and does not. A delta
        // of zero never plays, and the frame count keeps the start of the run silent.
        if (t % 2f < Time.deltaTime && Time.frameCount > 1)
            Sound?.PlayOneShot(AudioClip.Get("IronHit"), 0.6f);
        _block.SetColor(Emission, new Color(flash * 0.8f, flash * 0.2f, flash * 0.2f, 1f));
        // The override belongs to this renderer, so the flash leaves the body colour set by Shape
        // alone. It is applied every frame, also at zero, because that is what returns the glow to
        // black.
        GetComponent<MeshRenderer>()!.SetPropertyBlock(_block);
        if (Gem is not null)
            Gem.rotation = Quaternion.CreateFromYawPitchRoll(t * 1.5f, 0.3f, 0f);
        // The quarter-turn pitch stands the flat cylinders on edge, and 0.3 radians more yaw per
        // index makes the spin run along the rows as a wave.
        if (Coins is not null)
            for (int i = 0; i < Coins.childCount; i++)
                Coins.GetChild(i).rotation = Quaternion.CreateFromYawPitchRoll(t * 2.5f + i * 0.3f, MathF.PI / 2f, 0f);
    }
}

/// <summary>Turns the demo dial's radial fill once every four seconds.</summary>
internal sealed class DemoDial : Behaviour
{
    /// <summary>
    /// The remainder wraps the fill: at 5 s, 1.25 becomes 0.25. It drops from just under 1 back to
    /// 0.
    /// </summary>
    protected override void Update() => GetComponent<Image>()!.fillAmount = Time.time * 0.25f % 1f;
}
