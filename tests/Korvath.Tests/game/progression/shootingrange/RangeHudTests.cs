using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace Korvath.Tests.game.progression.shootingrange;

/// <summary>The range's edge rotator, the level list's repeat and the result panel's texts.</summary>
public sealed class RangeHudTests
{
    [Fact]
    public void The_edge_rotator_holds_still_near_the_centre_and_stops_at_its_yaw_limits()
    {
        using var run = new RangeRun();
        CameraEdgeRotator rotator = run.Range.cameraEdgeRotator!;
        rotator.maxRightYRotation = 30f;
        rotator.maxLeftYRotation = 330f;
        rotator.centerThreshold = 50f;
        rotator.rotationSpeed = 5f;
        rotator.enabled = true;
        rotator.canRotate = true;
        RectTransform cross = rotator.crosshair!;
        cross.gameObject.SetActive(true);
        float scale = Screen.width / cross.transform.parent!.GetComponent<RectTransform>()!.rect.width;

        // 40 pixels right of the centre: inside the dead zone.
        cross.anchoredPosition = new Vector2(40f / scale, 0f);
        run.Seconds(1f);
        Assert.Equal(0f, rotator.rotatingObject!.localEulerAngles.Y, 2);

        for (int i = 0; i < 2000; i++)
            rotator.Turn(5f, 1f / 30f);
        Assert.Equal(30f, rotator.rotatingObject.localEulerAngles.Y, 1);
        for (int i = 0; i < 4000; i++)
            rotator.Turn(-5f, 1f / 30f);
        Assert.Equal(330f, rotator.rotatingObject.localEulerAngles.Y, 1);

        rotator.canRotate = false;
        rotator.Reset();
        run.Seconds(0.6f);
        float yaw = rotator.rotatingObject.localEulerAngles.Y;
        Assert.True(yaw < 0.5f || yaw > 359.5f, "yaw " + yaw);
    }

    [Fact]
    public void A_list_of_three_levels_plays_the_first_again_as_the_fourth()
    {
        using var run = new RangeRun();
        DummyLevel a = RangeRun.NewLevel(10, 1), b = RangeRun.NewLevel(11, 1), c = RangeRun.NewLevel(12, 1);
        run.UseLevels(a, b, c);
        Assert.Same(a, run.Slots.GetLevel(0));
        Assert.Same(c, run.Slots.GetLevel(2));
        Assert.Same(a, run.Slots.GetLevel(3));
        Assert.Same(b, run.Slots.GetLevel(7));
        run.Hud.SetLevelText(3);
        Assert.Equal("LEVEL 4", run.Hud.levelText!.text);
        Assert.Equal("5", run.Hud.nextLevelText!.text);
    }

    [Fact]
    public void The_result_panel_shows_its_summary_and_counts_zero_earnings_in_2_75_seconds()
    {
        using var run = new RangeRun();
        StepPanelController panel = run.Ui.successPanelController!;
        panel.InitSummary(12, 3);
        Assert.Equal("12 Destroyed puppets", panel.kills!.text);
        Assert.Equal("3 Headshots", panel.headShots!.text);
        panel.AnimateEarnings(40, 10, 0, 50);
        Assert.Equal("<sprite name=Coin>0", panel.fromKills!.text);
        run.Seconds(1.25f);
        Assert.Equal("<sprite name=Coin>40", panel.fromKills.text);
        Assert.Equal("<sprite name=Coin>0", panel.totalEarns!.text);
        run.Seconds(1.55f);
        Assert.Equal("<sprite name=Coin>50", panel.totalEarns.text);
    }
}
