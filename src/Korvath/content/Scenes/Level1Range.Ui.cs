/*
 * Builds the shooting range's interface in code and hands its parts to the controllers that run
 * it. Ui is the entry point: it makes the canvas, calls one builder per screen, and stores what
 * each returns on the UI controller, the manager, the combo manager or the camera rotator. A
 * builder creates its objects under the parent it is given, sets their starting visibility and
 * fills in the references its component needs. Tick, Row and Button are the small pieces the
 * builders share. The manager should already hold its shooting range when Ui runs, because the
 * hint builder reads it.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;

namespace Korvath.Content.Scenes;

/// <summary>
/// The range's screens on their own canvas over the HUD: the level HUD (timer, kill counter and bar, level
/// numbers, start and exit buttons, black-out, intro countdown, crosshair with hit marker), the combo badge, the
/// off-screen arrows, the first-visit hints, the head-shot text and the success and fail panels. Sizes are
/// canvas units of the 1080 × 1920 reference screen.
/// </summary>
public static partial class Level1Range
{
    /// <summary>
    /// Has to stay higher than the sorting order of the HUD canvas, or these screens would be drawn
    /// beneath it.
    /// </summary>
    public const int RangeSortingOrder = 30;
    /// <summary>
    /// How many arrows are built ahead of time; Arrows puts exactly this many into the indicator's
    /// pointer list.
    /// </summary>
    public const int ArrowCount = 6;

    /// <summary>
    /// Slightly see-through at 0.88 alpha. Where something behind must be fully covered, as with
    /// the hole of the countdown ring, the same tint is written out again with alpha 1.
    /// </summary>
    private static readonly Color Dark = new(0.1f, 0.12f, 0.16f, 0.88f);
    private static readonly Color Yellow = new(1f, 0.84f, 0.2f, 1f);
    private static readonly Color Green = new(0.3f, 0.82f, 0.38f, 1f);
    private static readonly Color Orange = new(1f, 0.55f, 0.2f, 1f);

    /// <summary>
    /// Creates and connects every screen. The order matters in two places: the UI controller must
    /// exist before the panels, whose buttons are bound to its methods, and the level HUD must
    /// exist before the rotator can take its crosshair.
    /// </summary>
    private static void Ui(SceneBuilder scene, RangeTuning t, ShootingRangeManager manager, ShootingRangeComboManager combo, CameraEdgeRotator rotator)
    {
        Canvas canvas = Level1Hud.Canvas("ShootingRangeCanvas", RangeSortingOrder);
        RectTransform root = UiParts.Stretched("Screens", canvas);
        // The whole tree hangs under this object and stays inactive until the last reference is
        // set, so no component below it is active in the scene while its fields are still empty.
        // New screens belong between this line and the reactivation at the end.
        root.gameObject.SetActive(false);
        var ui = root.gameObject.AddComponent<ShootingRangeUiController>();
        ui.rectTransform = root;

        InGameShootingRangeUiController level = LevelHud(root, t);
        ui.inGameShootingRangeUiController = level;
        // The rotator gets the very rect that the crosshair mover shifts, so both work from one
        // position and nothing has to be copied between them.
        rotator.crosshair = level.crossHair.crossHairRect;

        combo.shootingRangeComboUIController = ComboBadge(root);
        ui.shootingRangeIndicatorController = Arrows(root);
        manager.shootingRangeOnBoarding = Hints(root, manager);
        ui.headShotText = HeadShotTemplate(root);

        // Both panels come from the same builder and share the leave handler; they differ in
        // title, accent and the action behind the upper button, which is next step after a win and
        // try again after a loss.
        ui.successPanelController = Panel(root, "SuccessPanel", "LEVEL CLEARED", Green, "NEXT LEVEL", ui.OnGoNextStepButtonClicked, ui.OnLeaveRangeButtonClicked);
        ui.failPanelController = Panel(root, "FailPanel", "TIME IS UP", Orange, "TRY AGAIN", ui.OnTryAgainButtonClicked, ui.OnLeaveRangeButtonClicked);

        manager.shootingRangeUiController = ui;
        root.gameObject.SetActive(true);
    }

    /// <summary>
    /// Builds the in-game HUD. The controller and its fade group sit on the root while everything
    /// visible sits under Content, so switching Content off hides the HUD without deactivating the
    /// controller itself. The texts set here are starting values that stand until something writes
    /// to the returned references.
    /// </summary>
    private static InGameShootingRangeUiController LevelHud(RectTransform parent, RangeTuning t)
    {
        RectTransform root = UiParts.Stretched("LevelHud", parent);
        var panel = root.gameObject.AddComponent<InGameShootingRangeUiController>();
        panel.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        panel.fadeDuration = 0.3f;
        RectTransform content = UiParts.Stretched("Content", root);
        panel.closingObj = content.gameObject;

        // Created as the first child of Content, so the bar, buttons and crosshair added later are
        // drawn over it. It starts fully transparent, and it takes no raycasts, so it does not
        // swallow taps even when it is opaque.
        Image blackOut = UiParts.Stretched("BlackOut", content).gameObject.AddComponent<Image>();
        blackOut.color = new Color(0f, 0f, 0f, 0f);
        blackOut.raycastTarget = false;
        panel.blackOut = blackOut;

        // The top bar: level and next level on the left, the timer in the middle, the kills on the right.
        RectTransform bar = Level1Hud.Rect("LevelBar", content, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1000f, 150f));
        Image barFrame = UiParts.Stretched("Frame", bar).gameObject.AddComponent<Image>();
        barFrame.spriteName = "PanelDark";
        barFrame.type = Image.Type.Sliced;
        barFrame.color = Dark;
        barFrame.raycastTarget = false;
        panel.levelText = Level1Hud.Label("Level", bar, new Vector2(-330f, 14f), new Vector2(300f, 70f), 50f, Yellow);
        panel.levelText.text = "LEVEL 1";
        Text next = Level1Hud.Label("NextLabel", bar, new Vector2(-380f, -38f), new Vector2(200f, 40f), 28f, new Color(0.8f, 0.8f, 0.85f, 1f));
        next.text = "NEXT";
        panel.nextLevelText = Level1Hud.Label("NextLevel", bar, new Vector2(-270f, -38f), new Vector2(80f, 40f), 32f, Color.white);
        panel.nextLevelText.text = "2";

        RectTransform timerPill = Level1Hud.Rect("Timer", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 110f));
        Image pill = timerPill.gameObject.AddComponent<Image>();
        pill.spriteName = "ButtonYellow";
        pill.type = Image.Type.Sliced;
        pill.raycastTarget = false;
        Text timerText = Level1Hud.Label("TimerText", timerPill, Vector2.Zero, new Vector2(240f, 110f), 60f, UiParts.DarkInk);
        // The digits are dark ink on a yellow pill, so the outline is switched off here.
        timerText.outlineWidth = 0f;
        timerText.text = "00:30";
        // The countdown component sits on the pill and writes to the label inside it; the panel
        // keeps a reference so that the timer can be driven from there.
        var countDown = timerPill.gameObject.AddComponent<CountDown>();
        countDown.text = timerText;
        panel.countDown = countDown;

        Text killLabel = Level1Hud.Label("KillLabel", bar, new Vector2(330f, 30f), new Vector2(300f, 40f), 28f, new Color(0.8f, 0.8f, 0.85f, 1f));
        killLabel.text = "PUPPETS";
        panel.killCount = Level1Hud.Label("Kills", bar, new Vector2(330f, -22f), new Vector2(300f, 70f), 54f, Color.white);
        panel.killCount.text = "0/0";
        // Parented to Content instead of the bar, so its position is measured from the same anchor
        // as the bar's and not from the bar itself.
        RectTransform track = Level1Hud.Rect("KillTrack", content, new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(640f, 26f));
        Image trackImage = track.gameObject.AddComponent<Image>();
        trackImage.color = Dark;
        trackImage.raycastTarget = false;
        Image fill = UiParts.Stretched("Fill", track).gameObject.AddComponent<Image>();
        fill.color = Green;
        // The Filled type is what makes fillAmount count. The image covers the whole track and is
        // cut off horizontally: 0 shows nothing, and 0.5 shows 320 of the track's 640 units.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        panel.progress = fill;

        // Placed directly under Content and not in ButtonPart, so hiding the start button and the
        // goal text leaves the exit button on screen.
        Button exit = Button("ExitButton", content, new Vector2(1f, 0f), new Vector2(-110f, 340f), new Vector2(160f, 110f), "ButtonRed", "EXIT", 40f);
        exit.onClick.AddListener(panel.OnExitButton);

        // Groups the start button and the goal line so that one SetActive call shows or hides
        // both. It begins hidden and is handed to the panel as buttonPart.
        RectTransform buttons = UiParts.Stretched("ButtonPart", content);
        Button start = Button("StartButton", buttons, new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(560f, 170f), "ButtonGreen", "START", 70f);
        start.onClick.AddListener(panel.OnStartButton);
        Text goal = Level1Hud.Label("Goal", buttons, new Vector2(0f, -160f), new Vector2(900f, 70f), 40f, Color.white);
        goal.text = "Knock the puppets down before the time runs out";
        // Lets the sentence shrink to stay within its 900 unit box instead of relying on the font
        // size of 40.
        goal.enableAutoSizing = true;
        buttons.gameObject.SetActive(false);
        panel.buttonPart = buttons.gameObject;

        panel.introCountDown = Intro(content);
        panel.crossHair = Crosshair(content, t);
        return panel;
    }

    /// <summary>
    /// Builds the countdown badge. The component lives on the stretched holder, which stays active,
    /// while the badge it moves starts inactive; putting the component on the badge would leave it
    /// inactive along with the graphics.
    /// </summary>
    private static IntroCountDown Intro(RectTransform parent)
    {
        RectTransform holder = UiParts.Stretched("IntroCountDown", parent);
        var intro = holder.gameObject.AddComponent<IntroCountDown>();
        RectTransform badge = Level1Hud.Rect("Badge", holder, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 380f));
        Image back = badge.gameObject.AddComponent<Image>();
        back.spriteName = "Circle";
        back.color = Dark;
        back.raycastTarget = false;
        // The ring is a filled yellow disc with a smaller disc laid on top, so creation order
        // matters: back, ring, hole, number. The sizes 340 and 280 leave a visible band of (340 -
        // 280) / 2 = 30 units, and the 380 back shows a 20 unit rim outside it.
        Image ring = Level1Hud.Rect("Ring", badge, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 340f)).gameObject.AddComponent<Image>();
        ring.spriteName = "Circle";
        ring.color = Yellow;
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.raycastTarget = false;
        Image hole = Level1Hud.Rect("Hole", badge, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 280f)).gameObject.AddComponent<Image>();
        hole.spriteName = "Circle";
        // Opaque on purpose, unlike Dark: with an alpha of 0.88 the yellow disc would shine
        // through the middle and the ring would look like a tinted plate.
        hole.color = new Color(0.1f, 0.12f, 0.16f, 1f);
        hole.raycastTarget = false;
        Text number = Level1Hud.Label("Number", badge, Vector2.Zero, new Vector2(280f, 280f), 190f, Color.white);
        number.text = "3";
        intro.movingObj = badge;
        intro.fillImage = ring;
        intro.countdownText = number;
        badge.gameObject.SetActive(false);
        return intro;
    }

    /// <summary>
    /// Builds the crosshair, its hit marker and its mover, and returns them bundled in a CrossHair.
    /// It starts off in three separate ways: the group's alpha is 0, the cross object is inactive
    /// and the mover is disabled. All three have to be undone before a moving crosshair can be
    /// seen.
    /// </summary>
    private static CrossHair Crosshair(RectTransform parent, RangeTuning t)
    {
        RectTransform area = UiParts.Stretched("CrosshairArea", parent);
        var group = area.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        // Only this rect's size needs to change to open or close the crosshair. The ticks are
        // anchored by fractions, so at a size of 100 the top tick is 8 wide and 32 tall, and the
        // open centre between opposite ticks is 36 across.
        RectTransform cross = Level1Hud.Rect("Crosshair", area, new Vector2(0.5f, 0.5f), Vector2.Zero, CrossHair.OpenSize);
        var images = new List<Image>();
        // Four ticks around an open centre and a dot, all stretched with the crosshair's size.
        images.Add(Tick(cross, "Top", new Vector2(0.46f, 0.68f), new Vector2(0.54f, 1f)));
        images.Add(Tick(cross, "Bottom", new Vector2(0.46f, 0f), new Vector2(0.54f, 0.32f)));
        images.Add(Tick(cross, "Left", new Vector2(0f, 0.46f), new Vector2(0.32f, 0.54f)));
        images.Add(Tick(cross, "Right", new Vector2(0.68f, 0.46f), new Vector2(1f, 0.54f)));
        Image dot = Tick(cross, "Dot", new Vector2(0.45f, 0.45f), new Vector2(0.55f, 0.55f));
        dot.spriteName = "Circle";
        images.Add(dot);
        cross.gameObject.SetActive(false);

        // A child of the cross, so it travels with the crosshair and cannot show while the cross
        // is inactive. It has a fixed size of 100 units, unlike the ticks around it, and its own
        // group lets it fade separately.
        RectTransform marker = Level1Hud.Rect("HitMarker", cross, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        var markerGroup = marker.gameObject.AddComponent<CanvasGroup>();
        markerGroup.alpha = 0f;
        // Four red squares of 25 units in the marker's corners. They are not added to the images
        // list, so code that recolours the crosshair through that list leaves them red.
        Tick(marker, "A", new Vector2(0f, 0f), new Vector2(0.25f, 0.25f)).color = new Color(1f, 0.25f, 0.2f, 1f);
        Tick(marker, "B", new Vector2(0.75f, 0f), new Vector2(1f, 0.25f)).color = new Color(1f, 0.25f, 0.2f, 1f);
        Tick(marker, "C", new Vector2(0f, 0.75f), new Vector2(0.25f, 1f)).color = new Color(1f, 0.25f, 0.2f, 1f);
        Tick(marker, "D", new Vector2(0.75f, 0.75f), new Vector2(1f, 1f)).color = new Color(1f, 0.25f, 0.2f, 1f);
        marker.gameObject.SetActive(false);

        // The mover sits on the full-screen area and not on the cross, so hiding the cross does
        // not deactivate it; its enabled flag is the switch for movement.
        var mover = area.gameObject.AddComponent<CrosshairMovementController>();
        mover.crosshair = cross;
        // One tuning value serves both sides, keeping the horizontal limits symmetric, while top
        // and bottom have a margin each.
        mover.leftOffset = t.crosshairSideMargin;
        mover.rightOffset = t.crosshairSideMargin;
        mover.topOffset = t.crosshairTopMargin;
        mover.bottomOffset = t.crosshairBottomMargin;
        mover.enabled = false;
        return new CrossHair
        {
            crossHairRect = cross,
            canvasGroup = group,
            crosshairMovementController = mover,
            damageFeedBackCanvasGroup = markerGroup,
            damageFeedBack = marker,
            images = images,
        };
    }

    /// <summary>
    /// Creates an image that fills the box between two anchor fractions of its parent. With both
    /// offsets at zero the edges lie exactly on the anchors, so the image scales with the parent
    /// and has no size of its own.
    /// </summary>
    private static Image Tick(RectTransform parent, string name, Vector2 min, Vector2 max)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        RectTransform rt = RectTransform.Of(go);
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// Builds the combo badge with one ready-made word per grade. A new grade needs one more row in
    /// the table; the loop then creates its label and registers it under its ComboType.
    /// </summary>
    private static ShootingRangeComboUIController ComboBadge(RectTransform parent)
    {
        RectTransform container = Level1Hud.Rect("ComboBadge", parent, new Vector2(0.5f, 0.5f), new Vector2(0f, 420f), new Vector2(700f, 160f));
        var group = container.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var controller = container.gameObject.AddComponent<ShootingRangeComboUIController>();
        controller.container = container.transform;
        controller.image = group;
        (ComboType grade, string word, Color color)[] grades =
        [
            (ComboType.Good, "GOOD!", new Color(0.55f, 0.9f, 1f, 1f)),
            (ComboType.Perfect, "PERFECT!", Green),
            (ComboType.Fantastic, "FANTASTIC!", Yellow),
            (ComboType.Marvelous, "MARVELOUS!", new Color(1f, 0.4f, 0.85f, 1f)),
        ];
        for (int i = 0; i < grades.Length; i++)
        {
            // The words share one position and size, so two active at once would be drawn over
            // each other. For this reason each starts hidden and is registered with its grade:
            // ComboType.Good, for example, leads to the object reading GOOD!.
            Text word = Level1Hud.Label(grades[i].grade.ToString(), container, Vector2.Zero, new Vector2(700f, 160f), 96f, grades[i].color);
            word.text = grades[i].word;
            word.outlineWidth = 0.3f;
            word.gameObject.SetActive(false);
            controller.comboContainers.Add(new ComboContainer { comboType = grades[i].grade, go = word.gameObject });
        }
        return controller;
    }

    /// <summary>
    /// Fills a pool of hidden arrows, Arrow0 to Arrow5, which the indicator controller receives in
    /// its uiPointers list.
    /// </summary>
    private static ShootingRangeIndicatorController Arrows(RectTransform parent)
    {
        RectTransform holder = UiParts.Stretched("OffScreenArrows", parent);
        var indicator = holder.gameObject.AddComponent<ShootingRangeIndicatorController>();
        for (int i = 0; i < ArrowCount; i++)
        {
            RectTransform arrow = Level1Hud.Rect("Arrow" + i, holder, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f));
            // A chevron pointing up (the arrow's up is turned towards the dummy), drawn a little inside its point.
            RectTransform head = Level1Hud.Rect("Head", arrow, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(52f, 52f));
            // Turned by 45 degrees, the 52 unit square stands on a corner and reaches 52 × 1.414 /
            // 2, about 36.8 units, from its middle. Centred at -40, its tip ends near -3, just
            // short of the arrow's own centre.
            head.transform.localRotation = Quat.Euler(0f, 0f, 45f);
            Image headImage = head.gameObject.AddComponent<Image>();
            headImage.color = Orange;
            headImage.raycastTarget = false;
            // Spans -108 to -52, while the turned head reaches down to about -77, so the two
            // overlap by some 25 units and no gap shows between them. Moving or resizing either
            // one has to keep that overlap.
            RectTransform stem = Level1Hud.Rect("Stem", arrow, new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(22f, 56f));
            Image stemImage = stem.gameObject.AddComponent<Image>();
            stemImage.color = Orange;
            stemImage.raycastTarget = false;
            arrow.gameObject.SetActive(false);
            indicator.uiPointers.Add(arrow);
        }
        return indicator;
    }

    /// <summary>
    /// Builds the two first-visit hints in the same spot, with the drag hint on and the release
    /// hint off. The root that holds them starts inactive, so neither is seen until it is switched
    /// on.
    /// </summary>
    private static ShootingRangeOnBoarding Hints(RectTransform parent, ShootingRangeManager manager)
    {
        RectTransform root = Level1Hud.Rect("RangeHints", parent, new Vector2(0.5f, 0f), new Vector2(0f, 700f), new Vector2(900f, 140f));
        var hints = root.gameObject.AddComponent<ShootingRangeOnBoarding>();
        Text drag = Level1Hud.Label("DragToMove", root, Vector2.Zero, new Vector2(900f, 140f), 64f, Color.white);
        drag.text = "DRAG TO AIM";
        Text release = Level1Hud.Label("ReleaseToShoot", root, Vector2.Zero, new Vector2(900f, 140f), 64f, Yellow);
        release.text = "RELEASE TO SHOOT";
        release.gameObject.SetActive(false);
        hints.parent = root.gameObject;
        hints.dragToMove = drag.gameObject;
        hints.releaseToShoot = release.gameObject;
        // The drag hint follows the stick a little within its strip.
        var mover = drag.gameObject.AddComponent<_Game.Scripts.Scripts_Korvath.HelpingComponents.JoystickMover>();
        // Limits in canvas units: up to 120 to either side but only 30 up or down, so the text
        // stays near its strip.
        mover.clampX = new Vector2(-120f, 120f);
        mover.clampY = new Vector2(-30f, 30f);
        // The pattern rejects a null reference and the second test asks the object's own
        // conversion to bool. Without a usable range the hints are still built, but no joystick
        // mover is handed over.
        if (manager.shootingRange is { } range && range)
            range.joystickMover = mover;
        root.gameObject.SetActive(false);
        return hints;
    }

    /// <summary>
    /// Builds the head-shot text and leaves it inactive. The root is switched off before the
    /// component is added, and the caller receives the component, through which both the object and
    /// its label can be reached.
    /// </summary>
    private static HeadShotTextFeedBack HeadShotTemplate(RectTransform parent)
    {
        RectTransform root = Level1Hud.Rect("HeadShotText", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 120f));
        root.gameObject.SetActive(false);
        Text text = Level1Hud.Label("Text", root, Vector2.Zero, new Vector2(600f, 120f), 72f, new Color(1f, 0.3f, 0.25f, 1f));
        text.text = "HEADSHOT!";
        var feedback = root.gameObject.AddComponent<HeadShotTextFeedBack>();
        feedback.text = text;
        return feedback;
    }

    /// <summary>
    /// Builds one result panel, used for success and failure alike. As in the level HUD, the
    /// controller and fade group stay on the root and Content is the part that gets switched off.
    /// The kill, head-shot and earnings texts are stored on the panel so that real figures can
    /// replace the zeros.
    /// </summary>
    private static StepPanelController Panel(RectTransform parent, string name, string title, Color accent, string nextLabel, Action onNext, Action onLeave)
    {
        RectTransform root = UiParts.Stretched(name, parent);
        var panel = root.gameObject.AddComponent<StepPanelController>();
        panel.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        panel.fadeDuration = 0.3f;
        RectTransform content = UiParts.Stretched("Content", root);
        panel.closingObj = content.gameObject;
        // Darkens the screen behind the card. Unlike the decorative images, it keeps the default
        // raycastTarget, as does the card's frame.
        Image dim = UiParts.Stretched("Dim", content).gameObject.AddComponent<Image>();
        dim.color = new Color(0f, 0f, 0f, 0.55f);

        RectTransform card = Level1Hud.Rect("Card", content, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(900f, 1060f));
        Image frame = card.gameObject.AddComponent<Image>();
        frame.spriteName = "PanelDark";
        frame.type = Image.Type.Sliced;
        frame.color = new Color(0.12f, 0.14f, 0.19f, 0.97f);
        Text heading = Level1Hud.Label("Title", card, new Vector2(0f, 440f), new Vector2(820f, 110f), 80f, accent);
        heading.text = title;
        panel.kills = Level1Hud.Label("Kills", card, new Vector2(0f, 320f), new Vector2(820f, 70f), 50f, Color.white);
        panel.kills.text = "0 Destroyed puppets";
        panel.headShots = Level1Hud.Label("HeadShots", card, new Vector2(0f, 245f), new Vector2(820f, 70f), 50f, Color.white);
        panel.headShots.text = "0 Headshots";

        // Rows are 90 high and placed 100 apart, leaving gaps of 10; the total sits 120 below the
        // last one, so a gap of 30 sets it apart from the sums above.
        panel.fromKills = Row(card, "FromKills", "From puppets", 130f);
        panel.fromHeadShots = Row(card, "FromHeadShots", "From headshots", 30f);
        panel.fromPreviousEarnings = Row(card, "FromPrevious", "Earlier levels", -70f);
        panel.totalEarns = Row(card, "Total", "Total", -190f);

        // The card reaches 530 below its centre. This button ends at -410, and the leave button
        // spans -420 to -520, so there is little room left for another row or a taller button.
        Button next = Button("Next", card, new Vector2(0.5f, 0.5f), new Vector2(0f, -340f), new Vector2(560f, 140f), "ButtonGreen", nextLabel, 54f);
        // The listener calls the captured argument, not the panel's field, so assigning
        // panel.onNext later does not change what this listener runs. The same holds for onLeave.
        next.onClick.AddListener(() => onNext());
        Button leave = Button("Leave", card, new Vector2(0.5f, 0.5f), new Vector2(0f, -470f), new Vector2(420f, 100f), "ButtonGrey", "LEAVE", 44f);
        leave.onClick.AddListener(() => onLeave());
        panel.onNext = onNext;
        panel.onLeave = onLeave;
        return panel;
    }

    /// <summary>
    /// Adds one earnings line with a caption on the left and an amount on the right, and returns
    /// only the amount, as the caption does not change afterwards.
    /// </summary>
    private static Text Row(RectTransform card, string name, string label, float y)
    {
        RectTransform row = Level1Hud.Rect(name, card, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(780f, 90f));
        Image back = row.gameObject.AddComponent<Image>();
        back.spriteName = "PanelDark";
        back.type = Image.Type.Sliced;
        back.color = new Color(0.19f, 0.22f, 0.29f, 1f);
        back.raycastTarget = false;
        Text left = Level1Hud.Label("Label", row, new Vector2(-170f, 0f), new Vector2(420f, 80f), 42f, new Color(0.85f, 0.85f, 0.9f, 1f));
        left.alignment = TextAlignment.Left;
        left.text = label;
        // The two text boxes overlap slightly, the caption ending at 40 and the value starting at
        // 30; opposite alignment keeps their contents apart unless both are long.
        Text right = Level1Hud.Label("Value", row, new Vector2(200f, 0f), new Vector2(340f, 80f), 48f, Yellow);
        right.alignment = TextAlignment.Right;
        // Needed for the coin tag in the text to be drawn as a sprite; with rich text off, the tag
        // itself would appear as letters.
        right.richText = true;
        right.text = "<sprite name=Coin>0";
        return right;
    }

    /// <summary>
    /// Creates a sliced, labelled button and leaves the click listener to the caller. The method
    /// shares its name with the UI class: a call such as Button(...) means this helper, while
    /// Button used as a type still means the component.
    /// </summary>
    private static Button Button(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, string sprite, string label, float fontSize)
    {
        RectTransform root = Level1Hud.Rect(name, parent, anchor, position, size);
        Image face = root.gameObject.AddComponent<Image>();
        face.spriteName = sprite;
        face.type = Image.Type.Sliced;
        // The label takes the button's full size, so the caller must choose a font size that fits
        // its text; no automatic sizing is turned on here.
        Text text = Level1Hud.Label("Label", root, Vector2.Zero, size, fontSize, Color.white);
        text.text = label;
        var button = root.gameObject.AddComponent<Button>();
        root.gameObject.AddComponent<ButtonAnimator>();
        return button;
    }
}
