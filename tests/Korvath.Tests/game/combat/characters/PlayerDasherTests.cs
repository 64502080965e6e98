using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Navigation;

namespace Korvath.Tests.game.combat.characters;

/// <summary>
/// The player's dash in the first level: a flick by finger, keys or gamepad dashes, and the dash stops at what the
/// player could not walk through (the unpaid barricade in front of the first stage's door).
/// </summary>
public sealed class PlayerDasherTests
{
    public enum FlickBy
    {
        Finger,
        Keys,
        Gamepad,
    }

    private static readonly Vector2 Press = new(540f, 700f);

    // A flick northwards: a short pull south, then at once the other way.
    private static void FlickNorth(Level1Run run, FlickBy by, float pauseSeconds = 0f)
    {
        switch (by)
        {
            case FlickBy.Finger:
                run.Host.Input.PressTouch(Press);
                run.Host.Step();
                run.Host.Input.MoveTouch(Press + new Vector2(0f, -40f));
                run.Host.StepFrames(2);
                run.Host.StepSeconds(pauseSeconds);
                run.Host.Input.MoveTouch(Press + new Vector2(0f, 120f));
                run.Host.Step();
                break;
            case FlickBy.Keys:
                run.Host.Input.KeyDown(KeyCode.S);
                run.Host.StepFrames(2);
                run.Host.StepSeconds(pauseSeconds);
                run.Host.Input.KeyUp(KeyCode.S);
                run.Host.Step();
                run.Host.Input.KeyDown(KeyCode.W);
                run.Host.Step();
                break;
            case FlickBy.Gamepad:
                run.Host.Input.SetGamepadStick(new Vector2(0f, -1f));
                run.Host.StepFrames(2);
                run.Host.StepSeconds(pauseSeconds);
                run.Host.Input.SetGamepadStick(new Vector2(0f, 1f));
                run.Host.Step();
                break;
        }
    }

    private static void LetGo(Level1Run run, FlickBy by)
    {
        switch (by)
        {
            case FlickBy.Finger:
                run.Host.Input.ReleaseTouch();
                break;
            case FlickBy.Keys:
                run.Host.Input.KeyUp(KeyCode.W);
                break;
            case FlickBy.Gamepad:
                run.Host.Input.SetGamepadStick(Vector2.Zero);
                break;
        }
    }

    private static PlayerDasher Dasher(Level1Run run) => run.Player.GetComponent<PlayerDasher>()!;

    [Theory]
    [InlineData(FlickBy.Finger)]
    [InlineData(FlickBy.Keys)]
    [InlineData(FlickBy.Gamepad)]
    public void A_flick_towards_the_unpaid_stage_barricade_stops_in_front_of_it_and_the_stage_stays_shut(FlickBy by)
    {
        using var run = new Level1Run();
        GameObject barricade = GameObject.Find("Stage1Barricade")!;
        Assert.True(barricade.activeInHierarchy);
        float front = BarricadeFront(barricade);
        Vector3 at = barricade.transform.position;
        run.Movement.agent!.Warp(new Vector3(at.X, 0f, front - 1.6f));
        run.Host.StepSeconds(0.3f);
        PlayerDasher dasher = Dasher(run);
        Assert.True(dasher.canDash);

        FlickNorth(run, by);
        run.Host.StepSeconds(0.1f);
        LetGo(run, by);
        run.Host.StepSeconds(0.5f);

        // A dash this short leaves no afterimage: its cool-down tells it ran.
        Assert.False(dasher.canDash, "no dash by " + by);
        Vector3 p = run.Player.transform.position;
        Assert.True(p.Z < front, "through the barricade to " + p + "; its front at z " + front);
        Assert.True(p.Z > front - 1.2f, "the dash fell short at " + p);
        Assert.True(barricade.activeInHierarchy);
    }

    [Theory]
    [InlineData(FlickBy.Keys, 0f, true)]
    [InlineData(FlickBy.Gamepad, 0f, true)]
    [InlineData(FlickBy.Finger, 0f, true)]
    [InlineData(FlickBy.Keys, 0.4f, false)]
    [InlineData(FlickBy.Gamepad, 0.4f, false)]
    [InlineData(FlickBy.Finger, 0.4f, false)]
    public void On_open_ground_a_quick_flick_dashes_the_whole_way_and_a_late_turn_only_walks(FlickBy by, float pauseSeconds, bool dashes)
    {
        using var run = new Level1Run();
        run.Movement.agent!.Warp(new Vector3(-20f, 0f, 0f));
        run.Host.StepSeconds(0.3f);
        PlayerDasher dasher = Dasher(run);
        Vector3 start = run.Player.transform.position;

        FlickNorth(run, by, pauseSeconds);
        run.Host.StepSeconds(0.1f);
        Vector3 after = run.Player.transform.position;
        LetGo(run, by);
        run.Host.StepSeconds(0.5f);

        Assert.Equal(dashes, dasher.LastAfterimageCount > 0);
        // A dash of 3 m on top of a few frames of walking; walking alone covers well under a metre here.
        if (dashes)
            Assert.True(after.Z - start.Z > dasher.dashDistance - 0.5f, "dashed only to " + after + " from " + start);
        else
            Assert.True(after.Z - start.Z < 1.5f, "moved to " + after + " from " + start + " without a flick");
    }

    // The near face of the barricade's blocker (what the walkable ground is cut around).
    private static float BarricadeFront(GameObject barricade)
    {
        NavObstacle blocker = barricade.GetComponent<NavObstacle>()!;
        return barricade.transform.position.Z + blocker.center.Z - blocker.size.Z * 0.5f;
    }
}
