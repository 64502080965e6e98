/*
 * Builds a fixed list of named sprites from constant tables and paints them with CPU shape fills
 * into one image. The list behind All is made on first use; Layout packs its sizes into
 * rectangles, and Paint then takes such a layout and draws each sprite into its own rectangle.
 * PaintOne picks a painter by kind, and the badge, icon, weapon and utility painters pick a
 * drawing by name, so a name must be spelled alike in the tables and in the switch cases. Later
 * shapes cover or erase earlier ones, which makes the order of fills within a drawing part of its
 * look.
 */
using System.Numerics;
using Raylib_cs;

namespace Korvath.Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>What a procedural sprite is, which decides how it is painted and whether it stretches.</summary>
public enum ProceduralSpriteKind
{
    /// <summary>A square icon drawn inline in texts and on buttons (currencies).</summary>
    Badge,
    /// <summary>A rounded rectangle meant for 9-slice stretching.</summary>
    Button,
    /// <summary>A weapon silhouette on a transparent background.</summary>
    WeaponIcon,
    /// <summary>A plain shape used by the backend itself (white quad, disc, soft shadow).</summary>
    Utility,
    /// <summary>A pictogram on a transparent background (hand, gear, check mark, arrows), drawn in its own colours.</summary>
    Icon,
}

/// <summary>One entry of the procedural sprite set: name, size in pixels, kind, base colour and 9-slice border.</summary>
public sealed record ProceduralSprite(string Name, int Width, int Height, ProceduralSpriteKind Kind, Color Color, int Border = 0);

/// <summary>
/// The named sprites the desktop paints at start-up instead of shipping image files: one badge per currency name
/// (the text sprite set of "&lt;sprite name=Coin&gt;"), rounded-rectangle buttons and panels in a few colours,
/// weapon icons, pictograms (the guides' arrow, a hand, a gear, a check mark, arrows), and utility shapes. <see cref="Paint"/> draws them into a <see cref="PixelCanvas"/> laid out by
/// <see cref="SpriteAtlasLayout"/>; the atlas is then uploaded as one texture.
/// </summary>
public static class ProceduralSprites
{
    public const int BadgeSize = 96;
    public const int ButtonSize = 96;
    /// <summary>
    /// A third of ButtonSize, so 9-slice stretching keeps a 32-pixel middle band. PaintOne derives
    /// the corner radius from it as 32 * 0.75 = 24, which keeps the curved corners inside the part
    /// that is not stretched.
    /// </summary>
    public const int ButtonBorder = 32;
    public const int IconSize = 128;

    /// <summary>Currency names in enumeration order; the index is the "&lt;sprite=N&gt;" number of the default set.</summary>
    [ProcessWide("constant table: written only by its initialiser")]
    public static readonly string[] CurrencyNames =
    [
        "Coin", "Wood", "Stone", "Ruby", "Bolt", "Engine", "Anchor", "Rudder", "MilitaryTag", "Ticket", "Rewarded",
    ];

    /// <summary>
    /// Pictograms for guides and buttons: the guide's arrow (pointing up, bevelled, white to take a tint), a pointing hand (finger up),
    /// a gear, a check mark, and arrows to the left and right.
    /// </summary>
    [ProcessWide("constant table: written only by its initialiser")]
    public static readonly string[] IconNames =
    [
        "GuideArrow", "IconHand", "IconGear", "IconCheck", "IconArrowLeft", "IconArrowRight",
    ];

    /// <summary>
    /// PaintWeapon chooses the silhouette by these exact strings. A name it does not mention still
    /// gets a picture: the long gun with a barrel end of 0.92 and no extras.
    /// </summary>
    [ProcessWide("constant table: written only by its initialiser")]
    public static readonly string[] WeaponNames =
    [
        "Pistol", "Smg", "Rifle", "Shotgun", "Sniper", "BurstRifle", "Deagle", "Wrap", "Machette", "Kukri", "Axe",
        "PolygonPistol", "SpecialWeapon1", "SpecialWeapon2", "SpecialAxe", "IronManTurret", "IronManBlade", "DefaultBazooka",
    ];

    /// <summary>
    /// Each entry becomes one 96x96 sprite with the same shape and border; only the colour differs.
    /// PanelDark is the one entry with an alpha below 255, and Shade keeps that alpha for its lower
    /// layer.
    /// </summary>
    [ProcessWide("constant table: written only by its initialiser")]
    private static readonly (string Name, Color Color)[] ButtonColors =
    [
        ("Button", new Color(250, 250, 250, 255)),
        ("ButtonGreen", new Color(76, 190, 84, 255)),
        ("ButtonBlue", new Color(58, 140, 230, 255)),
        ("ButtonYellow", new Color(250, 196, 46, 255)),
        ("ButtonRed", new Color(226, 72, 64, 255)),
        ("ButtonGrey", new Color(150, 156, 166, 255)),
        // A price the player cannot pay yet: dark and unsaturated, so its red digits stand out and it reads as "not yet".
        ("ButtonMuted", new Color(84, 90, 104, 255)),
        ("Panel", new Color(246, 238, 222, 255)),
        ("PanelDark", new Color(40, 46, 60, 235)),
    ];

