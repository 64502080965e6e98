/*
 * Drives the first level's movement stick with a simulated thumb and reads the images on its base.
 * One test compares the arrow's opacity and turn with the push; the other sets off a dash, follows
 * its ring through the cool-down, then kills the player and expects the base and both images to
 * go.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.game.services.ui;

/// <summary>The movement stick's base in the first level: its direction arrow, its dash fill, and both going with the base.</summary>
public sealed class JoystickWidgetTests
{
    private static readonly Vector2 Press = new(540f, 700f);

    /// <summary>
    /// Zero degrees points up and angles grow counterclockwise, so a push to the right is -90 and
    /// one to the left is 90.
    /// </summary>
    [Theory]
    [InlineData(120f, 0f, -90f)]
    [InlineData(0f, 120f, 0f)]
    [InlineData(-120f, 0f, 90f)]
    public void The_arrow_shows_while_the_stick_is_pushed_and_points_where_it_points(float dx, float dy, float zDegrees)
    {
        using var run = new Level1Run();
        JoystickImage stickBase = EngineObject.FindFirstObjectByType<JoystickImage>(true)!;
        JoystickRotator rotator = stickBase.GetComponentInChildren<JoystickRotator>(true)!;
        Assert.Same(rotator.image, stickBase.rotatorImage);

        run.Host.Input.PressTouch(Press);
        run.Host.Step();
        Assert.True(stickBase.isActiveAndEnabled);
        // A thumb that is down but has not moved gives no direction, so the arrow stays
        // transparent.
        Assert.Equal(0f, rotator.image!.color.a);
        run.Host.Input.MoveTouch(Press + new Vector2(dx, dy));
        run.Host.StepFrames(2);

        Assert.Equal(1f, rotator.image.color.a);
        float z = Quat.ToEuler(rotator.transform.localRotation).Z;
        // Compared as a difference of angles, because -90 may be read back as 270.
        Assert.InRange(Mathf.DeltaAngle(z, zDegrees), -1f, 1f);
        run.Host.Input.ReleaseTouch();
        run.Host.StepFrames(2);
        Assert.Equal(0f, rotator.image.color.a);
    }

    [Fact]
    public void A_dash_fills_the_ring_that_runs_down_over_the_cool_down_and_a_death_hides_ring_and_arrow_with_the_base()
    {
        using var run = new Level1Run();
        JoystickImage stickBase = EngineObject.FindFirstObjectByType<JoystickImage>(true)!;
        Image ring = stickBase.dashImage!;
        PlayerDasher dasher = run.Player.GetComponent<PlayerDasher>()!;
        run.Host.Input.PressTouch(Press);
        run.Host.Step();
        // A small push left, then a quick swing to the right, sets off the dash.
        run.Host.Input.MoveTouch(Press + new Vector2(-40f, 0f));
        run.Host.StepFrames(2);
        run.Host.Input.MoveTouch(Press + new Vector2(120f, 0f));
        run.Host.StepSeconds(0.1f);
        Assert.False(dasher.canDash);
        Assert.InRange(ring.fillAmount, 0.8f, 1f);
        run.Host.StepSeconds(dasher.dashCoolDown * 0.5f);
        Assert.InRange(ring.fillAmount, 0.3f, 0.7f);
        // Half and then 0.6 of the cool-down make 1.1 of it, so the ring must be empty.
        run.Host.StepSeconds(dasher.dashCoolDown * 0.6f);
        Assert.Equal(0f, ring.fillAmount);
        // Both are on before the death, so finding them off later is its effect.
        Assert.True(ring.enabled && stickBase.rotatorImage!.enabled);

        CharacterHealthController health = run.Player.characterHealthController!;
        health.GetDamage(health.health);
        health.TryToKill(Vector3.UnitZ, run.Player.transform.position);
        run.Host.Step();
        Assert.False(stickBase.isActiveAndEnabled);
        Assert.False(ring.enabled);
        Assert.False(stickBase.rotatorImage.enabled);
    }
}
