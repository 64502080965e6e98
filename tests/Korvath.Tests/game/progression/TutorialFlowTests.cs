/*
 * Plays the first level's tutorial in the fully booted game, from a fresh save to completion and
 * across respawns and relaunches. A TutorialLevel boots on a temporary data folder, optionally
 * with remote values that set the step order, and records the steps that start. Tests move the
 * player by teleporting to a step's target, wait for the next step, and then check the arrow, the
 * camera shot count and the step index. Two levels opened one after the other on the same folder
 * stand for quitting and launching again, so the first must be disposed before the second is
 * created.
 */
using System.Numerics;
using _Game.Scripts.Play;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using _Game.Scripts.Scripts_Korvath.Upgrades;
using _Game.Scripts.Scripts_Korvath.UI;
using Korvath.Engine.Cameras;
using Korvath.Engine;
using Korvath.Tests.framework.boot;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.game.progression;

/// <summary>The first level's tutorial end to end: the order, its arrows and camera shots, respawns, restarts and the remote order.</summary>
public sealed class TutorialFlowTests
{
    private static TutorialHandler Handler(TutorialLevel level) => level.Tutorial.tutorialHandler!;

    private static Transform Target(TutorialLevel level, TutorialSteps step) => Handler(level).GetTransformFromStep(step);

    /// <summary>
    /// Only places the player; the pickup or zone reacts in later frames, so the caller has to step
    /// the host afterwards.
    /// </summary>
    private static void WalkTo(TutorialLevel level, Transform target) => level.Player.Teleport(target.position);

    /// <summary>
    /// Stands the player 1.2 units beside the tree and lets the game do the chopping. The tree
    /// converts to false once it has been destroyed, which ends the wait; 12 s allows 721 frames.
    /// </summary>
    private static void ChopTree(TutorialLevel level, TutorialTree tree)
    {
        level.Player.Teleport(tree.transform.position + new Vector3(1.2f, 0f, 0f));
        Assert.True(level.StepUntil(() => !tree, 12f), "the tree was not chopped down");
    }

