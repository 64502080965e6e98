/*
 * Draws a fixed show scene straight through the desktop renderer, without game objects. Setup
 * creates the layer, adds it to the desktop host and ties its disposal to the application's
 * quitting event; the host then has DrawWorld for the 3D part and DrawScreen for the HUD. Nearly
 * all motion is computed afresh from Time.time, so a given time gives the same picture. Only the
 * trail carries state from one call to the next, and the meshes live until Dispose.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Desktop;
using Raylib_cs;

namespace Korvath.App;

using Color = Raylib_cs.Color;

/// <summary>
/// A small scene that shows the desktop backend at work: lit low-poly shapes on a ground, a character capsule with a
/// blob shadow and a trail, instanced coins, particles, and a HUD with 9-sliced panels, inline currency icons, bold
/// text, weapon icons and a radial fill. Drives itself from the engine clock, so screenshot runs are repeatable.
/// </summary>
internal sealed class BackendDemo : IDesktopLayer, IDisposable
{
    /// <summary>
    /// Generating a raylib mesh uploads it to the graphics card, so the window must be open before
    /// an instance is made. The shapes are one unit across and high, so the scales below read as
    /// sizes in world units.
    /// </summary>
    private readonly DesktopMesh _cube = DesktopMesh.FromRaylib(Raylib.GenMeshCube(1f, 1f, 1f));
    private readonly DesktopMesh _sphere = DesktopMesh.FromRaylib(Raylib.GenMeshSphere(0.5f, 8, 10));
    private readonly DesktopMesh _cylinder = DesktopMesh.FromRaylib(Raylib.GenMeshCylinder(0.5f, 1f, 10));
    private readonly DesktopMesh _cone = DesktopMesh.FromRaylib(Raylib.GenMeshCone(0.5f, 1f, 7));
    /// <summary>
    /// Refilled on each DrawWorld call rather than allocated anew.
    /// </summary>
    private readonly Matrix4x4[] _coins = new Matrix4x4[24];
    /// <summary>
    /// Newest point first; only the first _trailCount entries are filled.
    /// </summary>
    private readonly Vector3[] _trail = new Vector3[16];
    private int _trailCount;
    private float _trailTimer;

    public static void Setup(EngineHost host)
    {
        var demo = new BackendDemo();
        // Needs a current desktop host; audio, below, may be absent.
        DesktopHost.Current!.AddLayer(demo);
        Application.quitting += demo.Dispose;
        DesktopHost.Audio?.PlayMusic(0.35f);
    }

    /// <summary>
    /// Also advances the trail, so a second call in the same frame would count deltaTime twice.
    /// </summary>
    public void DrawWorld(DesktopRenderer r)
    {
        float t = Time.time;
        var camPos = new Vector3(0f, 13f, -13f);
        // A positive pitch tips the +Z view downwards: from height 13 at z = -13, 42 degrees meets
        // the ground near z = 1.4, amid the scene.
        var camRot = Quaternion.CreateFromYawPitchRoll(0f, 42f * MathF.PI / 180f, 0f);
        r.BeginWorld(camPos, camRot, 50f, 0.3f, 300f, WorldLighting.Default);

        // Ground and a path.
        r.DrawMesh(_cube, Matrix4x4.CreateScale(40f, 0.4f, 40f) * Matrix4x4.CreateTranslation(0f, -0.2f, 6f), new Color(112, 186, 92, 255), Vector3.Zero);
        // The ground's top lies at 0 (-0.2 + 0.2) and the path's at 0.01; level with each other,
        // the two surfaces would flicker.
        r.DrawMesh(_cube, Matrix4x4.CreateScale(3f, 0.42f, 40f) * Matrix4x4.CreateTranslation(0f, -0.2f, 6f), new Color(214, 190, 140, 255), Vector3.Zero);

        // A few buildings and props.
        r.DrawMesh(_cube, Matrix4x4.CreateScale(2.4f, 2f, 2.4f) * Matrix4x4.CreateTranslation(-4.5f, 1f, 4f), new Color(222, 120, 86, 255), Vector3.Zero);
        // The cone stands on its base, so y = 2 puts the roof on top of the walls, which reach
        // from 0 to 2.
        r.DrawMesh(_cone, Matrix4x4.CreateScale(3.8f, 1.4f, 3.8f) * Matrix4x4.CreateTranslation(-4.5f, 2f, 4f), new Color(150, 70, 60, 255), Vector3.Zero);
        r.DrawMesh(_cube, Matrix4x4.CreateScale(1.6f, 1.6f, 1.6f) * Matrix4x4.CreateFromYawPitchRoll(0.6f, 0f, 0f) * Matrix4x4.CreateTranslation(4.2f, 0.8f, 2.5f), new Color(120, 130, 150, 255), Vector3.Zero);
        r.DrawMesh(_sphere, Matrix4x4.CreateScale(1.6f) * Matrix4x4.CreateTranslation(3.5f, 0.8f, 7f), new Color(70, 130, 220, 255), Vector3.Zero);
        r.DrawMesh(_cylinder, Matrix4x4.CreateScale(1.2f, 2.2f, 1.2f) * Matrix4x4.CreateTranslation(-2.6f, 0f, 9f), new Color(246, 196, 64, 255), Vector3.Zero);
        for (int i = 0; i < 6; i++)
        {
            // Even trees stand left and odd ones right, 2.6 further back each time, from z = 1 to
            // z = 14.
            float x = i % 2 == 0 ? -6.5f : 6.5f, z = 1f + i * 2.6f;
            r.DrawMesh(_cylinder, Matrix4x4.CreateScale(0.35f, 1.2f, 0.35f) * Matrix4x4.CreateTranslation(x, 0f, z), new Color(130, 86, 52, 255), Vector3.Zero);
            // Starts 0.1 below the top of the 1.2 high trunk, so no gap shows.
            r.DrawMesh(_cone, Matrix4x4.CreateScale(1.8f, 2.4f, 1.8f) * Matrix4x4.CreateTranslation(x, 1.1f, z), new Color(52, 140, 74, 255), Vector3.Zero);
        }

        // The character walks a loop; the hit flash pulses its emission every two seconds.
        float a = t * 0.8f;
        // A circle of radius 2.2 around (0, 0, 3), one round in about 7.9 seconds (2 pi / 0.8).
        var feet = new Vector3(MathF.Sin(a) * 2.2f, 0f, 3f + MathF.Cos(a) * 2.2f);
        // Falls from 1 to 0 in the first quarter second of each two: 0.5 at 0.125 s, then held at
        // 0 by the Max.
        float flash = MathF.Max(0f, 1f - (t % 2f) * 4f);
        var body = new Color(60, 110, 230, 255);
        // The quarter turn makes the yaw follow the path: at a = 0 the character is at the far
        // point of the circle and moves along +X.
        var facing = Matrix4x4.CreateFromYawPitchRoll(a + MathF.PI / 2f, 0f, 0f);
        r.DrawBlobShadow(feet, 0.7f);
        // Scale, then turn, then move: row-vector matrices apply left to right. The cylinder spans
        // 0.45 to 1.35 above the feet, and the two spheres of radius 0.4 at its ends round it into
        // a capsule.
        r.DrawMesh(_cylinder, Matrix4x4.CreateScale(0.8f, 0.9f, 0.8f) * facing * Matrix4x4.CreateTranslation(feet + new Vector3(0f, 0.45f, 0f)), body, new Vector3(flash * 0.8f, flash * 0.2f, flash * 0.2f));
        r.DrawMesh(_sphere, Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(feet + new Vector3(0f, 0.45f, 0f)), body, Vector3.Zero);
        r.DrawMesh(_sphere, Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(feet + new Vector3(0f, 1.35f, 0f)), body, Vector3.Zero);
        r.DrawMesh(_sphere, Matrix4x4.CreateScale(0.62f) * Matrix4x4.CreateTranslation(feet + new Vector3(0f, 1.95f, 0f)), new Color(246, 206, 170, 255), Vector3.Zero);

        // Its trail, sampled every 0.05 s of game time.
        _trailTimer += Time.deltaTime;
        // The empty check gives the very first call a point at once.
        if (_trailTimer >= 0.05f || _trailCount == 0)
        {
            _trailTimer = 0f;
            // Shifts the points one place back, the oldest falling off the end; Array.Copy handles
            // the overlap correctly.
            Array.Copy(_trail, 0, _trail, 1, _trail.Length - 1);
            _trail[0] = feet + new Vector3(0f, 0.15f, 0f);
            _trailCount = Math.Min(_trailCount + 1, _trail.Length);
        }
        // The slice leaves out the unfilled entries, which would pull the strip to the world's
        // origin.
        r.DrawStrip(_trail.AsSpan(0, _trailCount), 0.35f, new Color(255, 255, 255, 170), new Color(255, 255, 255, 0));

        // A row of spinning coins shares one mesh and colour: one instanced call.
        for (int i = 0; i < _coins.Length; i++)
        {
            // Two rows of twelve: coin 13 is column 1 of row 1, at x = -4.7 and z = 12.9. Adding i
            // to the sine's angle makes the bobbing run along the row as a wave.
            var p = new Vector3(-5.75f + (i % 12) * 1.05f, 0.6f + 0.15f * MathF.Sin(t * 3f + i), 11.5f + (i / 12) * 1.4f);
            // Flattens the cylinder to a disc, stands it on its rim, then spins it about the
            // vertical. With the two rotations swapped it would only turn about its own axis.
            _coins[i] = Matrix4x4.CreateScale(0.6f, 0.12f, 0.6f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateRotationY(t * 2.5f + i * 0.3f) * Matrix4x4.CreateTranslation(p);
        }
        r.DrawMeshInstanced(_cylinder, _coins, new Color(250, 200, 50, 255), new Vector3(0.25f, 0.18f, 0.02f));

        // Sparkles above the yellow tower.
        for (int i = 0; i < 8; i++)
        {
            // Each sparkle's life runs from 0 to 1 in about 1.4 s, the eight staggered by an
            // eighth. At k = 0.5 it is 1.1 above its start, 0.35 in size and half transparent.
            float k = (t * 0.7f + i / 8f) % 1f;
            var p = new Vector3(-2.6f + MathF.Cos(i * 0.8f) * 0.8f * k, 2.4f + k * 2.2f, 9f + MathF.Sin(i * 0.8f) * 0.8f * k);
            r.DrawBillboard(p, 0.5f * (1f - k) + 0.1f, new Color((byte)255, (byte)236, (byte)140, (byte)(255 * (1f - k))));
        }
        r.EndWorld();
    }

    /// <summary>
    /// Here y grows upwards from the bottom edge, a sprite is placed by its lower left corner and
    /// text by its top. The smaller of the two window ratios is the scale, so the layout fits both
    /// ways: 540 by 1920 gives 0.5.
    /// </summary>
    public void DrawScreen(DesktopRenderer r)
    {
        float w = Screen.width, h = Screen.height;
        // The HUD is laid out on the 1080x1920 reference and scaled to the window.
        float s = MathF.Min(w / 1080f, h / 1920f);

        // Currency bar.
        float barH = 120f * s, top = h - 40f * s;
        r.DrawSprite("PanelDark", 30f * s, top - barH, w - 60f * s, barH, Color.White, s);
        float x = 60f * s, y = top - barH + 18f * s;
        float icon = 84f * s, size = 60f * s;
        // Moves on by the width actually drawn, so a longer amount pushes the next currency along.
        x += DrawAmount(r, "Coin", "120", x, y, icon, size) + 40f * s;
        x += DrawAmount(r, "Ruby", "35", x, y, icon, size) + 40f * s;
        x += DrawAmount(r, "Wood", "1.2K", x, y, icon, size) + 40f * s;
        DrawAmount(r, "Stone", "48", x, y, icon, size);

        // Title card with mixed runs: an inline icon, plain text and a bold word.
        float cardW = 760f * s, cardH = 150f * s, cardX = (w - cardW) * 0.5f, cardY = top - barH - 40f * s - cardH;
        r.DrawSprite("Panel", cardX, cardY, cardW, cardH, Color.White, s);
        float tx = cardX + 40f * s, ty = cardY + cardH - 38f * s;
        float ts = 64f * s;
        r.DrawSprite("Coin", tx, ty - ts * 1.05f, ts * 1.1f, ts * 1.1f, Color.White);
        tx += ts * 1.15f;
        tx += r.DrawText("120  ", tx, ty, ts, new Color(60, 50, 40, 255));
        r.DrawText("Korvath", tx, ty, ts, new Color(210, 60, 40, 255), bold: true);

        // Weapon icons and an unknown sprite name (a placeholder with initials).
        string[] weapons = ["Pistol", "Rifle", "Shotgun", "Axe", "DefaultBazooka", "Flamethrower"];
        // Centres the row: at scale 1 it is 6 * 150 + 5 * 16 = 980 wide, which leaves 50 on either
        // side of 1080.
        float slot = 150f * s, gap = 16f * s, rowX = (w - (weapons.Length * slot + (weapons.Length - 1) * gap)) * 0.5f, rowY = 330f * s;
        for (int i = 0; i < weapons.Length; i++)
        {
            float sx = rowX + i * (slot + gap);
            r.DrawSprite("Button", sx, rowY, slot, slot, new Color(255, 255, 255, 230), s * 0.8f);
            r.DrawSprite(weapons[i], sx + slot * 0.1f, rowY + slot * 0.12f, slot * 0.8f, slot * 0.8f, Color.White);
        }

        // Buttons: a green price button and a radial cooldown.
        float bw = 520f * s, bh = 150f * s, bx = (w - bw) * 0.5f, by = 120f * s;
        r.DrawSprite("ButtonGreen", bx, by, bw, bh, Color.White, s);
        float label = 62f * s;
        // Icon, gap and text are centred as one. The text, size and weight measured here must
        // match those of the draw below, or the label sits off centre.
        float lw = label * 1.1f + 12f * s + r.Fonts.Measure("250  UPGRADE", label, bold: true);
        float lx = bx + (bw - lw) * 0.5f, ly = by + bh * 0.5f + label * 0.62f;
        r.DrawSprite("Ruby", lx, ly - label * 1.1f, label * 1.1f, label * 1.1f, Color.White);
        r.DrawText("250  UPGRADE", lx + label * 1.1f + 12f * s, ly, label, Color.White, bold: true);

        float cd = 130f * s, cx = bx + bw + 40f * s;
        r.DrawSprite("Circle", cx, by + (bh - cd) * 0.5f, cd, cd, new Color(0, 0, 0, 120));
        // The fraction goes from 0 to 1 every four seconds, then starts over.
        r.DrawRadialFill("Circle", cx, by + (bh - cd) * 0.5f, cd, cd, (Time.time * 0.25f) % 1f, 0f, true, new Color(255, 210, 60, 255));

        // A clipped list: the mask cuts the lower row in half.
        r.PushClip(30f * s, 520f * s, 260f * s, 180f * s);
        // At scale 1 the clip spans y 520 to 700 and the rows, 90 high, start at 620, 520 and 420:
        // the first loses its top 10, the second shows whole and the third lies below the clip.
        for (int i = 0; i < 3; i++)
            r.DrawSprite("ButtonBlue", 40f * s, 620f * s - i * 100f * s, 240f * s, 90f * s, Color.White, s * 0.6f);
        // Pairs with PushClip, so that later drawing isn't cut to the list's area.
        r.PopClip();
    }

    /// <summary>
    /// Called through Application.quitting, which Setup subscribes to; the layer can't draw
    /// afterwards, as its meshes are gone.
    /// </summary>
    public void Dispose()
    {
        _cube.Dispose();
        _sphere.Dispose();
        _cylinder.Dispose();
        _cone.Dispose();
    }

    /// <summary>
    /// Draws a currency icon with its amount to the right and returns the width of both, gap
    /// included, for the caller to place the next one.
    /// </summary>
    private static float DrawAmount(DesktopRenderer r, string currency, string amount, float x, float y, float icon, float size)
    {
        r.DrawSprite(currency, x, y, icon, icon, Color.White);
        // Text hangs from its top, so it starts 0.62 of its size above the icon's middle to look
        // centred.
        float w = r.DrawText(amount, x + icon + 8f, y + icon * 0.5f + size * 0.62f, size, Color.White, bold: true);
        return icon + 8f + w;
    }
}
