using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Tests.framework.boot;

namespace Korvath.Tests.game.world.invasion;

/// <summary>The helicopter's shadow keeps under it on the ground while it flies in.</summary>
public sealed class HelicopterShadowTests
{
    private static readonly string[] WeaponShop = ["weapon_shop"];

    [Fact]
    public void The_shadow_stays_on_the_ground_right_under_the_flying_helicopter()
    {
        using var folder = new DataFolder();
        using var level = new InvasionLevel(folder.Path, InvasionLevel.Settings(WeaponShop));
        InvasionLevel.Buy("weapon_shop");
        Transform shadow = GameObject.Find(Level1Invasion.HeliShadowName)!.transform;
        Assert.NotNull(shadow.GetComponent<MultiTargetFollower>());
        float ground = shadow.position.Y;
        Assert.True(ground < 0.5f, "shadow height " + ground);

        level.InvadeNow();
        Assert.True(level.StepUntil(() => level.Helicopter.basicRoadPlayer!.IsMoving, 20f), "the helicopter never took off");
        Vector3 before = level.Helicopter.transform.position;
        for (int second = 0; second < 3; second++)
        {
            level.Host.StepSeconds(1f);
            // The helicopter flies at the end of the frame, after the shadow has followed: the frame draws both
            // where the helicopter was when it began.
            Vector3 heli = level.Helicopter.transform.position;
            level.Host.Step();
            Assert.Equal(heli.X, shadow.position.X, 3);
            Assert.Equal(heli.Z, shadow.position.Z, 3);
            Assert.Equal(ground, shadow.position.Y, 3);
        }
        Assert.True(Vector3.Distance(before, level.Helicopter.transform.position) > 1f, "the helicopter did not fly");
    }
}
