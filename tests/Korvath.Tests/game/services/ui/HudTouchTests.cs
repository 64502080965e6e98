/*
 * Plays the first level with simulated touches and reads back what the HUD and the movement stick
 * made of them. Rect and Middle turn a widget into window coordinates that a touch can use, and
 * Tap plays a whole press and release. Painted lists the visible graphics back to front, so
 * comparing two indices tells which graphic covers the other. Animations are waited for by
 * stepping the host, either for a fixed time or until a condition holds within a limit.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.ProfileCustomization;
using _Game.Scripts.Scripts_Korvath.UI;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Tests.game.combat;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.services.ui;

/// <summary>The first level's HUD under a player's finger: the profile button under the tour's hand, a thumb held through a camera cut.</summary>
public sealed class HudTouchTests
{
    /// <summary>
    /// Where the thumb goes down in the stick tests. Later moves are written as offsets from this
    /// point, so the offset alone gives the push.
    /// </summary>
    private static readonly Vector2 Press = new(540f, 1300f);

    /// <summary>
    /// Corners 0 and 2 are diagonal opposites. Taking the smaller and larger of each axis gives a
    /// proper rectangle even when they come in reverse: (300,80) and (100,200) give (100,80) to
    /// (300,200).
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Rect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)), new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)));
    }

    /// <summary>
    /// The step between press and release lets the HUD see the finger down in a frame of its own;
    /// the two frames after it let the click take effect.
    /// </summary>
    private static void Tap(Level1Run run, Vector2 at)
    {
        run.Host.Input.PressTouch(at);
        run.Host.Step();
        run.Host.Input.ReleaseTouch();
        run.Host.StepFrames(2);
    }

    /// <summary>
    /// The tour's hand is drawn over part of the button, so a tap there checks that the hand does
    /// not swallow the touch.
    /// </summary>
    [Theory]
    [InlineData("middle", 1080, 1920)]
    [InlineData("under the hand", 1080, 1920)]
    [InlineData("under the hand", 540, 960)]
    [InlineData("under the hand", 1280, 720)]
    public void A_tap_on_the_profile_button_opens_the_profile_and_takes_no_stick(string where, int width, int height)
    {
        // The size is set before the level is built, so the HUD is laid out for this window from
        // the start.
        using var run = new Level1Run(beforeLevel: () => Screen.SetSize(width, height));
        var button = EngineObject.FindFirstObjectByType<ProfileCustomizationButton>(true)!;
        var popup = EngineObject.FindFirstObjectByType<ProfileCustomizationPopUp>(true)!;
        UIHandOnBoarding guide = GameUIManager.Instance!.uiHandOnBoarding!;
        Assert.True(run.Host.RunUntil(() => button.IsOpened, 120));
        Assert.True(guide.hand!.gameObject.activeSelf);
        RectTransform face = RectTransform.Of(button._button!.gameObject);
        var (min, max) = Rect(face);
        Vector2 at = (min + max) / 2f;
        if (where == "under the hand")
        {
            var (hMin, hMax) = Rect(guide.hand);
            // The overlap of the two rectangles runs from the larger minimum to the smaller
            // maximum. With the button at 100 to 300 and the hand at 250 to 400 it is 250 to 300,
            // and the tap goes to 275.
            Vector2 lo = Vector2.Max(min, hMin), hi = Vector2.Min(max, hMax);
            Assert.True(lo.X < hi.X && lo.Y < hi.Y, "the hand does not touch the button");
            at = (lo + hi) / 2f;
        }

        // Not done through Tap, because the stick must be checked while the finger is still down
        // as well as after it lifts.
        run.Host.Input.PressTouch(at);
        run.Host.Step();
        Assert.False(run.Input.joystick!.IsHeld);
        run.Host.Input.ReleaseTouch();
        run.Host.StepFrames(2);
        Assert.True(popup.isOpened);
        Assert.False(run.Input.joystick.IsHeld);
    }

    private static Vector2 Middle(RectTransform rt)
    {
        var (min, max) = Rect(rt);
        return (min + max) / 2f;
    }

    // What the window paints, in the order it paints it: the canvases bottom up, each one's graphics back to front,
    // only those that leave a mark (active, not fully transparent, not empty).
    private static List<Graphic> Painted()
    {
        var painted = new List<Graphic>();
        // The list holds the topmost canvas first, so it is walked from its end: of two canvases,
        // index 1 is added before index 0.
        for (int c = RenderView.Canvases.Count - 1; c >= 0; c--)
        {
            Canvas canvas = RenderView.Canvases[c];
            if (!canvas.isActiveAndEnabled || !RenderView.IsScreenSpace(canvas))
                continue;
            foreach (Graphic g in RenderView.GetGraphics(canvas))
            {
                var r = RenderView.GetScreenRect(g.rectTransform);
                if (g.isActiveAndEnabled && g.drawColor.a > 0f && r.width > 0f && r.height > 0f)
                    painted.Add(g);
            }
        }
        return painted;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_profile_tours_dim_is_painted_over_the_whole_hud_with_only_the_lifted_button_above_it(int width, int height)
    {
        using var run = new Level1Run(beforeLevel: () => Screen.SetSize(width, height));
        var button = EngineObject.FindFirstObjectByType<ProfileCustomizationButton>(true)!;
        UIObjectSpotLighter lifted = GameUIManager.Instance!.uiObjectSpotLighter!;
        Assert.True(run.Host.RunUntil(() => button.IsOpened, 120));
        // Gives the dim time to fade in fully; its opacity and that of the lifted picture are
        // checked next.
        run.Host.StepSeconds(1.2f);

        List<Graphic> painted = Painted();
        Image dim = lifted.closingObj!.GetComponent<Image>()!;
        // This index is the dividing line: graphics with a smaller one are under the dim, those
        // with a larger one are over it.
        int at = painted.IndexOf(dim);
        Assert.True(at >= 0, "the dim is painted");
        Assert.Equal(0.6f, dim.drawColor.a, 2);
        var r = RenderView.GetScreenRect(dim.rectTransform);
        Assert.True(r.xMin <= 0f && r.yMin <= 0f && r.xMax >= Screen.width && r.yMax >= Screen.height, "the dim covers the window: " + r);

        // Every HUD part is under it: the bars, the side buttons, the settings and invite buttons, the button itself.
        GameObject copy = lifted.copyObject!;
        Transform profile = ProfileTutorialController.Instance!.profilePart!.transform;
        string[] under = ["CoinBar", "CompassButton", "SettingsButton", "InviteButton", "Frame"];
        foreach (string name in under)
        {
            // The lifted copy has a "Frame" of its own, so its parts are left out, and a "Frame"
            // counts only when it belongs to the profile part.
            Graphic? part = painted.Find(g => g.name == name && !g.transform.IsChildOf(copy.transform)
                && (name != "Frame" || g.transform.IsChildOf(profile)));
            Assert.True(part is not null, name + " is painted");
            Assert.True(painted.IndexOf(part!) < at, name + " is painted under the dim");
        }
        // Above it, clear: the lifted copy's picture, and the hand.
        Graphic[] pictures = copy.GetComponentsInChildren<Graphic>(true);
        // Makes sure there is a picture to check, since the check over all of them would also pass
        // on an empty set.
        Assert.Contains(pictures, g => g.name == "Frame");
        Assert.All(pictures.Where(g => g.name is "Frame" or "Icon"), g =>
        {
            // IndexOf gives -1 for a graphic that is not painted, so this fails for a missing
            // picture as well as for a covered one.
            Assert.True(painted.IndexOf(g) > at, g.name + " of the copy is painted over the dim");
            Assert.Equal(1f, g.drawColor.a, 2);
        });
        Assert.True(painted.IndexOf(GameUIManager.Instance.uiHandOnBoarding!.handImage!) > at, "the hand is over the dim");

        // The popup the lit button opens comes up over the dim while it fades out.
        var popup = EngineObject.FindFirstObjectByType<ProfileCustomizationPopUp>(true)!;
        Tap(run, Middle(RectTransform.Of(button._button!.gameObject)));
        // Short enough to catch the dim halfway through its fade, when it is still painted.
        run.Host.StepSeconds(0.3f);
        Assert.True(popup.isOpened);
        // The list is a snapshot, so both it and the dim's index are taken again after the popup
        // opens.
        painted = Painted();
        at = painted.IndexOf(dim);
        Assert.True(at >= 0, "the dim is fading out");
        Graphic[] sheet = popup.GetComponentsInChildren<Graphic>().Where(painted.Contains).ToArray();
        // Without this, a popup that paints nothing would pass the check below.
        Assert.NotEmpty(sheet);
        Assert.All(sheet, g => Assert.True(painted.IndexOf(g) > at, g.name + " of the popup is over the dim"));
    }

    /// <summary>
    /// Walks the whole tour in the order a player meets it. Each stage starts from the state the
    /// one before has left, so the steps cannot be reordered.
    /// </summary>
    [Fact]
    public void The_profile_tour_lifts_the_button_out_of_a_dim_then_lights_the_name_field_and_ends_at_the_first_closing()
    {
        using var run = new Level1Run();
        var button = EngineObject.FindFirstObjectByType<ProfileCustomizationButton>(true)!;
        var popup = EngineObject.FindFirstObjectByType<ProfileCustomizationPopUp>(true)!;
        ProfileTutorialController tour = ProfileTutorialController.Instance!;
        GameUIManager hub = GameUIManager.Instance!;
        UIObjectSpotLighter lifted = hub.uiObjectSpotLighter!;
        UISpotLighter lit = hub.uiSpotLighter!;
        RectTransform hand = hub.uiHandOnBoarding!.hand!;
        Assert.True(run.Host.RunUntil(() => button.IsOpened, 120));

        // The button is lifted: a copy above the dim, the button itself held to it, the hand beside it.
        Assert.True(lifted.isOpened);
        run.Host.StepSeconds(1.2f);
        Assert.True(lifted.canvasGroup!.alpha > 0.99f && lifted.closingObj!.activeInHierarchy, "the dim is up: alpha " + lifted.canvasGroup.alpha + ", content " + lifted.closingObj!.activeInHierarchy + ", copy at " + lifted.copyObject?.transform.position + " parent " + lifted.copyObject?.transform.parent?.name);
        Assert.NotNull(lifted.copyObject);
        // The copy is a picture: lifted into the dim's content, with none of the button's workings in it.
        Assert.Same(lifted.content, lifted.copyObject!.transform.parent);
        Assert.Empty(lifted.copyObject.GetComponentsInChildren<Button>(true));
        // Searches the whole scene, inactive objects included: a name setter carried along into
        // the copy would make two.
        Assert.Single(EngineObject.FindObjectsByType<PlayerNameSetter>(true));
        Assert.NotEmpty(lifted.copyObject.GetComponentsInChildren<Image>(true));
        Assert.NotNull(tour.profilePart!.GetComponent<HardTransformMirrorer>());
        Assert.True(hand.gameObject.activeSelf);
        // The allowed distance is given for a window 1920 high and scales with the height, so at
        // 960 it would be 100 instead of 200.
        Assert.True(Vector2.Distance(Middle(hand), Middle(tour.profilePart)) < 200f * Screen.height / 1920f, "the hand is by the button");
        // The dim lets the stick through: a tour left for later does not stop the player.
        run.Host.Input.PressTouch(Press);
        run.Host.Step();
        run.Host.Input.MoveTouch(Press + new Vector2(-200f, 0f));
        run.Host.StepSeconds(0.5f);
        Assert.True(run.Input.IsJoystickMoving);
        run.Host.Input.ReleaseTouch();
        // Lets the stick come to rest before the next touch, which is meant for the button.
        run.Host.StepSeconds(1f);

        // A tap on the button opens the popup; the lift and the hand go.
        Tap(run, Middle(RectTransform.Of(button._button!.gameObject)));
        Assert.True(popup.isOpened);
        Assert.False(lifted.isOpened);
        Assert.False(hand.gameObject.activeSelf);
        // The lift counts as closed before its clean-up is over, so the copy and the mirroring
        // component are waited for.
        Assert.True(run.Host.RunUntil(() => lifted.copyObject is null && tour.profilePart.GetComponent<HardTransformMirrorer>() is null, 120));

        // Fully open: only the name field takes touches, the hand at it.
        Assert.True(run.Host.RunUntil(() => lit.isOpened, 120));
        Assert.True(hand.gameObject.activeSelf);
        RectTransform name = RectTransform.Of(popup.nameInput!.gameObject);
        Assert.True(Vector2.Distance(Middle(hand), Middle(name)) < 400f * Screen.height / 1920f, "the hand is by the name field");
        // This tap must do nothing. The half second after it would give a popup that was wrongly
        // closing time to show it.
        Tap(run, Middle(RectTransform.Of(popup.closeButton!.gameObject)));
        run.Host.StepSeconds(0.5f);
        Assert.True(popup.isOpened, "the close button is under the dim");

        Tap(run, Middle(name));
        Assert.True(popup.nameInput.isFocused);
        // The line break submits the name, which is what completes this step of the tour.
        run.Host.Input.TypeText("Zed\n");
        run.Host.StepFrames(3);
        // Compares the whole list, so a step reported twice, or in the wrong order, fails too.
        Assert.Equal([HardTutorialEventTypes.Profile_Clk, HardTutorialEventTypes.Name_Entered], tour.ReportedSteps);
        Assert.False(lit.isOpened);
        Assert.False(hand.gameObject.activeSelf);

        // Now the close button works, and the first closing ends the tour for good.
        run.Host.StepSeconds(0.5f);
        Tap(run, Middle(RectTransform.Of(popup.closeButton.gameObject)));
        // Only closing the popup sets this flag, so it is waited for after the tap on the close
        // button.
        Assert.True(run.Host.RunUntil(() => ProfileTutorialController.isTutorialDone, 120));
        Assert.False(lifted.isOpened);
        Assert.False(lit.isOpened);
    }

    [Fact]
    public void A_thumb_held_through_a_camera_cut_walks_at_once_after_it()
    {
        using var run = new Level1Run();
        run.Host.Input.PressTouch(Press);
        run.Host.Step();
        run.Host.Input.MoveTouch(Press + new Vector2(-200f, 0f));
        run.Host.StepSeconds(0.5f);
        Assert.True(run.Input.IsJoystickMoving);

        var target = new GameObject("Sight").transform;
        target.position = run.Player.transform.position + new Vector3(0f, 0f, 12f);
        bool done = false;
        // The callback sets the flag when the cut is over, and the test waits on that instead of
        // guessing its length.
        run.Cameras.LookTarget(target, 0.5f, 0.3f, false, 1f, null, () => done = true, true);
        run.Host.Step();
        // The touch is still down here; the cut alone keeps the stick from moving the player.
        Assert.False(run.Input.IsJoystickMoving);
        Assert.True(run.Host.RunUntil(() => done, 60 * 6));
        run.Host.Step();

        // The same thumb, not lifted: the stick reads it at once and the player walks west.
        Assert.True(run.Input.joystick!.IsHeld);
        Assert.True(run.Input.joystick.Horizontal < -0.9f, "stick " + run.Input.joystick.Direction);
        Vector3 before = run.Player.transform.position;
        run.Host.StepSeconds(0.5f);
        Vector3 walked = run.Player.transform.position - before;
        // West is negative X, so half a second of walking must bring X down by more than one unit.
        Assert.True(walked.X < -1f, "walked " + walked);

        // Moving the thumb steers, lifting it lets go.
        run.Host.Input.MoveTouch(Press + new Vector2(0f, -200f));
        run.Host.StepFrames(2);
        Assert.True(MathF.Abs(run.Input.joystick.Horizontal) < 0.1f);
        run.Host.Input.ReleaseTouch();
        run.Host.StepFrames(2);
        Assert.False(run.Input.joystick.IsHeld);
    }

    [Fact]
    public void A_thumb_lifted_during_the_cut_is_not_taken_up_again()
    {
        using var run = new Level1Run();
        run.Host.Input.PressTouch(Press);
        run.Host.Step();
        run.Host.Input.MoveTouch(Press + new Vector2(-200f, 0f));
        run.Host.StepFrames(5);
        var target = new GameObject("Sight").transform;
        bool done = false;
        run.Cameras.LookTarget(target, 0.5f, 0.3f, false, 1f, null, () => done = true, true);
        run.Host.StepFrames(5);
        // Lifted a few frames into the cut, while the stick is not steering. A stick that only
        // remembered its state from before the cut would come back held.
        run.Host.Input.ReleaseTouch();
        Assert.True(run.Host.RunUntil(() => done, 60 * 6));
        run.Host.Step();
        Assert.False(run.Input.joystick!.IsHeld);
        Assert.False(run.Input.IsJoystickMoving);
    }
}
