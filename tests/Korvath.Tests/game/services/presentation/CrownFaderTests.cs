using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.game.services.presentation;

/// <summary>Tree crowns between the camera and the player fade so the player stays in sight, and come back when the sight is clear.</summary>
public sealed class CrownFaderTests
{
    private static float DrawnAlpha(FadingCrown crown) => crown.renderers.Min(r => RenderView.GetSurface(r).Color.a);

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    [Fact]
    public void A_crown_the_camera_looks_through_to_the_player_fades_and_comes_back_when_the_player_steps_out()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1f);
        CrownFader fader = EngineObject.FindFirstObjectByType<CrownFader>()!;
        Assert.NotNull(fader);

        // A base tree in full leaf, and the player standing behind it as the camera looks.
        FadingCrown crown = EngineObject.FindObjectsByType<FadingCrown>(false)
            .Where(c => c.transform.parent!.parent!.name == Level1Nature.TreeName)
            .OrderBy(c => Vector3.Distance(c.transform.position, run.Player.transform.position))
            .First();
        Vector3 tree = crown.transform.parent!.parent!.position;
        // The player only stands there: its blade would fell the tree (and its crown) in a few swings.
        foreach (MeleePlayerWeapon blade in run.Player.GetComponentsInChildren<MeleePlayerWeapon>(true))
            blade.attackLock = true;
        Assert.Equal(1f, crown.Alpha);
        Vector3 ahead = Flat(Camera.main!.transform.forward);
        run.Movement.agent!.Warp(tree + ahead * 1.4f);
        run.Host.StepSeconds(1f);
        Assert.True(crown.isActiveAndEnabled, "the tree was felled");
        crown.TryGetSphere(out Vector3 c, out float r);
        Vector3 eye = Camera.main!.transform.position, chest = run.Player.transform.position + Vector3.UnitY;
        Assert.True(crown.Alpha <= fader.fadedAlpha + 0.01f, $"the crown over the player did not fade: {crown.Alpha}; player {run.Player.transform.position} tree {tree} eye {eye} crown {c} r {r} d {CrownFader.DistanceToSegment(c, eye, chest)}");
        Assert.InRange(DrawnAlpha(crown), 0.05f, 0.6f);
        Assert.Contains(crown, fader.Fading);

        // Only the crowns in the way: the other trees stay as they are.
        Assert.All(EngineObject.FindObjectsByType<FadingCrown>(false).Where(c => c != crown && !fader.Fading.Contains(c)), c => Assert.Equal(1f, c.Alpha));

        // Out from behind the tree: the crown comes back, opaque as built.
        run.Movement.agent.Warp(tree - ahead * 4f);
        run.Host.StepSeconds(1.5f);
        Assert.Equal(1f, crown.Alpha);
        Assert.Equal(1f, DrawnAlpha(crown), 3);
        Assert.DoesNotContain(crown, fader.Fading);
    }
}