    /// <summary>
    /// Null until All is first read. Building on demand also matters for initialisation order:
    /// static fields are set from top to bottom, and Build needs IconWhite, which is declared
    /// further down and would still be transparent black if the list were built right here.
    /// </summary>
    [ProcessWide("built once from the constant tables above; the same sprites in every host")]
    private static List<ProceduralSprite>? _all;

    /// <summary>Every sprite of the set, in a fixed order.</summary>
    public static IReadOnlyList<ProceduralSprite> All => _all ??= Build();

    /// <summary>Two-letter initials of a sprite name, shown on the placeholder of a name the set lacks ("MilitaryTag" → "MT").</summary>
    public static string Initials(string name)
    {
        // Null and empty names leave here, so the code below can rely on at least one character.
        if (string.IsNullOrEmpty(name))
            return "?";
        Span<char> buf = stackalloc char[2];
        int n = 0;
        for (int i = 0; i < name.Length && n < 2; i++)
        {
            char c = name[i];
            bool start = i == 0 || char.IsUpper(c) && !char.IsUpper(name[i - 1]) || char.IsLetterOrDigit(c) && !char.IsLetterOrDigit(name[i - 1]);
            if (start && char.IsLetterOrDigit(c))
                buf[n++] = char.ToUpperInvariant(c);
        }
        // A one-word name has a single initial, so its second character is added in lower case:
        // "Coin" becomes "Co". A one-letter name keeps just its initial.
        if (n == 1 && name.Length > 1 && char.IsLetter(name[1]))
            buf[n++] = char.ToLowerInvariant(name[1]);
        // n is still 0 when the name holds no letter or digit, as in "--", and the question mark
        // stands in.
        return n == 0 ? "?" : new string(buf[..n]);
    }

    /// <summary>
    /// Hands the sizes to the packer in the order of All. The input comes only from constant
    /// tables; the result is what Paint expects, since Paint looks the rectangles up by sprite
    /// name.
    /// </summary>
    public static SpriteAtlasLayout Layout()
    {
        var all = All;
        var sizes = new (string, int, int)[all.Count];
        for (int i = 0; i < all.Count; i++)
            sizes[i] = (all[i].Name, all[i].Width, all[i].Height);
        return SpriteAtlasLayout.Pack(sizes);
    }

    /// <summary>Paints every sprite into a canvas the size of <paramref name="layout"/>.</summary>
    public static PixelCanvas Paint(SpriteAtlasLayout layout)
    {
        // A new canvas is all zero bytes, that is, transparent. The painters depend on this,
        // because they blend over what is there and leave the uncovered part of a cell alone.
        var canvas = new PixelCanvas(layout.Width, layout.Height);
        // A sprite whose name the layout lacks is skipped without an error, so its picture is
        // simply absent from the canvas.
        foreach (var sprite in All)
            if (layout.TryGet(sprite.Name, out var r))
                PaintOne(canvas, sprite, r);
        return canvas;
    }

    /// <summary>
    /// Currencies are added first, so a currency has the same index here as in CurrencyNames:
    /// "Coin" is 0, "Rewarded" is 10, and "Button" follows at 11. Only buttons and panels pass a
    /// border; the other sprites keep the default 0.
    /// </summary>
    private static List<ProceduralSprite> Build()
    {
        var list = new List<ProceduralSprite>();
        foreach (var name in CurrencyNames)
            list.Add(new ProceduralSprite(name, BadgeSize, BadgeSize, ProceduralSpriteKind.Badge, BadgeColor(name)));
        foreach (var (name, color) in ButtonColors)
            list.Add(new ProceduralSprite(name, ButtonSize, ButtonSize, ProceduralSpriteKind.Button, color, ButtonBorder));
        foreach (var name in WeaponNames)
            list.Add(new ProceduralSprite(name, IconSize, IconSize, ProceduralSpriteKind.WeaponIcon, new Color(60, 64, 74, 255)));
        foreach (var name in IconNames)
            list.Add(new ProceduralSprite(name, IconSize, IconSize, ProceduralSpriteKind.Icon, IconWhite));
        // PaintUtility uses its own literal colours for these four, so changing a colour here
        // alters the list entry but not the painted pixels.
        list.Add(new ProceduralSprite("White", 8, 8, ProceduralSpriteKind.Utility, Color.White));
        list.Add(new ProceduralSprite("Circle", 128, 128, ProceduralSpriteKind.Utility, Color.White));
        list.Add(new ProceduralSprite("Shadow", 64, 64, ProceduralSpriteKind.Utility, Color.Black));
        list.Add(new ProceduralSprite("Particle", 32, 32, ProceduralSpriteKind.Utility, Color.White));
        return list;
    }

