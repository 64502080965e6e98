/*
 * Runs each guide on a real engine host, stepping frames or seconds and comparing what the guide
 * shows with positions worked out in the test from the same camera. Every test creates its host
 * first and builds its own small scene on it. Guides that need their references while starting are
 * assembled on an inactive object and switched on at the end. Most expected values are screen
 * positions in pixels or fractions of the screen, with tolerances where something is animated.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.UI;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;

namespace Korvath.Tests.game.progression;

/// <summary>The onboarding guides: the iris, the screen arrow, the off-screen arrow and the spotlight.</summary>
public sealed class GuideTests
{
    /// <summary>
    /// The camera stands 14 up and 12 back and looks at the origin, so the origin projects to the
    /// middle of the screen and ground points near it are visible. The tag lets code that asks for
    /// the main camera find it.
    /// </summary>
    private static Camera MainCamera()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(0f, 14f, -12f);
        cameraObject.transform.LookAt(Vector3.Zero);
        return camera;
    }

    /// <summary>
    /// The root is inactive until the image, circle and duration are assigned, so the handler does
    /// not start without them. The circle is a separate child, which the handler can show and hide
    /// while its own object stays active.
    /// </summary>
    private static CircleMaskEffectHandler Iris(float duration)
    {
        Canvas canvas = Level1Hud.Canvas("IrisCanvas", 40);
        var root = new GameObject("Iris");
        root.transform.SetParent(canvas.transform, false);
        RectTransform.Of(root);
        root.SetActive(false);
        var circle = new GameObject("Circle");
        circle.transform.SetParent(root.transform, false);
        Image image = circle.AddComponent<Image>();
        circle.SetActive(false);
        var iris = root.AddComponent<CircleMaskEffectHandler>();
        iris.image = image;
        iris.circleObject = circle;
        iris.duration = duration;
        root.SetActive(true);
        return iris;
    }

    [Fact]
    public void The_iris_closes_on_the_target_calls_back_at_dark_reopens_and_ignores_a_second_request()
    {
        using var host = EngineHost.Create();
        Camera camera = MainCamera();
        CircleMaskEffectHandler iris = Iris(0.5f);
        host.StepFrames(2);
        var target = new GameObject("Player").transform;
        target.position = new Vector3(2f, 0f, 1f);
        var log = new List<string>();

        // The second request comes while the first is running. It is refused with false, and
        // neither of its callbacks may ever show up in the log.
        Assert.True(iris.MakeCircleEffect(target, () => log.Add("dark"), () => log.Add("done")));
        Assert.False(iris.MakeCircleEffect(target, () => log.Add("second dark"), () => log.Add("second done")));
        Vector3 screen = camera.WorldToScreenPoint(target.position);
        // The centre is stored as a fraction of the screen, not in pixels, so the projected point
        // is divided by the screen size.
        Assert.Equal(screen.X / Screen.width, iris.Center.X, 3);
        Assert.Equal(screen.Y / Screen.height, iris.Center.Y, 3);
        Assert.True(iris.circleObject!.activeSelf);

        // Halfway through the half second of closing. The range is wide because only being partly
        // closed matters, not the exact curve.
        host.StepSeconds(0.25f);
        Assert.InRange(iris.Radius, 0.05f, 0.65f);
        // At 0.55 seconds the hole is shut, but the dark callback has not come yet: the screen is
        // fully black for a moment before it runs.
        host.StepSeconds(0.3f);
        Assert.Equal(0f, iris.Radius, 3);
        Assert.Empty(log);
        host.StepSeconds(0.2f);
        Assert.Equal(["dark"], log);

        // The target moved while dark: the hole opens on its new place.
        target.position = new Vector3(-3f, 0f, 2f);
        // At 1.85 seconds the hole is centred on the new place, while the log still has one entry
        // because the opening has not finished.
        host.StepSeconds(1.1f);
        Vector3 moved = camera.WorldToScreenPoint(target.position);
        Assert.Equal(moved.X / Screen.width, iris.Center.X, 3);
        Assert.Single(log);
        // At 2.15 seconds the iris is fully open, and only now does the second callback run and
        // the circle get hidden.
        host.StepSeconds(0.3f);
        Assert.Equal(CircleMaskEffectHandler.OpenRadius, iris.Radius, 3);
        Assert.Equal(["dark", "done"], log);
        Assert.False(iris.IsRunning);
        Assert.False(iris.circleObject.activeSelf);

        // A centre set with the bypass at dark is kept through the re-centring.
        iris.MakeCircleEffect(target, () => iris.SetCenterWithByPass(new Vector4(0.5f, 0.53f, 0f, 0f)), null);
        // Long enough for a whole run, which took at most 2.15 seconds above. Without the bypass
        // the centre would have gone back to the target, which still stands at (-3, 0, 2).
        host.StepSeconds(2.5f);
        Assert.Equal(0.5f, iris.Center.X, 3);
        Assert.Equal(0.53f, iris.Center.Y, 3);
    }

    private sealed class ArrowScene
    {
        public Camera Camera = null!;
        public Transform Player = null!;
        public Transform Target = null!;
        public UIArrowOnboarding Arrow = null!;
    }

    /// <summary>
    /// The arrow is nested as root, turn, offset and pulse, with the image on the innermost
    /// rectangle. Only the root and the image are assigned to the guide. The player and the target
    /// both start at the origin, and the caller must have created the host already.
    /// </summary>
    private static ArrowScene BuildArrow()
    {
        Camera camera = MainCamera();
        Canvas canvas = Level1Hud.Canvas("ArrowCanvas", 15);
        RectTransform root = Level1Hud.Rect("Arrow", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        RectTransform turn = Level1Hud.Rect("Turn", root, new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        RectTransform offset = Level1Hud.Rect("Offset", turn, new Vector2(0.5f), Vector2.Zero, new Vector2(90f, 130f));
        RectTransform pulse = Level1Hud.Rect("Pulse", offset, new Vector2(0.5f), Vector2.Zero, new Vector2(90f, 130f));
        Image image = pulse.gameObject.AddComponent<Image>();
        var player = new GameObject("Player").transform;
        var target = new GameObject("Target").transform;
        var arrow = canvas.gameObject.AddComponent<UIArrowOnboarding>();
        arrow.mainCamera = camera;
        arrow.player = player;
        arrow.mainFollower = root;
        arrow.image = image;
        arrow.playerFollower = Level1Hud.Rect("P", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        arrow.targetFollower = Level1Hud.Rect("T", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        return new ArrowScene { Camera = camera, Player = player, Target = target, Arrow = arrow };
    }

    [Fact]
    public void The_screen_arrow_points_from_the_player_at_the_screen_edge_and_hides_within_one_metre_of_an_on_screen_target()
    {
        using var host = EngineHost.Create();
        ArrowScene s = BuildArrow();
        // Counts changes of state and not calls, so the repeated identical request below adds
        // nothing.
        int changes = 0;
        s.Arrow.onArrowActivityChanged += _ => changes++;

        // Far behind the camera: mirrored, off screen, so the arrow stays beside the player pointing at it.
        s.Target.position = new Vector3(30f, 0f, -40f);
        s.Arrow.SetArrow(true, s.Target, 150f);
        s.Arrow.SetArrow(true, s.Target, 150f);
        Assert.Equal(1, changes);
        // Enough frames for the arrow to settle before its position is measured.
        host.StepFrames(30);
        Assert.True(s.Arrow.IsInEdgeMode);
        Assert.True(s.Arrow.IsImageShown);
        // The arrow aims from a point one metre above the player's feet, and the expected position
        // has to start from the same point.
        Vector3 p = s.Camera.WorldToScreenPoint(s.Player.position + Vector3.UnitY);
        Vector3 t = s.Camera.WorldToScreenPoint(s.Target.position);
        // A point behind the camera has a negative depth and projects mirrored through the middle
        // of the screen. Here the offset from the camera is (30, -14, -28), which points against
        // its view direction, so the sign is flipped to get the true side.
        if (t.Z < 0f)
            t = -t;
        Vector3 d = Vector3.Normalize(t - p);
        // Beside the player's figure (its reach on screen) by its own reach and the gap, on the screen's plane.
        Vector3 feet = s.Camera.WorldToScreenPoint(s.Player.position), head = s.Camera.WorldToScreenPoint(s.Player.position + Vector3.UnitY * s.Arrow.playerHeight);
        // The length of the player's figure on screen, from feet to head, scaled to the distance
        // the arrow must keep from the body.
        float body = new Vector2(head.X - feet.X, head.Y - feet.Y).Length() * ScreenArrowPlacement.BodyReach;
        Vector2 flat = Vector2.Normalize(new Vector2(t.X - p.X, t.Y - p.Y));
        // Half the diagonal of the image, so the gap holds whichever way the arrow is turned. For
        // 90 by 130 that is about 79 pixels.
        float own = s.Arrow.image!.rectTransform.rect.size.Length() / 2f;
        Vector3 expected = p + new Vector3(flat, 0f) * (body + own + s.Arrow.arrowOffset);
        Vector3 at = s.Arrow.mainFollower!.transform.position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(expected.X, expected.Y)) < 2f, "arrow at " + at + ", expected " + expected);
        // The arrow graphic points up when unrotated, so 90 degrees are taken off. A target
        // straight to the right has an angle of 0 and gives -90, which turns up into right.
        float angle = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg - 90f;
        // A quaternion and its negative describe the same rotation, so a dot product near 1 or
        // near -1 both count as a match.
        Assert.True(Quaternion.Dot(Quat.Euler(0f, 0f, angle), s.Arrow.mainFollower.transform.rotation) is > 0.999f or < -0.999f);

        // On screen, a few metres away: over the target, shown; within a metre (on the ground plane): hidden.
        s.Target.position = new Vector3(3f, 0f, 0f);
        host.StepFrames(2);
        Assert.False(s.Arrow.IsInEdgeMode);
        Assert.True(s.Arrow.IsImageShown);
        Vector3 over = s.Camera.WorldToScreenPoint(s.Target.position);
        Assert.Equal(over.X, s.Arrow.mainFollower.transform.position.X, 1);
        // On the ground the player is 0.7 and 0.4 away from the target, about 0.81 metres, so the
        // arrow hides. The height of 5 must not count, or the distance would be over 5.
        s.Player.position = new Vector3(2.3f, 5f, 0.4f);
        host.StepFrames(2);
        Assert.False(s.Arrow.IsImageShown);
        // Back to three metres away, so hiding is not permanent.
        s.Player.position = new Vector3(0f, 0f, 0f);
        host.StepFrames(2);
        Assert.True(s.Arrow.IsImageShown);

        // A target within 150 pixels of the top counts as off screen.
        s.Target.position = new Vector3(0f, 0f, 0f);
        host.StepFrames(1);
        // Twenty pixels inside the margin: with a margin of 150 the point lies 130 pixels below
        // the top. It is visible on the screen, but the guide must treat it as off screen.
        float top = Screen.height - UIArrowOnboarding.TopMargin + 20f;
        s.Target.position = s.Camera.ScreenToWorldPoint(new Vector3(Screen.width * 0.5f, top, 20f));
        host.StepFrames(1);
        Assert.True(s.Arrow.IsInEdgeMode);

        s.Arrow.byPassOffScreen = true;
        // Switching off also clears the bypass flag, so it does not leak into the next use of the
        // arrow, and raises the second and last change.
        s.Arrow.SetArrow(false, s.Target, 0f);
        Assert.False(s.Arrow.byPassOffScreen);
        Assert.False(s.Arrow.mainFollower.gameObject.activeSelf);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void The_off_screen_arrow_glides_beside_the_player_and_holds_still_while_the_target_is_on_screen()
    {
        using var host = EngineHost.Create();
        Camera camera = MainCamera();
        Canvas canvas = Level1Hud.Canvas("ArrowCanvas", 15);
        RectTransform root = Level1Hud.Rect("Arrow", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(60f, 60f));
        Level1Hud.Rect("Graphic", root, new Vector2(0.5f), Vector2.Zero, new Vector2(50f, 50f));
        var player = new GameObject("Player").transform;
        var target = new GameObject("Target").transform;
        // The target lies behind the camera, beyond the bottom of the view, so the arrow starts in
        // its off-screen state.
        target.position = new Vector3(0f, 0f, -30f);
        var arrow = root.gameObject.AddComponent<WorldToCanvasTutorialArrow>();
        arrow.mainCamera = camera;
        arrow.player = player;
        arrow.target = target;
        arrow.mainFollower = root;
        arrow.playerFollower = Level1Hud.Rect("P", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(60f, 60f));
        arrow.targetFollower = Level1Hud.Rect("T", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(60f, 60f));
        arrow.canvasRect = RectTransform.Of(canvas.gameObject);

        Vector3 start = root.transform.position;
        host.StepFrames(1);
        Vector3 p = camera.WorldToScreenPoint(new Vector3(0f, 1f, 0f));
        Vector3 t = camera.WorldToScreenPoint(target.position);
        // The arrow's resting place is a fixed distance from the player's projected point towards
        // the target's. Unlike in the screen arrow test, the projected point is used as it is,
        // with no sign flip for its depth.
        Vector3 goal = p + Vector3.Normalize(t - p) * arrow.arrowOffset;
        Assert.True(arrow.IsTargetOffScreen);
        // After one frame the arrow must still be on its way; 60 frames later it has to be within
        // one pixel of the goal.
        Assert.True(Vector3.Distance(root.transform.position, goal) > 1f, "the arrow jumped instead of gliding");
        host.StepFrames(60);
        Assert.True(Vector3.Distance(root.transform.position, goal) < 1f);
        Assert.NotEqual(start, root.transform.position);

        // On screen: the arrow keeps its place even when the player walks.
        target.position = new Vector3(2f, 0f, 2f);
        // The player moves after this position is taken, and the arrow must not follow. The
        // comparison is exact, so even a slight drift over the ten frames would fail.
        Vector3 kept = root.transform.position;
        player.position = new Vector3(-3f, 0f, 1f);
        host.StepFrames(10);
        Assert.False(arrow.IsTargetOffScreen);
        Assert.Equal(kept, root.transform.position);
    }

    [Fact]
    public void The_spotlight_dims_all_but_a_rectangle_and_only_the_hole_takes_clicks()
    {
        using var host = EngineHost.Create();
        // The raycasts in Top go through the current event system, so one is made if the scene has
        // none.
        if (EventSystem.current == null)
            new GameObject("events").AddComponent<EventSystem>();
        Canvas canvas = Level1Hud.Canvas("PopupCanvas", 30);
        // The two buttons lie well apart, one above the middle and one below, so a hole over the
        // first leaves the second fully covered.
        RectTransform under = Level1Hud.Rect("Button", canvas, new Vector2(0.5f), new Vector2(0f, 200f), new Vector2(400f, 200f));
        under.gameObject.AddComponent<Image>();
        RectTransform other = Level1Hud.Rect("Other", canvas, new Vector2(0.5f), new Vector2(0f, -500f), new Vector2(400f, 200f));
        other.gameObject.AddComponent<Image>();

        var root = new GameObject("Spot");
        root.transform.SetParent(canvas.transform, false);
        RectTransform rootRect = RectTransform.Of(root);
        rootRect.anchorMin = Vector2.Zero;
        rootRect.anchorMax = Vector2.One;
        root.SetActive(false);
        var overlay = new GameObject("Overlay");
        overlay.transform.SetParent(root.transform, false);
        // The dimming image takes no clicks itself. It covers the hole as well, so as a raycast
        // target it would block the very button the spotlight points at; the four areas around the
        // hole do the blocking.
        overlay.AddComponent<Image>().raycastTarget = false;
        overlay.SetActive(false);
        var spot = root.AddComponent<UISpotLighter>();
        spot.container = overlay;
        spot.leftArea = Blocker(root, "L");
        spot.rightArea = Blocker(root, "R");
        spot.topArea = Blocker(root, "T");
        spot.bottomArea = Blocker(root, "B");
        root.SetActive(true);
        host.StepFrames(2);

        spot.SetSpotLight(true, under);
        // A second request while one is lit is ignored, so the mask must still match the first
        // button below.
        spot.SetSpotLight(true, other);
        var corners = new Vector3[4];
        under.GetWorldCorners(corners);
        // The mask holds left, bottom, right and top as fractions of the screen. Corner 0 is the
        // lower left and corner 2 the upper right.
        var expected = new Vector4(corners[0].X / Screen.width, corners[0].Y / Screen.height, corners[2].X / Screen.width, corners[2].Y / Screen.height);
        Assert.Equal(expected, spot.MaskRect);
        Assert.True(overlay.activeSelf);
        // Time for the overlay to fade in to its full darkness of 0.95.
        host.StepSeconds(0.4f);
        Assert.Equal(0.95f, spot.OverlayColor.a, 2);

        Assert.Same(under.gameObject, Top(Centre(under)));
        Assert.NotSame(other.gameObject, Top(Centre(other)));
        // It does not matter which of the four areas covers the other button, only that one of
        // them catches the click.
        Assert.Contains(Top(Centre(other))!.name, new[] { "L", "R", "T", "B" });

        spot.SetSpotLight(false, under);
        // The overlay is still active right after switching off because it has to fade out first.
        // Once it is gone, the areas no longer block the other button.
        Assert.True(overlay.activeSelf);
        host.StepSeconds(0.4f);
        Assert.False(overlay.activeSelf);
        Assert.Same(other.gameObject, Top(Centre(other)));
    }

    /// <summary>
    /// The area is fully transparent but still a raycast target, so it catches clicks without being
    /// seen. It starts inactive, so nothing is blocked until the spotlight turns it on.
    /// </summary>
    private static RectTransform Blocker(GameObject root, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        go.SetActive(false);
        return RectTransform.Of(go);
    }

    /// <summary>
    /// The midpoint of two opposite corners. It serves as a pointer position because the corners of
    /// these canvases are in screen pixels.
    /// </summary>
    private static Vector2 Centre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
    }

    /// <summary>
    /// Raycast results come sorted with the topmost object first, so the first entry is what a
    /// click would reach. Null means nothing was hit.
    /// </summary>
    private static GameObject? Top(Vector2 point)
    {
        var results = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(new PointerEventData(0) { position = point }, results);
        return results.Count > 0 ? results[0].gameObject : null;
    }

    [Fact]
    public void The_hand_takes_its_place_and_facing_and_switching_it_off_resets_the_tap_ring()
    {
        using var host = EngineHost.Create();
        var root = new GameObject("HandOnBoarding");
        var handObject = new GameObject("Hand");
        RectTransform hand = RectTransform.Of(handObject);
        // A width of 2 instead of 1 shows that facing changes only the sign of the scale:
        // unmirrored gives -2, mirrored gives 2. Setting it to plain 1 or -1 would fail.
        handObject.transform.localScale = new Vector3(2f, 1f, 1f);
        var clickObject = new GameObject("Click");
        clickObject.transform.SetParent(handObject.transform, false);
        Image click = clickObject.AddComponent<Image>();
        Image handImage = handObject.AddComponent<Image>();
        var guide = root.AddComponent<UIHandOnBoarding>();
        guide.hand = hand;
        guide.handImage = handImage;
        guide.click = click;

        guide.SetHand(true, new Vector3(300f, 400f, 0f), mirror: false);
        Assert.True(handObject.activeSelf);
        Assert.Equal(new Vector3(300f, 400f, 0f), handObject.transform.position);
        Assert.Equal(-2f, handObject.transform.localScale.X);
        guide.SetHand(true, new Vector3(100f, 100f, 0f), mirror: true);
        Assert.Equal(2f, handObject.transform.localScale.X);

        // Puts the hand in a half-faded state, as if it were switched off in the middle of a tap.
        handImage.color = new Color(1f, 1f, 1f, 0.3f);
        // No position is needed to switch off. The ring goes to zero size and zero alpha and the
        // hand back to full alpha, so the next showing does not begin with leftovers of this one.
        guide.SetHand(false, null, false);
        Assert.False(handObject.activeSelf);
        Assert.Equal(Vector3.Zero, clickObject.transform.localScale);
        Assert.Equal(0f, click.color.a);
        Assert.Equal(1f, handImage.color.a);
    }

    [Fact]
    public void The_object_spotlight_lifts_a_copy_the_source_follows_and_returns_when_it_closes()
    {
        using var host = EngineHost.Create();
        var panelObject = new GameObject("ObjectSpot");
        var group = panelObject.AddComponent<CanvasGroup>();
        var spot = panelObject.AddComponent<UIObjectSpotLighter>();
        spot.canvasGroup = group;
        spot.fadeDuration = 0.2f;
        var source = new GameObject("Source");
        source.transform.position = new Vector3(10f, 20f, 0f);
        // The frames let the panel start before it is asked to open.
        host.StepFrames(2);

        spot.SetSpotLight(true, source);
        Assert.True(spot.isOpened);
        Assert.NotNull(spot.copyObject);
        // Moving the copy by hand plays the part of a layout or animation that shifts it. The
        // source must take the same place within two frames.
        spot.copyObject!.transform.position = new Vector3(50f, 60f, 0f);
        host.StepFrames(2);
        Assert.Equal(new Vector3(50f, 60f, 0f), source.transform.position);

        spot.SetSpotLight(false, source);
        // Twice the fade of 0.2 seconds, so closing has finished. The source must then be back at
        // (10, 20, 0), where it stood before the spotlight opened, and the copy must be gone.
        host.StepSeconds(0.4f);
        Assert.False(spot.isOpened);
        Assert.Equal(new Vector3(10f, 20f, 0f), source.transform.position);
        Assert.Null(spot.copyObject);
    }
}
