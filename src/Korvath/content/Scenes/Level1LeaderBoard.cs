/*
 * Builds the UI objects of a ranking screen in code and hands their references to the components
 * that run them; what happens at run time lies in those components. Build is the entry point: it
 * makes one canvas, calls a private method per part, then passes the finished parts to the
 * controller it returns. The order of creation matters, because later siblings draw over earlier
 * ones and some steps need the result of a step before. Parts that start hidden are switched off
 * here and left for their components to show. Nothing is kept in static state, so each call to
 * Build makes a new set.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.LeaderBoard;
using _Game.Scripts.Scripts_Korvath.ProfileCustomization;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;

namespace Korvath.Content.Scenes;

/// <summary>
/// The first level's leaderboard: the controller and the player's profile, the HUD button with the rank
/// badge, the leaderboard panel (a recycling list with the player's row pinned above or below it) and the
/// claim popup of an ended tournament. Sizes are canvas units of the 1080 × 1920 reference screen.
/// </summary>
public static class Level1LeaderBoard
{
    /// <summary>
    /// Must stay below the store's 150 in normal play, so that the store covers the board; only the
    /// picture mode goes above it.
    /// </summary>
    public const int SortingOrder = 100;

    /// <summary>Sorting order while the board opens at start for a picture: over the store (150), under the toasts.</summary>
    public const int PictureSortingOrder = 200;
    /// <summary>
    /// The step from one row to the next, not the height of a row. Rows are built at CellHeight -
    /// 12, so 150 gives rows of 138 with 12 units between them. The pinned rows' offsets use it
    /// too, so they move when it changes.
    /// </summary>
    public const float CellHeight = 150f;

    /// <summary>Set to "1" to open the panel as soon as the board is up (screenshots of the board).</summary>
    public const string OpenAtStartVariable = "KORVATH_OPEN_LEADERBOARD";

    /// <summary>
    /// Alpha 1 makes the open panel opaque: the HUD drawn before it on the same canvas does not
    /// show through.
    /// </summary>
    private static readonly Color Backdrop = new(0.07f, 0.08f, 0.11f, 1f);
    private static readonly Color Row = new(0.2f, 0.23f, 0.3f, 0.95f);
    private static readonly Color PlayerRow = new(0.85f, 0.62f, 0.16f, 1f);

    /// <summary>
    /// Runs the steps in the order they depend on each other: the HUD needs the button's look, the
    /// popups need the HUD, and the controller needs the panel, button and claim popup. The canvas
    /// children are drawn in the order made here, so the claim popup, made last, lies over the
    /// rest. ScreenButton must keep a child named "Face", since the lookup here relies on finding
    /// it. Only the exact value "1" of the variable turns the picture mode on; unset or "true"
    /// leaves it off.
    /// </summary>
    public static LeaderBoardController Build(SceneBuilder scene)
    {
        // For a picture of the board the board is drawn over the store's screens (an offer may pop up at start).
        bool openAtStart = Environment.GetEnvironmentVariable(OpenAtStartVariable) == "1";
        Canvas canvas = UiParts.Canvas(scene, "LeaderBoardCanvas", openAtStart ? PictureSortingOrder : SortingOrder);
        // The HUD buttons first: the panel covers them while open.
        LeaderBoardScreenButton button = ScreenButton(scene, canvas.transform);
        // The tour lights the button's look (a copy of it is lifted above the dim, without the button's workings).
        RectTransform look = RectTransform.Of(button.transform.Find("Face")!.gameObject);
        Level1Profile.Hud hud = Level1Profile.BuildHud(scene, canvas.transform, look);
        LeaderBoardPanel panel = Panel(scene, canvas.transform);
        button.openPanelAtStart = openAtStart;
        Level1Profile.BuildPopups(scene, canvas.transform, hud);
        LeaderBoardRewardClaimPopup claim = ClaimPopup(scene, canvas.transform);

        var controller = scene.Create<LeaderBoardController>(nameof(LeaderBoardController));
        controller.leaderBoardPanel = panel;
        controller.leaderBoardScreenButton = button;
        controller.leaderBoardRewardClaimPopup = claim;
        // Created for its effect in the scene only: no reference is kept or returned, unlike the
        // leaderboard controller above.
        scene.Create<CustomProfileController>(nameof(CustomProfileController));
        return controller;
    }

    /// <summary>
    /// Makes three levels: a holder that fixes the height, the button that takes the press, and the
    /// face that carries the picture and texts. The screen button component is returned so that
    /// Build can set openPanelAtStart and give it to the controller.
    /// </summary>
    private static LeaderBoardScreenButton ScreenButton(SceneBuilder scene, Transform canvas)
    {
        // The button slides along x inside its holder, which sets its height on the screen.
        RectTransform holder = UiParts.Box(scene, "LeaderBoardButtonHolder", canvas, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(0f, 160f));
        RectTransform button = UiParts.Box(scene, "LeaderBoardButton", holder.transform, new Vector2(0.5f), new Vector2(170f, 170f), new Vector2(110f, 0f));
        // The press needs an image on the button's own object. It is clear because the visible
        // picture is on the face, which lets the pointer through.
        UiParts.Fill(button, UiParts.Clear);
        var click = button.gameObject.AddComponent<Button>();
        // The look lives on a child of its own, so that a copy of it is only a picture.
        RectTransform face = UiParts.Stretched(scene, "Face", button.transform);
        UiParts.Sliced(face, "ButtonYellow", catchesPointer: false);
        Text caption = UiParts.Label(scene, "Label", face.transform, new Vector2(0.5f), new Vector2(170f, 60f), 46f, "RANK", new Vector2(0f, 28f));
        caption.bold = true;
        caption.color = UiParts.DarkInk;
        // Starts empty; the rank shower added below gets this text as the one to write the rank
        // into.
        Text rank = UiParts.Label(scene, "Rank", face.transform, new Vector2(0.5f), new Vector2(170f, 60f), 44f, "", new Vector2(0f, -36f));
        rank.bold = true;
        rank.color = UiParts.DarkInk;
        var shower = rank.gameObject.AddComponent<LeaderBoardRankShower>();
        shower.rankText = rank;
        var screenButton = click.gameObject.AddComponent<LeaderBoardScreenButton>();
        click.onClick.AddListener(screenButton.OnButtonClicked);
        return screenButton;
    }

    /// <summary>
    /// The root holds the panel component and the canvas group, and stays active; all that is seen
    /// of the open board sits under Content. The row template, the preview template and the info
    /// popup hang on the root instead, beside Content, so switching Content off leaves them as they
    /// are. The component is added last, once every part it refers to exists.
    /// </summary>
    private static LeaderBoardPanel Panel(SceneBuilder scene, Transform canvas)
    {
        RectTransform root = UiParts.Stretched(scene, "LeaderBoardPanel", canvas);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        RectTransform content = UiParts.Stretched(scene, "Content", root.transform);
        UiParts.Fill(content, Backdrop);

        Text header = UiParts.Label(scene, "Header", content.transform, new Vector2(0.5f, 1f), new Vector2(760f, 110f), 76f, "LEADERBOARD", new Vector2(0f, -250f));
        header.bold = true;
        header.color = UiParts.Accent;
        RectTransform countDown = UiParts.Box(scene, "CountDown", content.transform, new Vector2(0.5f, 1f), new Vector2(900f, 50f), new Vector2(0f, -312f));
        // The text has a box of its own as parent, so the panel can show or hide the countdown as
        // a whole through countDownParent.
        Text countDownText = UiParts.Label(scene, "Text", countDown.transform, new Vector2(0.5f), new Vector2(900f, 50f), 36f, "");
        Button close = UiParts.Button(scene, "Close", content.transform, new Vector2(1f, 1f), new Vector2(120f, 120f), "ButtonGrey", "X", new Vector2(-100f, -250f));
        Button info = UiParts.Button(scene, "Info", content.transform, new Vector2(0f, 1f), new Vector2(120f, 120f), "ButtonGrey", "i", new Vector2(100f, -250f));

        // The list window between the pinned rows' places.
        const float listHeight = 1170f;
        // The list's centre lies 120 units below the middle of the screen. With a height of 1170
        // it reaches from 465 down to -705, and the pinned rows and edge marks are worked out from
        // these two numbers.
        const float listCentre = -120f;
        RectTransform view = UiParts.Box(scene, "List", content.transform, new Vector2(0.5f, 0.5f), new Vector2(960f, listHeight), new Vector2(0f, listCentre));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Clamped stops the list at its first and last row instead of letting it be pulled past
        // them.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // Anchored to the top of the window, so rows run downwards from there. It has no size yet
        // because no rows exist while the scene is built.
        RectTransform listContent = UiParts.Box(scene, "Rows", view.transform, new Vector2(0.5f, 1f), Vector2.Zero);
        scroll.content = listContent;
        LeaderBoardCell template = Cell(scene, "RowTemplate", root.transform, new Vector2(960f, CellHeight - 12f));
        // Inactive, so the pattern itself is never seen as a row.
        template.gameObject.SetActive(false);
        var list = view.gameObject.AddComponent<RecyclingListView>();
        list.scrollRect = scroll;
        list.cellTemplate = template;
        // At 150 a row the window of 1170 shows 7.8 rows, so a full list has a row cut at an edge.
        // This must match the height the template was built for, or rows overlap or drift apart.
        list.cellHeight = CellHeight;

        // Half the list, half a row step and 4 units above the list's centre: -120 + 585 + 75 + 4
        // = 544. The row is 138 high, so its lower edge is at 475, 10 units clear of the list's
        // upper edge at 465. The bottom row mirrors this at -784.
        LeaderBoardCell top = Cell(scene, "TopPlayerRow", content.transform, new Vector2(960f, CellHeight - 12f), new Vector2(0f, listCentre + listHeight / 2f + CellHeight / 2f + 4f));
        LeaderBoardCell bottom = Cell(scene, "BottomPlayerRow", content.transform, new Vector2(960f, CellHeight - 12f), new Vector2(0f, listCentre - listHeight / 2f - CellHeight / 2f - 4f));
        // Both pinned rows start hidden, as which of them is needed depends on where the player's
        // row lies against the window.
        top.gameObject.SetActive(false);
        bottom.gameObject.SetActive(false);

        // The more-rows marks at the list's edges.
        RectTransform moreAbove = UiParts.Box(scene, "MoreAbove", view.transform, new Vector2(0.5f), new Vector2(960f, 6f), new Vector2(0f, listHeight / 2f - 3f));
        // Like the mark above, it is moved in by half its own 6 units. The window masks whatever
        // lies outside it, so a mark centred on the edge would lose half its thickness.
        RectTransform moreBelow = UiParts.Box(scene, "MoreBelow", view.transform, new Vector2(0.5f), new Vector2(960f, 6f), new Vector2(0f, -listHeight / 2f + 3f));
        UiParts.Fill(moreAbove, UiParts.Accent, catchesPointer: false);
        UiParts.Fill(moreBelow, UiParts.Accent, catchesPointer: false);

        // Made after the list, so the message is drawn over the rows' area when it is shown.
        Text status = UiParts.Label(scene, "Status", content.transform, new Vector2(0.5f), new Vector2(900f, 200f), 54f, "");
        status.gameObject.SetActive(false);

        // The reward previews of a tournament, copied per rewarded rank over the list.
        RectTransform previews = UiParts.Stretched(scene, "RewardPreviews", content.transform);
        // The template hangs on the root, while its copies go under RewardPreviews, which was made
        // after the list and so draws over it.
        TournamentRewardUIShower previewTemplate = RewardPreview(scene, root.transform);
        previewTemplate.gameObject.SetActive(false);
        (UIPopup infoPopup, Button infoClose) = InfoPopup(scene, root.transform);

        // AddComponent returns before any field is set, so the panel cannot count on these
        // references while it is being added.
        var panel = root.gameObject.AddComponent<LeaderBoardPanel>();
        panel.infoButton = info;
        panel.infoPopUp = infoPopup;
        panel.infoCloseButton = infoClose;
        panel.rewardShowerTemplate = previewTemplate;
        panel.topScrollImage = moreAbove;
        panel.bottomScrollImage = moreBelow;
        // A press on the list or on any of its rows takes the list over from a running scroll.
        view.gameObject.AddComponent<LeaderBoardScrollKiller>().leaderBoardPanel = panel;
        // The killer has to be on the template before rows are copied from it, as the copies take
        // it from there.
        template.gameObject.AddComponent<LeaderBoardScrollKiller>().leaderBoardPanel = panel;
        content.gameObject.AddComponent<RewardShowerKiller>().leaderBoardPanel = panel;
        panel.rewardShowerParent = previews.transform;
        panel.canvasGroup = group;
        // Content is what gets closed, not the root: the root carries this component and would
        // take it down too.
        panel.closingObj = content.gameObject;
        panel.fadeDuration = 0.25f;
        panel.list = list;
        panel.topPlayerCell = top;
        panel.bottomPlayerCell = bottom;
        panel.statusText = status;
        panel.headerText = header;
        panel.countDownParent = countDown.gameObject;
        panel.countDownText = countDownText;
        panel.closeButton = close;
        return panel;
    }

    /// <summary>
    /// One builder for the list's template and both pinned rows, so a change here shows in all
    /// three and the pinned row keeps the look of a listed one. Texts start empty and the optional
    /// parts (shine, reward box) start hidden, ready for the cell to fill in.
    /// </summary>
    private static LeaderBoardCell Cell(SceneBuilder scene, string name, Transform parent, Vector2 size, Vector2 offset = default)
    {
        RectTransform rt = UiParts.Box(scene, name, parent, new Vector2(0.5f), size, offset);
        // The row's own image is its background: a parent draws under its children.
        Image background = UiParts.Sliced(rt, "ButtonGrey");
        // The same colour goes into normalColor below, so a fresh row already looks like any
        // ordinary one; playerColor is the alternative for the player's own.
        background.color = Row;
        var button = rt.gameObject.AddComponent<Button>();
        Text rank = UiParts.Label(scene, "Rank", rt.transform, new Vector2(0f, 0.5f), new Vector2(150f, 100f), 56f, "", new Vector2(90f, 0f));
        rank.bold = true;
        RectTransform avatar = UiParts.Box(scene, "Avatar", rt.transform, new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(240f, 0f));
        // Made before the frame so that it lies beneath it. At 130 against the frame's 110 it
        // shows as a rim 10 units wide; the icon of 90 leaves the frame a rim of 10 in the same
        // way.
        RectTransform shine = UiParts.Box(scene, "Shine", avatar.transform, new Vector2(0.5f), new Vector2(130f, 130f));
        Image shineImage = UiParts.Fill(shine, new Color(1f, 0.95f, 0.55f, 0.55f), catchesPointer: false);
        shineImage.spriteName = "Circle";
        shine.gameObject.SetActive(false);
        RectTransform frameBox = UiParts.Box(scene, "Frame", avatar.transform, new Vector2(0.5f), new Vector2(110f, 110f));
        Image frame = UiParts.Fill(frameBox, Color.white, catchesPointer: false);
        frame.spriteName = "Circle";
        RectTransform inner = UiParts.Box(scene, "Icon", avatar.transform, new Vector2(0.5f), new Vector2(90f, 90f));
        Image icon = UiParts.Fill(inner, Color.white, catchesPointer: false);
        icon.spriteName = "Circle";
        Text nameText = UiParts.Label(scene, "Name", rt.transform, new Vector2(0f, 0.5f), new Vector2(420f, 100f), 50f, "", new Vector2(530f, 0f));
        nameText.alignment = TextAlignment.Left;
        // Names are shown letter by letter: with rich text on, tags in a name would be read as
        // styling.
        nameText.richText = false;
        Text score = UiParts.Label(scene, "Score", rt.transform, new Vector2(1f, 0.5f), new Vector2(200f, 100f), 54f, "", new Vector2(-120f, 0f));
        score.bold = true;
        score.color = UiParts.Accent;
        RectTransform box = UiParts.Box(scene, "RewardBox", rt.transform, new Vector2(1f, 0.5f), new Vector2(90f, 90f), new Vector2(-290f, 0f));
        Image boxImage = UiParts.Sliced(box, "ButtonGreen");
        // A second button inside the row's own, so the cell can tell a press on the reward box
        // from one on the row.
        var boxButton = box.gameObject.AddComponent<Button>();
        UiParts.Label(scene, "Label", box.transform, new Vector2(0.5f), new Vector2(90f, 60f), 40f, "?").bold = true;
        box.gameObject.SetActive(false);

        var cell = rt.gameObject.AddComponent<LeaderBoardCell>();
        cell.rewardBoxImage = boxImage;
        cell.rewardBoxButton = boxButton;
        cell.rewardBoxPos = box.transform;
        cell.frameShine = shine.gameObject;
        cell.rankText = rank;
        cell.scoreText = score;
        cell.nameText = nameText;
        cell.bgImage = background;
        cell.avatarImage = icon;
        cell.avatarFrame = frame;
        cell.button = button;
        cell.normalColor = Row;
        cell.playerColor = PlayerRow;
        return cell;
    }

    /// <summary>A rank's reward preview: a bubble of up to two rows of reward labels.</summary>
    private static TournamentRewardUIShower RewardPreview(SceneBuilder scene, Transform parent)
    {
        RectTransform root = UiParts.Box(scene, "RewardPreviewTemplate", parent, new Vector2(0.5f), Vector2.Zero);
        RectTransform bubble = UiParts.Box(scene, "Container", root.transform, new Vector2(0.5f), new Vector2(420f, 200f));
        UiParts.Sliced(bubble, "PanelDark", catchesPointer: false);
        var shower = root.gameObject.AddComponent<TournamentRewardUIShower>();
        shower.container = bubble.transform;
        for (int row = 0; row < 2; row++)
        {
            // The rows lie at 45 and -45, centred in the bubble's height of 200.
            RectTransform line = UiParts.Box(scene, "Row" + row, bubble.transform, new Vector2(0.5f), new Vector2(400f, 80f), new Vector2(0f, 45f - row * 90f));
            for (int i = 0; i < 2; i++)
            {
                // The columns lie at -97.5 and 97.5; labels 190 wide leave 5 units between them.
                Text reward = UiParts.Label(scene, "Reward" + i, line.transform, new Vector2(0.5f), new Vector2(190f, 70f), 36f, "", new Vector2((i - 0.5f) * 195f, 0f));
                reward.bold = true;
                // Labels go in row by row, so label i of a row has index row * 2 + i: index 2 is
                // the left one of the second row. The parents list has one entry per row in the
                // same order, and the two must stay in step.
                shower.currencyUIGroups.Add(reward);
            }
            shower.parents.Add(line.gameObject);
        }
        // A copy has two switches: its root, off because the template is, and this container, off
        // on its own. Both must be on before the bubble is seen.
        bubble.gameObject.SetActive(false);
        return shower;
    }

    /// <summary>How the board works, opened by the panel's info button.</summary>
    private static (UIPopup Popup, Button Close) InfoPopup(SceneBuilder scene, Transform parent)
    {
        RectTransform root = UiParts.Stretched(scene, "LeaderBoardInfoPopup", parent);
        RectTransform body = UiParts.Box(scene, "Body", root.transform, new Vector2(0.5f), new Vector2(820f, 700f));
        UiParts.Sliced(body, "PanelDark");
        Text title = UiParts.Label(scene, "Title", body.transform, new Vector2(0.5f, 1f), new Vector2(760f, 100f), 60f, "HOW IT WORKS", new Vector2(0f, -80f));
        title.bold = true;
        title.color = UiParts.Accent;
        UiParts.Label(scene, "Text", body.transform, new Vector2(0.5f), new Vector2(740f, 360f), 38f,
            "Every enemy you defeat adds to your score.\nStronger enemies and bosses are worth more.\nClimb the board; in a tournament the top ranks win rewards.", new Vector2(0f, 10f));
        Button close = UiParts.Button(scene, "Close", body.transform, new Vector2(0.5f, 0f), new Vector2(300f, 100f), UiParts.ConfirmButton, "OK", new Vector2(0f, 90f));
        // Only the body is switched off. The root keeps the popup component active, and
        // jumpingContent tells it what to show.
        body.gameObject.SetActive(false);
        var popup = root.gameObject.AddComponent<UIPopup>();
        popup.jumpingContent = body.gameObject;
        // The close button goes back with the popup because the panel, not this method, receives
        // it as infoCloseButton.
        return (popup, close);
    }

    /// <summary>
    /// Built like the info popup: an active root with the component and a hidden body that it
    /// shows.
    /// </summary>
    private static LeaderBoardRewardClaimPopup ClaimPopup(SceneBuilder scene, Transform canvas)
    {
        RectTransform root = UiParts.Stretched(scene, "LeaderBoardRewardClaimPopup", canvas);
        RectTransform body = UiParts.Box(scene, "Body", root.transform, new Vector2(0.5f), new Vector2(820f, 640f));
        UiParts.Sliced(body, "PanelDark");
        Text title = UiParts.Label(scene, "Title", body.transform, new Vector2(0.5f, 1f), new Vector2(760f, 100f), 64f, "TOURNAMENT REWARD", new Vector2(0f, -90f));
        title.bold = true;
        title.color = UiParts.Accent;
        var rewards = new List<Text>();
        // Three lines at 80, -15 and -110, with 15 units between them. The popup gets exactly
        // these three texts, so a reward with more entries needs more lines here and a taller
        // body.
        for (int i = 0; i < 3; i++)
            rewards.Add(UiParts.Label(scene, "Reward" + i, body.transform, new Vector2(0.5f), new Vector2(700f, 80f), 54f, "", new Vector2(0f, 80f - i * 95f)));
        UiParts.Label(scene, "Hint", body.transform, new Vector2(0.5f, 0f), new Vector2(760f, 70f), 40f, "Tap to claim", new Vector2(0f, 70f));
        body.gameObject.SetActive(false);
        var popup = root.gameObject.AddComponent<LeaderBoardRewardClaimPopup>();
        popup.jumpingContent = body.gameObject;
        popup.rewardGroups = rewards;
        return popup;
    }
}