    [Fact]
    public void A_fresh_save_walks_the_order_with_its_arrows_and_camera_shots_and_the_second_fallen_tree_completes_the_chopping()
    {
        using var folder = new DataFolder();
        // The remote order lists steps by number; the assertion below shows that 0, 1, 6 and 15
        // become these four steps in the same sequence.
        using var level = new TutorialLevel(folder.Path, "{ \"tutorial_order\": \"[0,1,6,15]\" }");
        var arrow = level.Tutorial.MainArrow!;
        Assert.Equal([TutorialSteps.PickWrap, TutorialSteps.ChopFirstTrees, TutorialSteps.MakeFirstUpgrades, TutorialSteps.PickPistol], level.Tutorial.tutorialSteps);

        // PickWrap: no camera shot, the arrow over the melee pickup.
        level.WaitForStep(TutorialSteps.PickWrap, 3f);
        Assert.Equal(0, level.Tutorial.CameraShotsRequested);
        Assert.True(arrow.isActive);
        Assert.Same(Target(level, TutorialSteps.PickWrap), arrow.target);
        Assert.Equal(TutorialHandler.PickupArrowYOffset, arrow.arrowYOffset);
        WalkTo(level, Target(level, TutorialSteps.PickWrap));

        // ChopFirstTrees: a camera shot of the trees, then the arrow on the nearest tree.
        level.WaitForStep(TutorialSteps.ChopFirstTrees);
        Assert.Equal(1, level.Tutorial.CameraShotsRequested);
        Assert.Equal(1, level.Tutorial.ActiveTutorialCount);
        // The arrow needs a few frames after the step has started before it points at the closest
        // tree.
        level.Host.StepFrames(3);
        TutorialTree[] trees = Handler(level).trees;
        Assert.Same(Handler(level).ClosestTree()!.transform, arrow.target);
        Assert.All(trees, tree => Assert.True(tree.CanBeLocked));

        // The first tree only sets a flag: the index stays 1 and the upgrade step does not start.
        // The second one completes the step.
        ChopTree(level, trees[0]);
        Assert.True(level.Tutorial.HasOtherTreeChopped);
        Assert.Equal(1, level.Tutorial.ActiveTutorialCount);
        Assert.DoesNotContain(TutorialSteps.MakeFirstUpgrades, level.Started);
        // The felled tree is gone, so the arrow has to move on to the closest one left.
        level.Host.StepFrames(2);
        Assert.Same(Handler(level).ClosestTree()!.transform, arrow.target);
        ChopTree(level, trees[1]);

        // MakeFirstUpgrades: a camera shot of the upgrade shop, the arrow on its zone.
        level.WaitForStep(TutorialSteps.MakeFirstUpgrades);
        Assert.Equal(2, level.Tutorial.CameraShotsRequested);
        Assert.Same(Target(level, TutorialSteps.MakeFirstUpgrades), arrow.target);
        Assert.True(CurrencyManager.TotalCoin >= 90f, "two trees drop the coins for the first upgrades, got " + CurrencyManager.TotalCoin);
        WalkTo(level, Target(level, TutorialSteps.MakeFirstUpgrades));
        UpgradeShopPopup shop = EngineObject.FindObjectsByType<UpgradeShopPopup>().Single();
        Assert.True(level.StepUntil(() => shop.isOpened, 4f), "standing in the shop's zone opens the shop");
        Assert.False(arrow.isActive);
        level.Host.StepSeconds(1.5f);
        Assert.True(shop.spotLighter!.isOpened);
        // One upgrade is not enough: the spotlight closes and the step ends only after both speed
        // and health have been bought.
        Row(shop, UpgradeTypes.Speed).OnClick();
        Assert.DoesNotContain(TutorialSteps.PickPistol, level.Started);
        Row(shop, UpgradeTypes.Hp).OnClick();
        Assert.False(shop.spotLighter.isOpened);

        // PickPistol: a camera shot of the pistol, which appears; taking it ends the tutorial.
        level.WaitForStep(TutorialSteps.PickPistol);
        Assert.Equal(3, level.Tutorial.CameraShotsRequested);
        Transform pistol = Target(level, TutorialSteps.PickPistol);
        Assert.True(pistol.gameObject.activeSelf);
        shop.Close();
        WalkTo(level, pistol);
        Assert.True(level.StepUntil(() => level.Tutorial.IsTutorialCompleted, 3f));
        // Comparing the whole list also proves that no step started twice or out of order.
        Assert.Equal([TutorialSteps.PickWrap, TutorialSteps.ChopFirstTrees, TutorialSteps.MakeFirstUpgrades, TutorialSteps.PickPistol], level.Started);
        Assert.False(arrow.isActive);
    }

