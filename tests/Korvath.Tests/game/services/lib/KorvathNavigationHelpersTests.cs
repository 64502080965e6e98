/*
 * Checks the navigation helpers of KorvathExtensions against a small mesh, and the haptic preset
 * chosen for a weapon. Each navigation test creates an EngineHost first and then calls Ground, so
 * the helpers query a flat 20 by 20 square around the origin at height 0. Points far outside the
 * square supply failing cases.
 */
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.services.lib;

public class KorvathNavigationHelpersTests
{
    private static void Ground()
    {
        var b = new Bounds();
        b.SetMinMax(new Vector3(-10f, 0f, -10f), new Vector3(10f, 0f, 10f));
        new NavBuilder().AddArea(b).Build();
    }

    /// <summary>
    /// With a reach of 0.1, a point 0.05 above the ground still counts, while one 3 above it or 30
    /// to the side does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.1f, true)]
    [InlineData(0f, 0.05f, 0f, 0.1f, true)]
    [InlineData(0f, 3f, 0f, 0.1f, false)]
    [InlineData(30f, 0f, 0f, 0.1f, false)]
    public void A_point_is_on_the_mesh_when_a_sample_within_reach_exists(float x, float y, float z, float reach, bool expected)
    {
        using var host = EngineHost.Create();
        Ground();
        Assert.Equal(expected, KorvathExtensions.IsPointOnNavMesh(new Vector3(x, y, z), reach));
    }

    [Fact]
    public void Random_ring_points_land_on_the_mesh_or_report_none()
    {
        using var host = EngineHost.Create();
        Ground();
        Assert.True(KorvathExtensions.TryGetRandomNavmeshPositionAroundPosition(Vector3.Zero, out Vector3 point, 2f, 4f, 10));
        float r = new Vector2(point.X, point.Z).Length();
        Assert.InRange(r, 2f - 0.001f, 4f + 0.001f);
        // The ring around x = 100 is far off the square. The variable still holds the earlier
        // result, so the zero check shows what the failed call writes to it.
        Assert.False(KorvathExtensions.TryGetRandomNavmeshPositionAroundPosition(new Vector3(100f, 0f, 0f), out point, 1f, 2f, 5));
        Assert.Equal(Vector3.Zero, point);
    }

    [Fact]
    public void Closest_edge_is_found_from_above_and_a_zero_step_is_refused()
    {
        using var host = EngineHost.Create();
        Ground();
        Assert.True(KorvathExtensions.FindClosestNavMeshEdge(new Vector3(9f, 1f, 0f), out NavMeshHit hit, 2f, 0.5f));
        // The walkable edge sits an agent radius inside the authored area.
        Assert.InRange(hit.position.X, 9.5f, 10f);
        // The nearest edge lies straight along x from the start point, so z stays 0.
        Assert.Equal(0f, hit.position.Z, 2);
        Assert.False(KorvathExtensions.FindClosestNavMeshEdge(new Vector3(50f, 0f, 0f), out _, 1f, 0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => KorvathExtensions.FindClosestNavMeshEdge(Vector3.Zero, out _, 1f, 0f));
    }

    [Theory]
    [InlineData(WeaponTypes.Pistol, HapticType.SoftImpact)]
    [InlineData(WeaponTypes.PolygonPistol, HapticType.SoftImpact)]
    [InlineData(WeaponTypes.Shotgun, HapticType.HeavyImpact)]
    [InlineData(WeaponTypes.SpecialWeapon2, HapticType.MediumImpact)]
    [InlineData(WeaponTypes.Axe, HapticType.LightImpact)]
    public void Each_weapon_has_its_haptic_preset(WeaponTypes weapon, HapticType expected) =>
        Assert.Equal(expected, WeaponKinds.GetHapticTypeFromWeapon(weapon));
}
