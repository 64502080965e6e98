/*
 * Checks the generated sprites from packing to pixels. Layout assigns each sprite a rectangle,
 * Paint draws them all on one canvas, and the tests find a sprite by name with TryGet and sample
 * its pixels by alpha. Other tests pack hand-made sizes through SpriteAtlasLayout.Pack, or inspect
 * the sprite list and the placeholder initials without painting.
 */
using Korvath.Engine.Desktop;

namespace Korvath.Engine.Desktop.Tests;

public class ProceduralSpritesTests
{
    public static TheoryData<string> CurrencyNames => new(ProceduralSprites.CurrencyNames);

    [Fact]
    public void Atlas_holds_every_sprite_inside_its_bounds_without_overlap()
    {
        var layout = ProceduralSprites.Layout();
        // Equal counts show that no sprite was dropped on the way into the atlas.
        Assert.Equal(ProceduralSprites.All.Count, layout.Count);
        var rects = layout.Rects.Values.ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            Assert.True(r.X >= SpriteAtlasLayout.Padding && r.Y >= SpriteAtlasLayout.Padding, $"{r} touches the edge");
            Assert.True(r.X + r.Width + SpriteAtlasLayout.Padding <= layout.Width && r.Y + r.Height + SpriteAtlasLayout.Padding <= layout.Height, $"{r} leaves the atlas");
            // Starting at i + 1 visits each pair once, which is enough because the gap between two
            // rectangles is the same from either side.
            for (int j = i + 1; j < rects.Length; j++)
            {
                // Growing one rectangle by the padding on all four sides turns the overlap test
                // into a spacing test: two sprites closer than the padding fail even if they don't
                // touch.
                var grown = new AtlasRect(rects[j].X - SpriteAtlasLayout.Padding, rects[j].Y - SpriteAtlasLayout.Padding,
                    rects[j].Width + 2 * SpriteAtlasLayout.Padding, rects[j].Height + 2 * SpriteAtlasLayout.Padding);
                Assert.False(r.Overlaps(grown), $"{r} is within padding of {rects[j]}");
            }
        }
        Assert.True(int.IsPow2(layout.Height));
    }

    [Fact]
    public void Layout_is_the_same_on_every_run()
    {
        var a = ProceduralSprites.Layout();
        var b = ProceduralSprites.Layout();
        foreach (var (name, rect) in a.Rects)
            Assert.Equal(rect, b.Rects[name]);
    }

    [Fact]
    public void Packing_refuses_duplicates_and_oversized_sprites()
    {
        Assert.Throws<ArgumentException>(() => SpriteAtlasLayout.Pack([("A", 10, 10), ("A", 12, 12)]));
        // A sprite as wide as the atlas itself leaves no room for the padding beside it.
        Assert.Throws<ArgumentException>(() => SpriteAtlasLayout.Pack([("Huge", SpriteAtlasLayout.AtlasWidth, 10)]));
        Assert.Throws<ArgumentException>(() => SpriteAtlasLayout.Pack([("Empty", 0, 10)]));
    }

    [Fact]
    public void Packing_starts_a_new_shelf_when_a_row_is_full()
    {
        // Two 600-wide sprites must not share a row, while the 100-wide one still fits beside the
        // second.
        var layout = SpriteAtlasLayout.Pack([("a", 600, 40), ("b", 600, 30), ("c", 100, 20)]);
        // The new shelf starts below the first one's full height of 40 plus the padding, so its
        // sprites cannot run into the row above.
        Assert.True(layout.Rects["b"].Y >= layout.Rects["a"].Y + 40 + SpriteAtlasLayout.Padding);
        Assert.Equal(layout.Rects["b"].Y, layout.Rects["c"].Y);
        Assert.Equal(0, layout.Rects["b"].X - SpriteAtlasLayout.Padding);
    }

    [Theory]
    [MemberData(nameof(CurrencyNames))]
    public void Each_currency_has_a_square_badge_painted_opaque_in_the_middle_and_clear_at_the_corners(string name)
    {
        var layout = ProceduralSprites.Layout();
        var canvas = ProceduralSprites.Paint(layout);
        Assert.True(layout.TryGet(name, out var r));
        Assert.Equal(r.Width, r.Height);

        // Counts nearly solid pixels over the whole rectangle. More than an eighth must be solid,
        // so a 64 by 64 badge would need over 512 of its 4096 pixels.
        int opaque = 0;
        for (int y = r.Y; y < r.Y + r.Height; y++)
            for (int x = r.X; x < r.X + r.Width; x++)
                if (canvas.GetPixel(x, y).A > 200)
                    opaque++;
        Assert.True(opaque > r.Width * r.Height / 8, $"{name} has only {opaque} opaque pixels");
        // Two opposite corners are sampled, and both must be fully transparent, not just faint.
        Assert.Equal(0, canvas.GetPixel(r.X, r.Y).A);
        Assert.Equal(0, canvas.GetPixel(r.X + r.Width - 1, r.Y + r.Height - 1).A);
    }

    [Fact]
    public void Badges_of_different_currencies_look_different()
    {
        var layout = ProceduralSprites.Layout();
        var canvas = ProceduralSprites.Paint(layout);
        var seen = new HashSet<string>();
        foreach (var name in ProceduralSprites.CurrencyNames)
        {
            layout.TryGet(name, out var r);
            var sb = new System.Text.StringBuilder();
            // Every sixth pixel in both directions goes into the signature, which keeps it short.
            // The comma stops neighbouring hash codes from running together into the same text.
            for (int y = r.Y; y < r.Y + r.Height; y += 6)
                for (int x = r.X; x < r.X + r.Width; x += 6)
                    sb.Append(canvas.GetPixel(x, y).GetHashCode()).Append(',');
            // Add returns false when an earlier badge left the same signature, which is what fails
            // the test.
            Assert.True(seen.Add(sb.ToString()), $"{name} looks like another badge");
        }
    }

    public static TheoryData<string> IconNames => new(ProceduralSprites.IconNames);

    [Theory]
    [MemberData(nameof(IconNames))]
    public void Each_pictogram_is_a_shape_of_its_own_on_a_clear_ground(string name)
    {
        var layout = ProceduralSprites.Layout();
        var canvas = ProceduralSprites.Paint(layout);
        Assert.True(layout.TryGet(name, out var r));
        int opaque = 0;
        for (int y = r.Y; y < r.Y + r.Height; y++)
            for (int x = r.X; x < r.X + r.Width; x++)
                if (canvas.GetPixel(x, y).A > 200)
                    opaque++;
        Assert.True(opaque > r.Width * r.Height / 6, $"{name} has only {opaque} opaque pixels");
        Assert.Equal(0, canvas.GetPixel(r.X, r.Y).A);
        Assert.Equal(0, canvas.GetPixel(r.X + r.Width - 1, r.Y + r.Height - 1).A);
        foreach (var other in ProceduralSprites.IconNames)
        {
            // An icon is not compared with itself, and a name missing from the layout is passed
            // over here because its own theory case already fails on TryGet.
            if (other == name || !layout.TryGet(other, out var o))
                continue;
            int differ = 0;
            // Compares outlines only: a sample differs when one icon is solid there and the other
            // is not, whatever their colours. Both are read at the same offsets within this icon's
            // size, so icons are expected to share one size. At 64 by 64 there would be 256
            // samples, of which more than 40 must differ.
            for (int y = 0; y < r.Height; y += 4)
                for (int x = 0; x < r.Width; x += 4)
                    if ((canvas.GetPixel(r.X + x, r.Y + y).A > 128) != (canvas.GetPixel(o.X + x, o.Y + y).A > 128))
                        differ++;
            Assert.True(differ > 40, $"{name} looks like {other}");
        }
    }

    /// <summary>
    /// Each row gives a point that must be solid and one that must be clear, as fractions of the
    /// sprite's size. For IconArrowRight the tip is at 85% of the width and half the height;
    /// straight above it, at 20% of the height, must be empty, which a mirrored arrow or a plain
    /// block would not satisfy.
    /// </summary>
    [Theory]
    [InlineData("GuideArrow", 0.5f, 0.1f, 0.1f, 0.9f)]
    [InlineData("IconArrowRight", 0.85f, 0.5f, 0.85f, 0.2f)]
    [InlineData("IconArrowLeft", 0.15f, 0.5f, 0.15f, 0.2f)]
    public void Arrows_have_their_tip_where_they_point(string name, float tipU, float tipV, float clearU, float clearV)
    {
        var layout = ProceduralSprites.Layout();
        var canvas = ProceduralSprites.Paint(layout);
        Assert.True(layout.TryGet(name, out var r));
        // Rows run top-down in the atlas.
        Assert.True(canvas.GetPixel(r.X + (int)(tipU * r.Width), r.Y + (int)(tipV * r.Height)).A > 200, name + ": no tip");
        Assert.Equal(0, canvas.GetPixel(r.X + (int)(clearU * r.Width), r.Y + (int)(clearV * r.Height)).A);
    }

    [Fact]
    public void Buttons_are_nine_sliced_and_weapon_icons_cover_the_catalogue()
    {
        // Twice the border must stay below the width, so that a middle strip is left to stretch: a
        // 32-wide button can have a border of 15 at most.
        foreach (var s in ProceduralSprites.All)
            if (s.Kind == ProceduralSpriteKind.Button)
                Assert.True(s.Border > 0 && s.Border * 2 < s.Width, s.Name);
        var names = ProceduralSprites.All.Select(s => s.Name).ToHashSet();
        Assert.Contains("Pistol", names);
        Assert.Contains("DefaultBazooka", names);
        Assert.DoesNotContain("Deleted", names);
        Assert.Contains("White", names);
        Assert.Contains("Shadow", names);
        Assert.Contains("ButtonMuted", names);
    }

    /// <summary>
    /// A capital or an underscore starts a new word. Two words give their first letters in upper
    /// case, so Special_axe becomes SA; a single word gives its first two characters, and a name
    /// without any letters gives a question mark.
    /// </summary>
    [Theory]
    [InlineData("MilitaryTag", "MT")]
    [InlineData("Coin", "Co")]
    [InlineData("Special_axe", "SA")]
    [InlineData("x", "X")]
    [InlineData("", "?")]
    [InlineData("__", "?")]
    public void Placeholder_initials_come_from_the_words_of_the_name(string name, string initials)
    {
        Assert.Equal(initials, ProceduralSprites.Initials(name));
    }
}
