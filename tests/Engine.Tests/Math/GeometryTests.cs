/*
 * Pins down the edge rules and arithmetic of the engine's rectangles, boxes, rays, planes and
 * integer vectors. Expected numbers are small enough to work out by hand. The boundary cases
 * matter most: Rect leaves out its max edges and ignores mere contact, while Bounds includes its
 * surface and treats touching boxes as intersecting.
 */
using System.Numerics;

namespace Korvath.Engine.Tests.Math;

public class GeometryTests
{
    [Fact]
    public void Rect_edges_centre_and_MinMaxRect_agree()
    {
        // MinMaxRect takes edges while the constructor takes a size: 5 - 1 = 4 wide and 10 - 2 = 8
        // high.
        Rect r = Rect.MinMaxRect(1f, 2f, 5f, 10f);
        Assert.Equal(new Rect(1f, 2f, 4f, 8f), r);
        Assert.Equal(new Vector2(3f, 6f), r.center);
        Assert.Equal(5f, r.xMax);
        Assert.Equal(10f, r.yMax);
        // Setting xMin moves only that edge. The right edge stays at 5, so the width grows from 4
        // to 5.
        r.xMin = 0f;
        Assert.Equal(5f, r.xMax);
        Assert.Equal(5f, r.width);
        // Setting the centre moves the rectangle and keeps its 5 by 8 size, so xMin becomes 0 -
        // 2.5.
        r.center = Vector2.Zero;
        Assert.Equal(new Vector2(5f, 8f), r.size);
        Assert.Equal(-2.5f, r.xMin);
    }

    /// <summary>
    /// Leaving out the max edges means a point on the border between two adjoining rectangles
    /// belongs to just one of them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9.99f, 4.99f, true)]
    [InlineData(10f, 2f, false)]
    [InlineData(2f, 5f, false)]
    [InlineData(-0.01f, 2f, false)]
    public void Rect_contains_its_min_edges_but_not_its_max_edges(float x, float y, bool inside) =>
        Assert.Equal(inside, new Rect(0f, 0f, 10f, 5f).Contains(new Vector2(x, y)));

    /// <summary>
    /// A 3 by 3 square at x = 10 only touches the right edge, and one at (-3, -3) meets only the
    /// corner, so neither overlaps. At (-2.5, -2.5) it reaches 0.5 inside.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, true)]
    [InlineData(10f, 0f, false)]
    [InlineData(-3f, -3f, false)]
    [InlineData(-2.5f, -2.5f, true)]
    public void Rect_overlaps_only_when_sharing_area(float x, float y, bool overlaps) =>
        Assert.Equal(overlaps, new Rect(0f, 0f, 10f, 5f).Overlaps(new Rect(x, y, 3f, 3f)));

    [Fact]
    public void Bounds_min_max_extents_and_Encapsulate()
    {
        // The arguments are the centre and the full size, so the extents are half of (2, 4, 6).
        var b = new Bounds(new Vector3(1f, 1f, 1f), new Vector3(2f, 4f, 6f));
        Assert.Equal(new Vector3(1f, 2f, 3f), b.extents);
        Assert.Equal(new Vector3(0f, -1f, -2f), b.min);
        Assert.Equal(new Vector3(2f, 3f, 4f), b.max);
        // Only the X maximum lies short of this point; the other faces must not move.
        b.Encapsulate(new Vector3(5f, 0f, 0f));
        Assert.Equal(new Vector3(0f, -1f, -2f), b.min);
        Assert.Equal(new Vector3(5f, 3f, 4f), b.max);
        b.Encapsulate(new Bounds(new Vector3(0f, 10f, 0f), new Vector3(2f, 2f, 2f)));
        Assert.Equal(11f, b.max.Y);
        // Expand adds its amount to the whole size, so each face moves out by half: the top goes
        // from 11 to 12 and the bottom from -1 to -2.
        b.Expand(2f);
        Assert.Equal(12f, b.max.Y);
        Assert.Equal(-2f, b.min.Y);
    }

    [Fact]
    public void Bounds_contains_intersects_and_measures_distance()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        Assert.True(b.Contains(new Vector3(1f, 1f, 1f)));
        Assert.False(b.Contains(new Vector3(1.01f, 0f, 0f)));
        // This box spans 1 to 3 on X and shares only the face at x = 1. The next one starts at
        // 2.25 and misses.
        Assert.True(b.Intersects(new Bounds(new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 2f))));
        Assert.False(b.Intersects(new Bounds(new Vector3(2.5f, 0f, 0f), new Vector3(0.5f, 2f, 2f))));
        Assert.Equal(new Vector3(1f, 0.5f, -1f), b.ClosestPoint(new Vector3(3f, 0.5f, -7f)));
        Assert.Equal(0f, b.SqrDistance(new Vector3(0.5f, 0.5f, 0.5f)));
        // The nearest point is (1, 1, 0), so the squared distance is 2 * 2 + 3 * 3.
        Assert.Equal(4f + 9f, b.SqrDistance(new Vector3(3f, 4f, 0f)));
    }

    [Fact]
    public void Ray_normalizes_its_direction_and_walks_along_it()
    {
        var ray = new Ray(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 10f));
        Assert.Equal(Vec3.forward, ray.direction);
        // The direction was given with length 10. Because it is normalized, 3 means three world
        // units and not thirty.
        Assert.Equal(new Vector3(1f, 0f, 3f), ray.GetPoint(3f));
    }

    [Fact]
    public void Plane_raycast_hits_the_ground_in_front_only()
    {
        var ground = new Plane(Vec3.up, Vector3.Zero);
        Assert.True(ground.Raycast(new Ray(new Vector3(0f, 5f, 0f), new Vector3(0f, -1f, 1f)), out float enter));
        // The ray drops one unit for every sqrt(2) travelled, so falling 5 takes about 7.07. The
        // result is a distance along the ray, not a height.
        Assert.Equal(5f * MathF.Sqrt(2f), enter, 4);
        Assert.False(ground.Raycast(new Ray(new Vector3(0f, 5f, 0f), Vec3.up), out _));
        // A ray parallel to the plane never meets it and must report a miss, just like the one
        // above that points away.
        Assert.False(ground.Raycast(new Ray(new Vector3(0f, 5f, 0f), Vec3.forward), out _));
        Assert.Equal(3f, ground.GetDistanceToPoint(new Vector3(7f, 3f, 1f)));
    }

    [Fact]
    public void Integer_vectors_round_half_to_even_and_compare_by_value()
    {
        Assert.Equal(new Vector2Int(2, -2), Vector2Int.RoundToInt(new Vector2(2.5f, -2.5f)));
        Assert.Equal(new Vector3Int(4, 0, -1), Vector3Int.RoundToInt(new Vector3(3.5f, 0.5f, -1.4f)));
        Assert.Equal(new Vector3Int(1, 2, 3) + Vector3Int.one, new Vector3Int(2, 3, 4));
        Assert.Equal(5f, Vector2Int.Distance(Vector2Int.zero, new Vector2Int(3, 4)));
    }
}