    // The player's figure on screen: a body 0.7 m wide from the feet to 1.9 m up, seen from the camera.
    private static (Vector2 Min, Vector2 Max) Figure(Camera camera, Vector3 feet)
    {
        // Half of the 0.7 width goes to either side along the camera's own right axis, so the body
        // keeps its full width on screen from any camera angle.
        Vector3 side = camera.transform.right * 0.35f;
        // The limits start inverted, so the first projected corner replaces both and the others
        // can only widen the rectangle.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (Vector3 corner in new[] { feet - side, feet + side, feet + Vector3.UnitY * 1.9f - side, feet + Vector3.UnitY * 1.9f + side })
        {
            Vector3 p = camera.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    // The rectangle the window paints for the graphic.
    private static (Vector2 Min, Vector2 Max) Drawn(Korvath.Engine.UI.Graphic g)
    {
        Rect r = Korvath.Engine.Rendering.RenderView.GetScreenRect(g.rectTransform);
        return (new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax));
    }

    /// <summary>
    /// All three sizes have the same 9:16 shape, so the cases vary the pixel scale and not the
    /// layout's proportions.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1080, 1920)]
    public void After_the_wrap_pickup_the_arrow_points_at_a_tree_from_beside_the_player_never_over_the_player(int width, int height)
    {
        using var folder = new DataFolder();
        using var level = new TutorialLevel(folder.Path);
        Screen.SetSize(width, height);
        UIArrowOnboarding arrow = level.Tutorial.MainArrow!;
        level.WaitForStep(TutorialSteps.PickWrap, 3f);
        WalkTo(level, Target(level, TutorialSteps.PickWrap));
        level.WaitForStep(TutorialSteps.ChopFirstTrees);
        TutorialTree[] trees = Handler(level).trees;
        CameraManager cameras = CameraManager.Instance!;

        int edgeFrames = 0;
        Vector3 last = arrow.mainFollower!.transform.position;
        // Covers 20 s at 60 frames per second in steps of 5 frames, which gives 240 samples.
        for (int frame = 0; frame < 60 * 20; frame += 5)
        {
            level.Host.StepFrames(5);
            Assert.True(arrow.isActive);
            Assert.NotNull(arrow.target);
            Assert.NotSame(level.Player.transform, arrow.target);
            // Destroyed trees are skipped by the first test, and the reference comparison demands
            // the very same transform object.
            Assert.Contains(trees, tree => tree && ReferenceEquals(tree.transform, arrow.target));
            // Where it has come to rest (it glides to its place after the camera shot).
            Vector3 at = arrow.mainFollower!.transform.position;
            // Settled means that the arrow moved less than one unit since the previous sample,
            // five frames earlier.
            bool settled = Vector3.Distance(at, last) < 1f;
            last = at;
            // The target checks above hold for every sample, but overlap is judged only when the
            // arrow is shown, at rest, and the camera is not on a shot.
            if (cameras.IsCameraLooking || !arrow.IsImageShown || !settled)
                continue;
            Camera camera = Camera.main!;
            var figure = Figure(camera, level.Player.transform.position);
            var drawn = new List<Korvath.Engine.UI.Graphic> { arrow.image! };
            drawn.AddRange(arrow.extraGraphics);
            foreach (var g in drawn)
            {
                var r = Drawn(g);
                // Two rectangles overlap only if they do so on both axes. With the arrow at X 100
                // to 140 and the figure at 140 to 180, 100 < 180 holds but 140 < 140 does not, so
                // touching edges pass.
                bool over = r.Min.X < figure.Max.X && figure.Min.X < r.Max.X && r.Min.Y < figure.Max.Y && figure.Min.Y < r.Max.Y;
                Assert.False(over, $"at {frame / 60f:0.0} s the arrow's {g.name} at {r.Min}-{r.Max} lies over the player at {figure.Min}-{figure.Max}");
            }
            if (arrow.IsInEdgeMode)
                edgeFrames++;
        }
        // Counts samples, not frames: more than 100 of the 240 must have been checked in edge
        // mode. Without this the test could pass because the overlap check was nearly always
        // skipped.
        Assert.True(edgeFrames > 100, "the trees were on screen: the arrow never sat beside the player (" + edgeFrames + ")");
    }

    /// <summary>
    /// Throws unless exactly one row has the type, so a missing or doubled row fails the test at
    /// once.
    /// </summary>
    private static UpgradeUIPart Row(UpgradeShopPopup shop, UpgradeTypes type) => shop.upgradeUIParts.Single(r => r.currentType == type);

    [Fact]
    public void A_respawn_restarts_the_running_step_and_the_first_step_restarts_without_leaving_the_order()
    {
        using var folder = new DataFolder();
        using var level = new TutorialLevel(folder.Path);
        level.WaitForStep(TutorialSteps.PickWrap, 3f);

        // The first step: a restart must not step before the start of the order.
        level.Started.Clear();
        level.Tutorial.OnPlayerReSpawn();
        level.WaitForStep(TutorialSteps.PickWrap, 3f);
        Assert.Equal(0, level.Tutorial.ActiveTutorialCount);
        Assert.True(level.Tutorial.MainArrow!.isActive);

        WalkTo(level, Target(level, TutorialSteps.PickWrap));
        level.WaitForStep(TutorialSteps.ChopFirstTrees);
        level.Started.Clear();
        // Taken before the respawn, since the restarted step must request one more shot than the
        // number so far.
        int shots = level.Tutorial.CameraShotsRequested;

        // Dying and coming back at the base runs the same step again: its wait, camera shot and arrow.
        level.Player.Reset();
        level.WaitForStep(TutorialSteps.ChopFirstTrees);
        Assert.Equal(1, level.Tutorial.ActiveTutorialCount);
        Assert.Equal(shots + 1, level.Tutorial.CameraShotsRequested);
        Assert.Equal([TutorialSteps.ChopFirstTrees], level.Started);
    }

    [Fact]
    public void Quitting_mid_tutorial_and_starting_again_resumes_at_the_saved_step()
    {
        using var folder = new DataFolder();
        // The inner scope disposes the first game before the second one boots on the same folder;
        // the pending save is written during that disposal.
        using (var first = new TutorialLevel(folder.Path))
        {
            first.WaitForStep(TutorialSteps.PickWrap, 3f);
            WalkTo(first, Target(first, TutorialSteps.PickWrap));
            // Quit at once: the save still waiting for its half second is written on the way out.
            Assert.True(first.StepUntil(() => first.Tutorial.ActiveTutorialCount == 1, 3f));
        }
        using var second = new TutorialLevel(folder.Path);
        // The index is already restored right after boot, before the step itself has started.
        Assert.Equal(1, second.Tutorial.ActiveTutorialCount);
        second.WaitForStep(TutorialSteps.ChopFirstTrees);
        Assert.DoesNotContain(TutorialSteps.PickWrap, second.Started);
        // A pickup taken in the earlier session must not appear again.
        Assert.False(Target(second, TutorialSteps.PickWrap).gameObject.activeSelf);
    }

    /// <summary>
    /// In the second case 99 matches no step and is dropped, so the three entries leave a two-step
    /// order that begins with 1.
    /// </summary>
    [Theory]
    [InlineData("[15,0]", new[] { TutorialSteps.PickPistol, TutorialSteps.PickWrap })]
    [InlineData("[99,1,0]", new[] { TutorialSteps.ChopFirstTrees, TutorialSteps.PickWrap })]
    public void The_remote_order_replaces_the_scene_order_and_unknown_steps_are_left_out(string order, TutorialSteps[] expected)
    {
        using var folder = new DataFolder();
        string values = "{ \"tutorial_order\": \"" + order + "\" }";
        using var level = new TutorialLevel(folder.Path, values);
        Assert.Equal(expected, level.Tutorial.tutorialSteps);
        level.WaitForStep(expected[0], 4f);
        Assert.Equal(expected[0], level.Started[0]);
    }

    [Fact]
    public void A_saved_step_beyond_a_shorter_remote_order_resumes_at_its_last_step()
    {
        using var folder = new DataFolder();
        using (var first = new TutorialLevel(folder.Path))
        {
            // Puts index 3 straight into the save data, without playing up to it, to get a value
            // that the second launch's order cannot hold.
            first.Tutorial.tutorialData = new TutorialData { activeTutorialCount = 3 };
            first.Tutorial.SaveData();
            first.Host.StepSeconds(1f);
        }
        // This order has two steps, so the saved index 3 is brought down to the last valid one, 1,
        // which is the pistol step.
        using var second = new TutorialLevel(folder.Path, "{ \"tutorial_order\": \"[0,15]\" }");
        second.WaitForStep(TutorialSteps.PickPistol, 4f);
        Assert.Equal(1, second.Tutorial.ActiveTutorialCount);
        // An index past the end must not be taken for a finished tutorial.
        Assert.False(second.Tutorial.IsTutorialCompleted);
        second.Host.StepSeconds(1f);
        // Reads the file back to prove that the corrected index was also saved, not just held in
        // memory; the second stepped above leaves time for the delayed save.
        var saved = EngineSaves.Load(KorvathTutorial.SaveKey, second.Tutorial.FilePath, new TutorialData());
        Assert.Equal(1, saved.activeTutorialCount);
    }
}