    /// <summary>
    /// "Rewarded" has no case of its own and takes the green of the last arm, as would a currency
    /// added to the table without a colour.
    /// </summary>
    private static Color BadgeColor(string name) => name switch
    {
        "Coin" => new Color(250, 196, 46, 255),
        "Wood" => new Color(170, 110, 58, 255),
        "Stone" => new Color(150, 156, 166, 255),
        "Ruby" => new Color(226, 40, 76, 255),
        "Bolt" => new Color(120, 150, 180, 255),
        "Engine" => new Color(90, 96, 110, 255),
        "Anchor" => new Color(60, 96, 160, 255),
        "Rudder" => new Color(150, 92, 48, 255),
        "MilitaryTag" => new Color(176, 184, 190, 255),
        "Ticket" => new Color(246, 140, 40, 255),
        _ => new Color(76, 190, 84, 255),
    };

    /// <summary>Pictograms are white, so they take the image's tint (the guide's arrow is tinted where it is used).</summary>
    private static readonly Color IconWhite = new(250, 250, 252, 255);

    /// <summary>
    /// Scales the three colour channels and keeps alpha. The clamp stops a factor above 1 from
    /// wrapping round in the byte cast, and the cast drops the fraction: 196 * 0.62 = 121.52
    /// becomes 121.
    /// </summary>
    private static Color Shade(Color c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0f, 255f), (byte)Math.Clamp(c.G * f, 0f, 255f), (byte)Math.Clamp(c.B * f, 0f, 255f), c.A);

    /// <summary>
    /// Moves each channel the fraction t of the way to 255 and keeps alpha: 60 with t = 0.45 gives
    /// 60 + 87.75, stored as 147. There is no clamp, so t must stay within 0 to 1.
    /// </summary>
    private static Color Lighten(Color c, float t) =>
        new((byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);

    private static void PaintOne(PixelCanvas c, ProceduralSprite s, AtlasRect r)
    {
        switch (s.Kind)
        {
            case ProceduralSpriteKind.Badge:
                PaintBadge(c, s, r);
                break;
            case ProceduralSpriteKind.Button:
                {
                    float rad = ButtonBorder * 0.75f;
                    // Three layers, back to front. The darker slab starts 4 pixels down, so it
                    // stays hidden behind the face at the top, while the face ends 6 pixels above
                    // the bottom and leaves a dark lip there. In a 96-pixel cell the face covers
                    // rows 0 to 90.
                    c.FillRoundedRect(r.X, r.Y + 4, r.X + r.Width, r.Y + r.Height, rad, Shade(s.Color, 0.7f));
                    c.FillRoundedRect(r.X, r.Y, r.X + r.Width, r.Y + r.Height - 6, rad, s.Color);
                    // A faint white sheen, alpha 40 or about 16 percent, over the upper part of
                    // the face, from 5 to about 40 pixels down. It has to come last, because the
                    // opaque face would hide it.
                    c.FillRoundedRect(r.X + 6, r.Y + 5, r.X + r.Width - 6, r.Y + r.Height * 0.42f, rad * 0.6f, new Color((byte)255, (byte)255, (byte)255, (byte)40));
                    break;
                }
            case ProceduralSpriteKind.WeaponIcon:
                PaintWeapon(c, s, r);
                break;
            case ProceduralSpriteKind.Icon:
                PaintIcon(c, s, r);
                break;
            default:
                PaintUtility(c, s, r);
                break;
        }
    }

    private static void PaintUtility(PixelCanvas c, ProceduralSprite s, AtlasRect r)
    {
        float cx = r.X + r.Width * 0.5f, cy = r.Y + r.Height * 0.5f;
        switch (s.Name)
        {
            case "White":
                // The canvas tests points inside each pixel, at 1/8, 3/8, 5/8 and 7/8, so a
                // rectangle with whole-number edges fills its cell fully and does not touch the
                // next pixel column or row.
                c.FillRect(r.X, r.Y, r.X + r.Width, r.Y + r.Height, Color.White);
                break;
            case "Circle":
                // Half a pixel less than the half width, 63.5 in a 128-pixel cell, which leaves a
                // small margin between the disc's rim and the cell's border.
                c.FillCircle(cx, cy, r.Width * 0.5f - 0.5f, Color.White);
                break;
            case "Shadow":
                c.FillRadialGradient(cx, cy, r.Width * 0.5f, new Color(0, 0, 0, 255));
                break;
            // Takes "Particle" and any utility name without a case: the same soft falloff as the
            // shadow, in white.
            default:
                c.FillRadialGradient(cx, cy, r.Width * 0.5f, Color.White);
                break;
        }
    }

    /// <summary>
    /// Draws one currency badge. The width serves as the unit for both axes, so the rectangle must
    /// be square for the drawing to fit.
    /// </summary>
    private static void PaintBadge(PixelCanvas c, ProceduralSprite s, AtlasRect r)
    {
        float x = r.X, y = r.Y, w = r.Width;
        // The 2-pixel margin leaves room for the shadow disc that some badges draw 2 pixels lower.
        // With w = 96, R is 46 and that disc ends at 48 + 2 + 46 = 96, exactly the cell's bottom.
        float cx = x + w * 0.5f, cy = y + w * 0.5f, R = w * 0.5f - 2f;
        Color col = s.Color, dark = Shade(col, 0.62f), light = Lighten(col, 0.45f);
        // Maps fractions of the cell, (0, 0) at the top left and (1, 1) at the bottom right, to
        // canvas pixels. Calls that need a single coordinate pass 0 for the other and read just X
        // or Y.
        Vector2 P(float u, float v) => new(x + u * w, y + v * w);
        switch (s.Name)
        {
            case "Coin":
                // The dark disc sits 2 pixels lower and is 1 pixel larger than the face drawn over
                // it, so it shows as a thicker rim at the bottom. The ring, the bar and the light
                // spot then go on top of the face.
                c.FillCircle(cx, cy + 2, R, dark);
                c.FillCircle(cx, cy, R - 1, col);
                c.FillRing(cx, cy, R * 0.66f, R * 0.76f, dark);
                c.FillRect(cx - R * 0.12f, cy - R * 0.42f, cx + R * 0.12f, cy + R * 0.42f, dark);
                c.FillCircle(cx - R * 0.45f, cy - R * 0.45f, R * 0.14f, light);
                break;
            case "Wood":
                c.FillRoundedRect(P(0.08f, 0.3f).X, P(0, 0.3f).Y, P(0.8f, 0).X, P(0, 0.78f).Y, w * 0.2f, dark);
                c.FillRoundedRect(P(0.08f, 0.26f).X, P(0, 0.26f).Y, P(0.8f, 0).X, P(0, 0.72f).Y, w * 0.2f, col);
                // The cut end covers the right end of the log: a dark disc for the bark, a lighter
                // one inside it, and a thin ring in the base colour as the grain.
                c.FillCircle(P(0.72f, 0).X, P(0, 0.49f).Y, w * 0.24f, dark);
                c.FillCircle(P(0.72f, 0).X, P(0, 0.49f).Y, w * 0.2f, Lighten(col, 0.5f));
                c.FillRing(P(0.72f, 0).X, P(0, 0.49f).Y, w * 0.09f, w * 0.12f, col);
                break;
            case "Stone":
                {
                    Span<Vector2> rock = [P(0.12f, 0.62f), P(0.26f, 0.26f), P(0.58f, 0.14f), P(0.86f, 0.34f), P(0.9f, 0.7f), P(0.6f, 0.86f), P(0.24f, 0.84f)];
                    c.FillPolygon(rock, dark);
                    Span<Vector2> face = [P(0.16f, 0.58f), P(0.28f, 0.3f), P(0.57f, 0.19f), P(0.82f, 0.36f), P(0.84f, 0.64f), P(0.58f, 0.78f), P(0.26f, 0.76f)];
                    c.FillPolygon(face, col);
                    Span<Vector2> hi = [P(0.3f, 0.34f), P(0.56f, 0.24f), P(0.5f, 0.42f)];
                    c.FillPolygon(hi, light);
                    break;
                }
            case "Ruby":
                {
                    Span<Vector2> gem = [P(0.2f, 0.36f), P(0.34f, 0.16f), P(0.66f, 0.16f), P(0.8f, 0.36f), P(0.5f, 0.88f)];
                    c.FillPolygon(gem, dark);
                    Span<Vector2> top = [P(0.24f, 0.36f), P(0.36f, 0.2f), P(0.64f, 0.2f), P(0.76f, 0.36f)];
                    c.FillPolygon(top, light);
                    Span<Vector2> front = [P(0.34f, 0.38f), P(0.66f, 0.38f), P(0.5f, 0.8f)];
                    c.FillPolygon(front, col);
                    break;
                }
            case "Bolt":
                {
                    Span<Vector2> hex = stackalloc Vector2[6];
                    for (int i = 0; i < 6; i++)
                        hex[i] = new Vector2(cx + MathF.Cos(i * MathF.PI / 3f) * R * 0.9f, cy + MathF.Sin(i * MathF.PI / 3f) * R * 0.9f);
                    c.FillPolygon(hex, dark);
                    // The buffer can be refilled at once, because FillPolygon copies the points
                    // before it paints. The second hexagon uses 0.8 of R instead of 0.9, so the
                    // dark one remains as an even border.
                    for (int i = 0; i < 6; i++)
                        hex[i] = new Vector2(cx + MathF.Cos(i * MathF.PI / 3f) * R * 0.8f, cy + MathF.Sin(i * MathF.PI / 3f) * R * 0.8f);
                    c.FillPolygon(hex, col);
                    c.FillCircle(cx, cy, R * 0.36f, dark);
                    c.FillCircle(cx, cy, R * 0.26f, Lighten(col, 0.7f));
                    break;
                }
            case "Engine":
                c.FillRoundedRect(P(0.14f, 0).X, P(0, 0.36f).Y, P(0.86f, 0).X, P(0, 0.84f).Y, w * 0.06f, dark);
                c.FillRoundedRect(P(0.18f, 0).X, P(0, 0.4f).Y, P(0.82f, 0).X, P(0, 0.78f).Y, w * 0.05f, col);
                for (int i = 0; i < 3; i++)
                    c.FillRoundedRect(P(0.22f + i * 0.21f, 0).X, P(0, 0.14f).Y, P(0.36f + i * 0.21f, 0).X, P(0, 0.4f).Y, w * 0.03f, Lighten(col, 0.35f));
                c.FillCircle(cx, P(0, 0.6f).Y, w * 0.1f, Lighten(col, 0.6f));
                break;
            case "Anchor":
                c.FillRing(cx, P(0, 0.5f).Y, w * 0.26f, w * 0.35f, col);
                // Cuts the full ring down to the lower arc, from 0.56 of the height downwards. The
                // erase clears everything in the upper part of the cell, so the flukes, shaft,
                // crossbar and eye must be drawn after it.
                c.EraseRect(x, y, x + w, P(0, 0.56f).Y);
                Span<Vector2> left = [P(0.1f, 0.5f), P(0.24f, 0.5f), P(0.17f, 0.62f)];
                Span<Vector2> right = [P(0.76f, 0.5f), P(0.9f, 0.5f), P(0.83f, 0.62f)];
                c.FillPolygon(left, col);
                c.FillPolygon(right, col);
                c.FillLine(P(0.5f, 0.26f), P(0.5f, 0.84f), w * 0.1f, col);
                c.FillLine(P(0.3f, 0.36f), P(0.7f, 0.36f), w * 0.08f, col);
                c.FillRing(cx, P(0, 0.18f).Y, w * 0.05f, w * 0.1f, col);
                break;
            case "Rudder":
                c.FillRing(cx, cy, R * 0.52f, R * 0.7f, col);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Eight spokes, 45 degrees apart, run from 0.2 R to 0.95 R. Their inner ends
                    // vanish under the hub of 0.22 R drawn next, and their outer ends stick out
                    // past the ring, which stops at 0.7 R, as handles.
                    c.FillLine(new Vector2(cx, cy) + d * R * 0.2f, new Vector2(cx, cy) + d * R * 0.95f, w * 0.07f, col);
                }
                c.FillCircle(cx, cy, R * 0.22f, dark);
                break;
            case "MilitaryTag":
                c.FillRoundedRect(P(0.24f, 0).X, P(0, 0.12f).Y, P(0.76f, 0).X, P(0, 0.88f).Y, w * 0.18f, dark);
                c.FillRoundedRect(P(0.27f, 0).X, P(0, 0.15f).Y, P(0.73f, 0).X, P(0, 0.85f).Y, w * 0.16f, col);
                c.FillCircle(cx, P(0, 0.25f).Y, w * 0.05f, dark);
                for (int i = 0; i < 3; i++)
                    c.FillRect(P(0.36f, 0).X, P(0, 0.44f + i * 0.12f).Y, P(0.64f, 0).X, P(0, 0.48f + i * 0.12f).Y, dark);
                break;
            case "Ticket":
                c.FillRoundedRect(P(0.08f, 0).X, P(0, 0.28f).Y, P(0.92f, 0).X, P(0, 0.74f).Y, w * 0.05f, dark);
                c.FillRoundedRect(P(0.08f, 0).X, P(0, 0.26f).Y, P(0.92f, 0).X, P(0, 0.7f).Y, w * 0.05f, col);
                // The notches are cut after both layers, so they go through the shadow as well and
                // show what lies behind the sprite. In a 96-pixel cell cy - 2 is 46, the middle of
                // the face between 0.26 and 0.7 of its height.
                c.EraseCircle(P(0.08f, 0).X, cy - 2, w * 0.08f);
                c.EraseCircle(P(0.92f, 0).X, cy - 2, w * 0.08f);
                for (int i = 0; i < 4; i++)
                    c.FillRect(P(0.64f, 0).X, P(0, 0.31f + i * 0.1f).Y, P(0.67f, 0).X, P(0, 0.36f + i * 0.1f).Y, Lighten(col, 0.6f));
                break;
            // Used by "Rewarded" and by any badge name without a drawing: a disc with a white
            // triangle pointing right.
            default:
                {
                    c.FillCircle(cx, cy + 2, R, dark);
                    c.FillCircle(cx, cy, R - 1, col);
                    Span<Vector2> play = [P(0.4f, 0.3f), P(0.72f, 0.5f), P(0.4f, 0.7f)];
                    c.FillPolygon(play, Color.White);
                    break;
                }
        }
    }

    /// <summary>Outline colour of the pictograms: dark enough to read on any button and on the world.</summary>
    private static readonly Color IconInk = new(34, 36, 46, 255);

    private static void PaintIcon(PixelCanvas c, ProceduralSprite s, AtlasRect r)
    {
        float x = r.X, y = r.Y, w = r.Width;
        Vector2 P(float u, float v) => new(x + u * w, y + v * w);
        Color col = s.Color;
        // The outline unit of the pictograms: 7.68 pixels in a 128-pixel cell.
        float edge = w * 0.06f;
        switch (s.Name)
        {
            case "GuideArrow":
                {
                    // An arrow pointing up; the right half a shade darker, so it reads as a raised, faceted shape.
                    Span<Vector2> arrow = [P(0.5f, 0.05f), P(0.93f, 0.5f), P(0.67f, 0.5f), P(0.67f, 0.94f), P(0.33f, 0.94f), P(0.33f, 0.5f), P(0.07f, 0.5f)];
                    // The stroke is centred on the polygon's edge, and the fill that follows
                    // covers its inner half. Of the 9.2 pixels about 4.6 stay visible, which fits
                    // above the tip, 6.4 pixels below the cell's top.
                    Outline(c, arrow, edge * 1.2f, Shade(col, 0.45f));
                    c.FillPolygon(arrow, col);
                    Span<Vector2> side = [P(0.5f, 0.05f), P(0.93f, 0.5f), P(0.67f, 0.5f), P(0.67f, 0.94f), P(0.5f, 0.94f)];
                    c.FillPolygon(side, Shade(col, 0.78f));
                    Span<Vector2> shine = [P(0.5f, 0.13f), P(0.5f, 0.3f), P(0.24f, 0.46f), P(0.17f, 0.46f)];
                    c.FillPolygon(shine, Lighten(col, 0.55f));
                    break;
                }
            case "IconHand":
                {
                    // A hand pointing up with the index finger; its tip is the top of the sprite, a little left of centre.
                    Color ink = IconInk;
                    float o = edge;
                    // The four fingers come first, each with its own ink edge, because the palm
                    // must cover their lower ends. The first is the index finger; its top lies one
                    // edge width below the cell's top, so the outline just reaches the border.
                    RoundedWithEdge(c, P(0.3f, 0.06f), P(0.47f, 0.62f), w * 0.085f, o, col, ink);
                    RoundedWithEdge(c, P(0.45f, 0.36f), P(0.61f, 0.64f), w * 0.08f, o, col, ink);
                    RoundedWithEdge(c, P(0.59f, 0.4f), P(0.74f, 0.66f), w * 0.075f, o, col, ink);
                    RoundedWithEdge(c, P(0.72f, 0.45f), P(0.85f, 0.68f), w * 0.065f, o, col, ink);
                    // Thumb and palm are both inked before either is filled. Filling the thumb
                    // before inking the palm would leave a dark line across the place where they
                    // join.
                    c.FillLine(P(0.31f, 0.66f), P(0.12f, 0.46f), w * 0.15f + o * 2f, ink);
                    c.FillRoundedRect(P(0.28f, 0f).X - o, P(0f, 0.52f).Y - o, P(0.86f, 0f).X + o, P(0f, 0.95f).Y + o, w * 0.14f, ink);
                    c.FillLine(P(0.31f, 0.66f), P(0.12f, 0.46f), w * 0.15f, col);
                    c.FillRoundedRect(P(0.28f, 0f).X, P(0f, 0.52f).Y, P(0.86f, 0f).X, P(0f, 0.95f).Y, w * 0.14f, col);
                    // The fingers' fronts over the palm's top edge, and the creases between them.
                    c.FillRoundedRect(P(0.3f, 0f).X, P(0f, 0.06f).Y, P(0.47f, 0f).X, P(0f, 0.62f).Y, w * 0.085f, col);
                    c.FillRect(P(0.46f, 0f).X, P(0f, 0.5f).Y, P(0.47f, 0f).X + 1f, P(0f, 0.62f).Y, ink);
                    c.FillRect(P(0.6f, 0f).X, P(0f, 0.52f).Y, P(0.6f, 0f).X + 2f, P(0f, 0.64f).Y, ink);
                    c.FillRect(P(0.73f, 0f).X, P(0f, 0.55f).Y, P(0.73f, 0f).X + 2f, P(0f, 0.66f).Y, ink);
                    c.FillRoundedRect(P(0.34f, 0f).X, P(0f, 0.1f).Y, P(0.38f, 0f).X, P(0f, 0.3f).Y, w * 0.02f, Shade(col, 0.86f));
                    break;
                }
            case "IconGear":
                {
                    float cx = x + w * 0.5f, cy = y + w * 0.5f;
                    // The ink gear is painted first and a copy smaller by edge covers it, leaving
                    // an outline on disc and teeth. The ink disc in the middle then becomes a ring
                    // one edge wide once the hole is erased, so the erase has to stay last.
                    GearShape(c, cx, cy, w * 0.47f, w * 0.33f, IconInk);
                    GearShape(c, cx, cy, w * 0.47f - edge, w * 0.33f - edge, col);
                    c.FillCircle(cx, cy, w * 0.17f + edge, IconInk);
                    c.EraseCircle(cx, cy, w * 0.17f);
                    break;
                }
            case "IconCheck":
                {
                    Vector2 a = P(0.14f, 0.52f), b = P(0.4f, 0.78f), d = P(0.87f, 0.22f);
                    // Both ink strokes precede both coloured ones, so no outline crosses the
                    // corner at b. The round line ends meet there and close the joint without
                    // extra work.
                    c.FillLine(a, b, w * 0.2f + edge * 2f, IconInk);
                    c.FillLine(b, d, w * 0.2f + edge * 2f, IconInk);
                    c.FillLine(a, b, w * 0.2f, col);
                    c.FillLine(b, d, w * 0.2f, col);
                    break;
                }
            default:
                {
                    // Arrows left and right: a shaft and a wide head.
                    bool left = s.Name == "IconArrowLeft";
                    // Mirrors the arrow for the left version: the tip at u = 0.9 moves to 0.1.
                    // This reverses the direction in which the points run, which the even-odd
                    // polygon fill does not mind.
                    Vector2 Q(float u, float v) => P(left ? 1f - u : u, v);
                    Span<Vector2> arrow = [Q(0.1f, 0.38f), Q(0.5f, 0.38f), Q(0.5f, 0.14f), Q(0.9f, 0.5f), Q(0.5f, 0.86f), Q(0.5f, 0.62f), Q(0.1f, 0.62f)];
                    Outline(c, arrow, edge * 2f, IconInk);
                    c.FillPolygon(arrow, col);
                    break;
                }
        }
    }

    /// <summary>A polygon's edge as a round-jointed stroke of <paramref name="width"/> pixels, and its inside, in one colour.</summary>
    private static void Outline(PixelCanvas c, ReadOnlySpan<Vector2> points, float width, Color color)
    {
        c.FillPolygon(points, color);
        // j starts at the last point, so the first stroke closes the polygon. Strokes overlap each
        // other and the fill, so the colour should be opaque; a translucent one would be blended
        // several times at the joints.
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            c.FillLine(points[j], points[i], width, color);
    }

    /// <summary>
    /// Paints a larger ink shape and then the fill over it. The radius grows by the same amount as
    /// the sides, so the rounded corners stay concentric and the visible edge keeps its width
    /// around them.
    /// </summary>
    private static void RoundedWithEdge(PixelCanvas c, Vector2 min, Vector2 max, float radius, float edge, Color fill, Color ink)
    {
        c.FillRoundedRect(min.X - edge, min.Y - edge, max.X + edge, max.Y + edge, radius + edge, ink);
        c.FillRoundedRect(min.X, min.Y, max.X, max.Y, radius, fill);
    }

    /// <summary>Eight teeth on a disc: the teeth reach <paramref name="outer"/>, the disc <paramref name="inner"/>.</summary>
    private static void GearShape(PixelCanvas c, float cx, float cy, float outer, float inner, Color color)
    {
        c.FillCircle(cx, cy, inner, color);
        // One buffer for all eight teeth, allocated outside the loop because stack memory is
        // released only when the method returns.
        Span<Vector2> tooth = stackalloc Vector2[4];
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-d.Y, d.X);
            float root = outer * 0.2f, tip = outer * 0.15f;
            var centre = new Vector2(cx, cy);
            // Each tooth starts at 0.8 of the disc's radius, so its flat base is buried in the
            // disc, and it narrows from a half width of 0.2 to 0.15 of outer. The corners run
            // around the shape; swapping the last two would make the sides cross and leave gaps.
            tooth[0] = centre + d * (inner * 0.8f) + n * root;
            tooth[1] = centre + d * outer + n * tip;
            tooth[2] = centre + d * outer - n * tip;
            tooth[3] = centre + d * (inner * 0.8f) - n * root;
            c.FillPolygon(tooth, color);
        }
    }

    private static void PaintWeapon(PixelCanvas c, ProceduralSprite s, AtlasRect r)
    {
        float x = r.X, y = r.Y, w = r.Width;
        Vector2 P(float u, float v) => new(x + u * w, y + v * w);
        Color body = s.Color, metal = new(150, 158, 170, 255), wood = new(150, 96, 52, 255), edge = new(214, 220, 228, 255);
        // Separates the two drawings: these names get a handle with a head or blade and return
        // early, while all others are drawn as guns.
        bool melee = s.Name is "Wrap" or "Machette" or "Kukri" or "Axe" or "SpecialAxe" or "IronManBlade";
        if (melee)
        {
            c.FillLine(P(0.2f, 0.84f), P(0.46f, 0.56f), w * 0.09f, wood);
            switch (s.Name)
            {
                case "Axe" or "SpecialAxe":
                    c.FillLine(P(0.2f, 0.84f), P(0.7f, 0.28f), w * 0.07f, wood);
                    Span<Vector2> head = [P(0.52f, 0.2f), P(0.86f, 0.1f), P(0.9f, 0.46f), P(0.66f, 0.42f)];
                    c.FillPolygon(head, s.Name == "SpecialAxe" ? new Color(230, 60, 200, 255) : metal);
                    c.FillLine(P(0.86f, 0.12f), P(0.9f, 0.44f), w * 0.04f, edge);
                    break;
                case "Wrap":
                    c.FillLine(P(0.24f, 0.8f), P(0.74f, 0.24f), w * 0.1f, new Color(120, 124, 136, 255));
                    c.FillLine(P(0.7f, 0.2f), P(0.82f, 0.3f), w * 0.1f, new Color(120, 124, 136, 255));
                    break;
                default:
                    // "Machette" and "IronManBlade" share the straight four-point blade and differ
                    // only in colour; "Kukri" has five points to get its bend. The short bar drawn
                    // afterwards covers the joint between blade and handle.
                    Span<Vector2> blade = s.Name == "Kukri"
                        ? [P(0.42f, 0.58f), P(0.56f, 0.34f), P(0.84f, 0.14f), P(0.74f, 0.4f), P(0.5f, 0.64f)]
                        : [P(0.42f, 0.6f), P(0.8f, 0.12f), P(0.9f, 0.16f), P(0.52f, 0.68f)];
                    c.FillPolygon(blade, s.Name == "IronManBlade" ? new Color(220, 60, 60, 255) : metal);
                    c.FillLine(P(0.36f, 0.52f), P(0.54f, 0.7f), w * 0.06f, body);
                    break;
            }
            return;
        }

        // The right end of the barrel as a fraction of the cell width. Only the three pistol names
        // fall below the 0.7 limit of longGun, which selects the longer receiver, the wooden grip
        // and the stock.
        float barrel = s.Name switch
        {
            "Pistol" or "Deagle" or "PolygonPistol" => 0.62f,
            "Smg" => 0.76f,
            "Shotgun" => 0.86f,
            "DefaultBazooka" => 0.94f,
            _ => 0.92f,
        };
        bool longGun = barrel > 0.7f;
        float thick = s.Name is "DefaultBazooka" ? 0.16f : s.Name is "Shotgun" ? 0.09f : 0.07f;
        float top = 0.36f;
        c.FillRoundedRect(P(0.08f, 0).X, P(0, top).Y, P(barrel, 0).X, P(0, top + thick).Y, w * 0.02f, body);
        c.FillRoundedRect(P(0.14f, 0).X, P(0, top - 0.04f).Y, P(longGun ? 0.62f : 0.48f, 0).X, P(0, top + thick + 0.08f).Y, w * 0.03f, body);
        // Grip, stock and magazine are placed relative to top + thick, so they move down with a
        // thicker barrel. The grip's lowest point is 0.36 + 0.07 + 0.34 = 0.77 for a rifle and
        // 0.86 for the bazooka.
        Span<Vector2> grip = [P(0.18f, top + thick + 0.06f), P(0.32f, top + thick + 0.06f), P(0.28f, top + thick + 0.34f), P(0.12f, top + thick + 0.32f)];
        c.FillPolygon(grip, longGun ? wood : body);
        if (longGun)
        {
            Span<Vector2> stock = [P(0.02f, top), P(0.16f, top), P(0.16f, top + thick + 0.12f), P(0.02f, top + thick + 0.18f)];
            c.FillPolygon(stock, s.Name == "DefaultBazooka" ? body : wood);
        }
        if (s.Name is "Smg" or "Rifle" or "BurstRifle")
            c.FillRoundedRect(P(0.42f, 0).X, P(0, top + thick + 0.06f).Y, P(0.5f, 0).X, P(0, top + thick + 0.3f).Y, w * 0.02f, body);
        // The scope ends at 0.3 of the height and the receiver starts at 0.32, so a narrow
        // transparent gap separates the two.
        if (s.Name == "Sniper")
            c.FillRoundedRect(P(0.3f, 0).X, P(0, top - 0.14f).Y, P(0.62f, 0).X, P(0, top - 0.06f).Y, w * 0.03f, metal);
        if (s.Name is "SpecialWeapon1" or "SpecialWeapon2" or "IronManTurret")
            c.FillCircle(P(0.56f, 0).X, P(0, top + 0.04f).Y, w * 0.08f, new Color(60, 200, 255, 255));
        // A light line along the upper receiver, drawn last so that no body part hides it. It
        // stops 0.02 of the width short of the receiver at both ends.
        c.FillRect(P(0.16f, 0).X, P(0, top - 0.02f).Y, P(longGun ? 0.6f : 0.46f, 0).X, P(0, top).Y, edge);
    }
}
