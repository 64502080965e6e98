/*
 * Builds two interface scenes entirely in code and hands the finished objects to the sample
 * components that run them. BuildDemo and BuildNakama follow one pattern: make a canvas, add the
 * sample component to it, create controls through the small helpers, and store each control in a
 * public field of that component. List assembles a scrolling list with its data source, and a
 * template method passed to it lays out one hidden cell. The two scenes meet at run time through
 * the build list, the environment and the event system: the demo creates the last two
 * unconditionally, the game-server screen only when they are absent.
 */
using System.Numerics;
using BrevantSDK.Samples.Scripts;
using BrevantSDK.Samples.Scripts.Nakama;
using BrevantSDK.Samples.Scripts.Nakama.Avatar;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;

namespace Korvath.Content.Scenes;

/// <summary>
/// The SDK's sample scenes: the demo screen ("BrevantDemo": loading overlay, one button per SDK feature,
/// the log mirror) and the game-server sample screen ("NakamaScene": the player panel, four tabs and their
/// lists), which the demo's game-server row loads on top of it. Each starts on its own.
/// </summary>
public static class SdkSampleScenes
{
    public const string DemoName = "BrevantDemo";
    /// <summary>
    /// Taken from the sample screen's own constant, so the name registered here and the name the
    /// sample uses can't drift apart.
    /// </summary>
    public const string NakamaName = NakamaExample.SceneName;

    private static readonly Color Backdrop = new(0.09f, 0.11f, 0.15f, 1f);
    private static readonly Color Card = new(0.16f, 0.19f, 0.25f, 1f);

    /// <summary>
    /// The initializer runs once, so each reader gets the same definition object. BuildDemo is
    /// passed as a delegate and needs a SceneBuilder before it can create anything.
    /// </summary>
    public static SceneDefinition Demo { get; } = new(DemoName, BuildDemo);

    public static SceneDefinition Nakama { get; } = new(NakamaName, BuildNakama);

    /// <summary>Adds the game-server sample to the build list when it is missing.</summary>
    public static void EnsureRegistered()
    {
        // Makes the method repeatable: BuildDemo calls it on every build, and an entry already
        // listed under this name ends the call here.
        if (SceneBuildList.TryGet(NakamaName, out _, out _))
            return;
        int index = 0;
        // Finds the lowest index with no entry. With 0, 1 and 2 taken it stops at 3, with only 0
        // and 2 taken it stops at 1, and an empty list gives 0, so existing entries keep their
        // indexes.
        while (SceneBuildList.TryGet(index, out _))
            index++;
        SceneBuildList.Add(index, NakamaName, BuildNakama);
    }

    /// <summary>
    /// Creates the parts from back to front: backdrop, title, feature rows, bridge text, log, and
    /// the loading overlay last. Keep the overlay last among the canvas's children, since it has to
    /// cover the others.
    /// </summary>
    public static void BuildDemo(SceneBuilder scene)
    {
        // The game-server row loads the other scene, so that scene must be in the build list
        // before the row can be pressed.
        EnsureRegistered();
        // Placed ahead of the demo component, because the environment's Awake fills in the values
        // path and token the SDK start relies on. startsSdk stays false, so its Start returns
        // without initializing the SDK.
        scene.Create<SdkDemoEnvironment>(nameof(SdkDemoEnvironment));
        scene.Create<EventSystem>(nameof(EventSystem));
        Canvas canvas = UiParts.Canvas(scene, "DemoCanvas", 10);
        UiParts.Fill(UiParts.Stretched(scene, "Backdrop", canvas.transform), Backdrop, catchesPointer: false);
        // Must exist before the rows are made, as each Assign callback in the table writes into
        // this component.
        var demo = canvas.gameObject.AddComponent<BrevantExample>();
        Text title = UiParts.Label(scene, "Title", canvas.transform, new Vector2(0.5f, 0.965f), new Vector2(1000f, 90f), 64f, "BREVANT SDK DEMO");
        title.bold = true;
        title.color = UiParts.Accent;

        (string Caption, Action<BrevantExample, Row> Assign)[] rows =
        [
            ("TEST BRIDGE", (d, r) => d.testBridge = r),
            ("CONSENT STATUS", (d, r) => d.consentStatus = r),
            ("ADVERTISING ID", (d, r) => d.idfa = r),
            ("NATIVE ALERT", (d, r) => d.alert = r),
            ("FORCE UPDATE", (d, r) => d.forceUpdate = r),
            ("TERMS POPUP", (d, r) => d.privacyPopup = r),
            ("CONSENT FORM", (d, r) => d.cmp = r),
            ("SHOW BANNER", (d, r) => d.bannerAd = r),
            ("HIDE BANNER", (d, r) => d.bannerHideAd = r),
            ("SHOW MREC", (d, r) => d.mRecAd = r),
            ("HIDE MREC", (d, r) => d.mRecHideAd = r),
            ("INTERSTITIAL", (d, r) => d.interAd = r),
            ("REWARDED AD", (d, r) => d.rwAd = r),
            ("AD DEBUGGER", (d, r) => d.maxDebugger = r),
            ("BUY NO ADS", (d, r) => d.iapNoads = r),
            ("BUY NO ADS BUNDLE", (d, r) => d.iapNoadsBundle = r),
            ("RESTORE PURCHASES", (d, r) => d.restorePurchases = r),
            ("RATE THE APP", (d, r) => d.appRating = r),
            ("OFFLINE VIEW", (d, r) => d.offlineView = r),
            ("GAME SERVER", (d, r) => d.nakamaScene = r),
        ];
        // Lays the table out in two columns, in table order. Position in the table also decides
        // the sprite and the reward button below, so reordering the entries changes more than the
        // layout.
        for (int i = 0; i < rows.Length; i++)
        {
            // Even indexes go to the left column and odd ones to the right.
            float x = i % 2 == 0 ? 0.26f : 0.74f;
            // The integer division gives both entries of a pair the same height. Entries 4 and 5
            // get 0.9 - 2 * 0.052 = 0.796, and the last pair, 18 and 19, gets 0.432. A further
            // pair would land at 0.38, on top of the bridge text at 0.395.
            float y = 0.9f - (i / 2) * 0.052f;
            // The last entry, GAME SERVER, is picked out by position for the confirm sprite; an
            // entry added after it would take that sprite over.
            Row row = RowButton(scene, canvas.transform, rows[i].Caption, new Vector2(x, y), i == rows.Length - 1 ? UiParts.ConfirmButton : UiParts.PlainButton);
            rows[i].Assign(demo, row);
            // Index 12 is REWARDED AD, whose button the demo also holds directly. Inserting or
            // removing an entry above it means changing this number.
            if (i == 12)
                demo.rewardButton = row.button;
        }
        // The text the bridge test sends to the native side and reads back.
        InputField bridgeText = Input(scene, canvas.transform, "BRIDGE TEXT", 0.395f);
        bridgeText.text = "Hello bridge";
        // The null-forgiving mark holds because the first table entry has assigned testBridge by
        // now; this line can't move above the loop.
        demo.testBridge!.inputField = bridgeText;

        // The log: a scrolling column of one row per message.
        RectTransform logFrame = UiParts.Box(scene, "Log", canvas.transform, new Vector2(0.5f, 0.2f), new Vector2(1000f, 640f));
        UiParts.Fill(logFrame, Card);
        logFrame.gameObject.AddComponent<RectMask2D>();
        var scroll = logFrame.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        RectTransform content = RectTransform.Of(scene.Create("Content", logFrame.transform));
        // Both anchors lie on the frame's top edge and span its width, and the pivot is at the
        // top, so the column grows downward as messages arrive. With a zero sizeDelta it is as
        // wide as the frame and starts with no height.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 4f;
        column.childControlWidth = true;
        // The group sets widths but leaves heights to the rows, which are 30 high. With the
        // spacing of 4, n rows take 34n - 4: 18 rows need 608 of the frame's 640, and the 19th, at
        // 642, is the first to need scrolling.
        column.childControlHeight = false;
        column.childForceExpandWidth = true;
        column.childForceExpandHeight = false;
        // Gives the content the height the layout group asks for. Without it the height would stay
        // zero and the scroll view would have no range to move through.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        Text logRow = UiParts.Label(scene, "LogRow", content.transform, new Vector2(0.5f, 1f), new Vector2(980f, 30f), 24f, string.Empty);
        logRow.alignment = TextAlignment.Left;
        logRow.color = new Color(0.78f, 0.82f, 0.9f, 1f);
        logRow.gameObject.AddComponent<LayoutElement>().preferredHeight = 30f;
        demo.logRowTemplate = logRow.gameObject.AddComponent<RowLabel>();
        // Hidden only after it is fully set up. An inactive child is skipped by the layout group,
        // so the template leaves no blank line at the top of the log.
        logRow.gameObject.SetActive(false);
        demo.logsParent = content.transform;
        demo.logScrollRect = scroll;

        // The loading overlay over everything until the SDK is up.
        RectTransform overlay = UiParts.Stretched(scene, "Loading", canvas.transform);
        UiParts.Fill(overlay, new Color(0.05f, 0.06f, 0.09f, 0.96f));
        Text heading = UiParts.Label(scene, "Heading", overlay.transform, new Vector2(0.5f, 0.58f), new Vector2(900f, 120f), 72f, "STARTING SDK");
        heading.bold = true;
        RectTransform barFrame = UiParts.Box(scene, "Bar", overlay.transform, new Vector2(0.5f, 0.5f), new Vector2(760f, 40f));
        UiParts.Fill(barFrame, UiParts.Muted, catchesPointer: false);
        Image fill = UiParts.Fill(UiParts.Stretched(scene, "Fill", barFrame.transform), UiParts.Accent, catchesPointer: false);
        // A horizontal fill lets progress be shown through the image's fill amount, with the rect
        // itself staying at full size.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        demo.loadingImage = fill;
        demo.loadingText = UiParts.Label(scene, "Status", overlay.transform, new Vector2(0.5f, 0.44f), new Vector2(900f, 70f), 40f, string.Empty);
        // The overlay's root is handed over, so switching this one object off removes the heading,
        // bar and status together.
        demo.loadingContent = overlay.gameObject;
    }

    /// <summary>
    /// Ties a button and its Row together in both directions: the row holds the button and its
    /// label, and a press calls the row's Click. The caption doubles as the object's name.
    /// </summary>
    private static Row RowButton(SceneBuilder scene, Transform parent, string caption, Vector2 anchor, string sprite)
    {
        Button button = UiParts.Button(scene, caption, parent, anchor, new Vector2(500f, 88f), sprite, caption);
        var row = button.gameObject.AddComponent<Row>();
        row.button = button;
        // Passing true includes inactive children in the search. The result is used without a null
        // check, so UiParts.Button has to keep creating a Text under the button.
        Text label = button.GetComponentInChildren<Text>(true)!;
        label.fontSize = 32f;
        row.rowLabel = label.gameObject.AddComponent<RowLabel>();
        button.onClick.AddPersistentListener(row, r => r.Click());
        return row;
    }

    public static void BuildNakama(SceneBuilder scene)
    {
        // Loaded by the demo, the SDK is up or starting; on its own the screen starts it like the demo would.
        if (!SdkDemoEnvironment.IsPresent)
            scene.Create<SdkDemoEnvironment>(nameof(SdkDemoEnvironment)).startsSdk = true;
        // Runs before the screen component is added, so the local server has its sample entries by
        // the time the lists ask for them.
        SeedLocalServer();
        // Over the demo an event system already exists and is reused; one is created only when the
        // screen runs alone.
        if (!EventSystem.current)
            scene.Create<EventSystem>(nameof(EventSystem));
        Canvas canvas = UiParts.Canvas(scene, "NakamaCanvas", 20);
        UiParts.Fill(UiParts.Stretched(scene, "Backdrop", canvas.transform), Backdrop);
        var screen = canvas.gameObject.AddComponent<NakamaExample>();
        Text title = UiParts.Label(scene, "Title", canvas.transform, new Vector2(0.4f, 0.965f), new Vector2(800f, 90f), 60f, "GAME SERVER");
        title.bold = true;
        title.color = UiParts.Accent;
        Button back = UiParts.Button(scene, "Back", canvas.transform, new Vector2(0.88f, 0.965f), new Vector2(200f, 80f), UiParts.CloseButton, "BACK");
        back.onClick.AddPersistentListener(screen, s => s.OnGoBackClick());

        // Player panel.
        RectTransform panel = UiParts.Box(scene, "Player", canvas.transform, new Vector2(0.5f, 0.83f), new Vector2(1000f, 330f));
        UiParts.Fill(panel, Card);
        var player = panel.gameObject.AddComponent<PlayerInfo>();
        screen.statusText = UiParts.Label(scene, "Status", panel.transform, new Vector2(0.85f, 0.88f), new Vector2(260f, 50f), 34f, "offline");
        screen.statusText.color = UiParts.Accent;
        player.txtId = Field(scene, panel.transform, "ID", 0.88f);
        player.txtDeviceId = Field(scene, panel.transform, "DEVICE", 0.68f);
        player.txDisplayName = Input(scene, panel.transform, "NAME", 0.46f);
        player.txtFieldAvatar = Input(scene, panel.transform, "AVATAR", 0.24f);
        Button save = UiParts.Button(scene, "Save", panel.transform, new Vector2(0.86f, 0.1f), new Vector2(240f, 64f), UiParts.ConfirmButton, "SAVE");
        save.onClick.AddPersistentListener(player, p => p.OnUpdateClick());
        RectTransform spinner = UiParts.Box(scene, "Saving", panel.transform, new Vector2(0.6f, 0.1f), new Vector2(200f, 50f));
        UiParts.Label(scene, "Text", spinner.transform, new Vector2(0.5f), new Vector2(200f, 50f), 30f, "saving...");
        player.loadingObject = spinner.gameObject;
        screen.playerInfo = player;

        // Tabs.
        string[] tabs = ["BOARDS", "TOURNEYS", "AVATARS", "INBOX"];
        var buttons = new Button[tabs.Length];
        // Centres fall at 0.14, 0.38, 0.62 and 0.86 of the canvas width. The assignment after the
        // loop matches buttons to fields by index, so the captions must keep the order
        // leaderboard, tournament, avatar, notification.
        for (int i = 0; i < tabs.Length; i++)
            buttons[i] = UiParts.Button(scene, "Tab" + tabs[i], canvas.transform, new Vector2(0.14f + i * 0.24f, 0.64f), new Vector2(240f, 84f), UiParts.PlainButton, tabs[i]);
        (screen.btnLeaderboard, screen.btnTournament, screen.btnAvatar, screen.btnNotification) = (buttons[0], buttons[1], buttons[2], buttons[3]);

        // Tab bodies.
        RectTransform boards = Body(scene, canvas.transform, "Leaderboards");
        screen.scrollerLeaderboards = List<LeaderboardScroller, LeaderboardCell>(scene, boards.transform, "LeaderboardList", 130f, LeaderboardCellTemplate);
        var boardRanks = List<LeaderboardRankScroller, LeaderboardRecordCell>(scene, boards.transform, "LeaderboardRanks", 90f, RecordCellTemplate);
        // The rank list stretches over the same body as the board list, so it starts hidden. The
        // board list receives a reference to it on the next line.
        boardRanks.gameObject.SetActive(false);
        screen.scrollerLeaderboards.rankScroller = boardRanks;
        screen.leaderboardContainer = boards.gameObject;

        RectTransform tourneys = Body(scene, canvas.transform, "Tournaments");
        screen.scrollerTournaments = List<TournamentScroller, TournamentCell>(scene, tourneys.transform, "TournamentList", 170f, TournamentCellTemplate);
        // Uses the same record cell as the leaderboard ranks, so a change to RecordCellTemplate
        // shows up in both tabs.
        var tourneyRanks = List<TournamentRankScroller, LeaderboardRecordCell>(scene, tourneys.transform, "TournamentRanks", 90f, RecordCellTemplate);
        tourneyRanks.gameObject.SetActive(false);
        screen.scrollerTournaments.rankScroller = tourneyRanks;
        screen.tournamentContainer = tourneys.gameObject;

        // With body set, the list view is itself the tab body. That is why this tab and the next
        // have no separate container to assign, unlike the two tabs that pair a list with its
        // ranks.
        screen.scrollerAvatar = List<AvatarScroller, AvatarCell>(scene, canvas.transform, "Avatars", 160f, AvatarCellTemplate, body: true);
        screen.scrollerNotifications = List<NotificationScroller, NotificationCell>(scene, canvas.transform, "Notifications", 120f, NotificationCellTemplate, body: true);
    }

    /// <summary>
    /// On the app's own local server the sample has something to list: a board and a running tournament of
    /// its own (a real server brings its own). Nothing is written when they are there already.
    /// </summary>
    private static void SeedLocalServer()
    {
        // Without an embedded local server there is nothing to seed, and the method leaves
        // quietly.
        if (Korvath.Services.GameServer.LocalGameServer.Embedded is not { } local)
            return;
        local.EnsureBoard(SampleBoardId);
        local.EnsureTournament(SampleTournamentId, TimeSpan.FromDays(7), "Sample weekly");
    }

    /// <summary>
    /// The ids are what the Ensure calls are given to identify the entries, so changing one names a
    /// different board or tournament instead of renaming the existing one.
    /// </summary>
    public const string SampleBoardId = "sample_global";
    public const string SampleTournamentId = "sample_weekly";

    /// <summary>
    /// Makes a caption and an empty value beside it, and returns only the value, for the owner to
    /// fill. On the 1000-wide player panel the centred caption covers 30 to 210 and the value 220
    /// to 780.
    /// </summary>
    private static Text Field(SceneBuilder scene, Transform parent, string caption, float y)
    {
        Text label = UiParts.Label(scene, caption + "Label", parent, new Vector2(0.12f, y), new Vector2(180f, 50f), 30f, caption);
        label.alignment = TextAlignment.Left;
        label.color = new Color(0.6f, 0.65f, 0.75f, 1f);
        Text value = UiParts.Label(scene, caption, parent, new Vector2(0.5f, y), new Vector2(560f, 50f), 30f, string.Empty);
        value.alignment = TextAlignment.Left;
        return value;
    }

    /// <summary>
    /// The editable counterpart of Field. On the player panel its box covers 220 to 880, so its
    /// left edge lines up with the values Field makes.
    /// </summary>
    private static InputField Input(SceneBuilder scene, Transform parent, string caption, float y)
    {
        Text label = UiParts.Label(scene, caption + "Label", parent, new Vector2(0.12f, y), new Vector2(180f, 50f), 30f, caption);
        label.alignment = TextAlignment.Left;
        label.color = new Color(0.6f, 0.65f, 0.75f, 1f);
        RectTransform box = UiParts.Box(scene, caption + "Input", parent, new Vector2(0.55f, y), new Vector2(660f, 60f));
        UiParts.Fill(box, new Color(0.1f, 0.12f, 0.16f, 1f));
        var input = box.gameObject.AddComponent<InputField>();
        Text text = UiParts.Label(scene, "Text", box.transform, new Vector2(0.5f), new Vector2(640f, 56f), 30f, string.Empty);
        text.alignment = TextAlignment.Left;
        // The input field shows its content through this Text, which is 640 by 56 inside a 660 by
        // 60 box, leaving a margin of 10 at the sides and 2 above and below.
        input.textComponent = text;
        return input;
    }

    /// <summary>
    /// Every tab body gets the same rect, so the bodies lie on top of each other and only one is
    /// meant to be seen at a time.
    /// </summary>
    private static RectTransform Body(SceneBuilder scene, Transform parent, string name) =>
        UiParts.Box(scene, name, parent, new Vector2(0.5f, 0.3f), new Vector2(1000f, 1100f));

    /// <summary>A list view of fixed-height cells with its data source and a hidden cell template.</summary>
    private static TSource List<TSource, TCell>(SceneBuilder scene, Transform parent, string name, float cellHeight, Func<GameObject, TCell> template, bool body = false)
        where TSource : Behaviour, new()
        where TCell : RecyclingCell, new()
    {
        RectTransform view = body ? Body(scene, parent, name) : UiParts.Stretched(scene, name, parent);
        UiParts.Fill(view, Card);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.content = RectTransform.Of(scene.Create("Content", view.transform));
        // The cell is created as a hidden prefab outside the view, so the template never appears
        // as an entry of its own list.
        GameObject cellObject = Korvath.Engine.Prefabs.CreateHidden(name + "Cell");
        // The result is dropped on purpose: the call is made so that the cell has a RectTransform
        // before the template parents anchored children to it.
        RectTransform.Of(cellObject);
        var list = view.gameObject.AddComponent<RecyclingListView>();
        list.scrollRect = scroll;
        list.cellTemplate = template(cellObject);
        list.cellHeight = cellHeight;
        // Added to the same object as the list view, and only after that view has its scroll rect,
        // template and cell height, so a source that looks the list up finds it ready.
        var source = view.gameObject.AddComponent<TSource>();
        // Parented to the view and not to the scrolling content, so the label stays centred
        // whatever the scroll position.
        GameObject loading = UiParts.Label(scene, "Loading", view.transform, new Vector2(0.5f), new Vector2(600f, 80f), 44f, "Loading...").gameObject;
        loading.SetActive(false);
        SetLoading(source, loading);
        return source;
    }

    /// <summary>
    /// List knows its source only as a Behaviour, which has no loadingObject, so the closed generic
    /// base type is matched here. A source matching no case is left without a loading label and
    /// raises no error; a list over a new data type needs its own case.
    /// </summary>
    private static void SetLoading(Behaviour source, GameObject loading)
    {
        switch (source)
        {
            case ScrollDataSource<BrevantSDK.Core.Adapters.Nakama.LeaderboardList> s: s.loadingObject = loading; break;
            case ScrollDataSource<BrevantSDK.Core.Adapters.Nakama.LeaderboardRecordList> s: s.loadingObject = loading; break;
            case ScrollDataSource<BrevantSDK.Core.Adapters.Nakama.TournamentList> s: s.loadingObject = loading; break;
            case ScrollDataSource<BrevantSDK.Core.Adapters.Nakama.TournamentRecordList> s: s.loadingObject = loading; break;
            case ScrollDataSource<BrevantSDK.Core.Adapters.Nakama.NotificationList> s: s.loadingObject = loading; break;
            // In a type position List means the generic collection, not this class's List method.
            case ScrollDataSource<List<AvatarViewModel>> s: s.loadingObject = loading; break;
        }
    }

    /// <summary>
    /// Cells belong to a hidden prefab, so their parts are made directly and not through the
    /// SceneBuilder. Equal anchors pin the text to one point of the cell, which makes sizeDelta its
    /// actual size; the height follows the font, so size 34 gives a box 51 high. Without a colour
    /// it uses the standard ink.
    /// </summary>
    private static Text CellText(GameObject cell, string name, Vector2 anchor, float width, float size, Color? color = null)
    {
        RectTransform rt = RectTransform.Of(new GameObject(name));
        rt.transform.SetParent(cell.transform, false);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = new Vector2(width, size * 1.5f);
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = size;
        text.alignment = TextAlignment.Left;
        text.color = color ?? UiParts.Ink;
        // Text takes no pointer hits, so a press on a button's caption reaches the button behind
        // it.
        text.raycastTarget = false;
        return text;
    }

    /// <summary>
    /// Returns the button without a listener; each template attaches its own, because the action
    /// belongs to that template's cell type.
    /// </summary>
    private static Button CellButton(GameObject cell, string caption, Vector2 anchor, string sprite)
    {
        RectTransform rt = RectTransform.Of(new GameObject(caption));
        rt.transform.SetParent(cell.transform, false);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = new Vector2(190f, 56f);
        UiParts.Sliced(rt, sprite);
        var button = rt.gameObject.AddComponent<Button>();
        Text label = CellText(rt.gameObject, "Label", new Vector2(0.5f), 190f, 26f);
        label.alignment = TextAlignment.Center;
        label.text = caption;
        return button;
    }

    private static readonly Color Dim = new(0.62f, 0.67f, 0.76f, 1f);

    /// <summary>
    /// Anchors are fractions of the cell, so the layout follows the height passed to List: at 130,
    /// the title is centred at 93.6 and the id at 19.5 from the bottom.
    /// </summary>
    private static LeaderboardCell LeaderboardCellTemplate(GameObject go)
    {
        var cell = go.AddComponent<LeaderboardCell>();
        cell.txtTitle = CellText(go, "Title", new Vector2(0.32f, 0.72f), 560f, 34f);
        cell.txtDescription = CellText(go, "Description", new Vector2(0.32f, 0.42f), 560f, 26f, Dim);
        cell.txtId = CellText(go, "Id", new Vector2(0.32f, 0.15f), 560f, 22f, Dim);
        cell.txtCreateDate = CellText(go, "Created", new Vector2(0.7f, 0.72f), 200f, 24f, Dim);
        // The cell is passed as the listener's target and comes back as the lambda's argument. The
        // lambda captures nothing, so it isn't bound to this one template instance.
        CellButton(go, "RANKS", new Vector2(0.88f, 0.68f), UiParts.PlainButton).onClick.AddPersistentListener(cell, c => c.OnShowRanksClick());
        CellButton(go, "SCORE 5", new Vector2(0.88f, 0.25f), UiParts.ConfirmButton).onClick.AddPersistentListener(cell, c => c.OnSubmitScoreClick());
        return cell;
    }

    private static TournamentCell TournamentCellTemplate(GameObject go)
    {
        var cell = go.AddComponent<TournamentCell>();
        cell.txtTitle = CellText(go, "Title", new Vector2(0.32f, 0.8f), 560f, 34f);
        cell.txtDescription = CellText(go, "Description", new Vector2(0.32f, 0.56f), 560f, 26f, Dim);
        cell.txtStartDate = CellText(go, "Start", new Vector2(0.32f, 0.34f), 560f, 24f, Dim);
        cell.txtEndDate = CellText(go, "End", new Vector2(0.32f, 0.14f), 560f, 24f, Dim);
        cell.txtId = CellText(go, "Id", new Vector2(0.7f, 0.8f), 200f, 20f, Dim);
        // Join and submit are stored on the cell as well as wired, which gives it a handle to
        // both; the RANKS button below needs only its listener.
        cell.btnJoin = CellButton(go, "Join", new Vector2(0.88f, 0.75f), UiParts.ConfirmButton);
        cell.btnJoin.onClick.AddPersistentListener(cell, c => c.OnJoinClick());
        cell.btnSubmitScore = CellButton(go, "SCORE 5", new Vector2(0.88f, 0.45f), UiParts.PlainButton);
        cell.btnSubmitScore.onClick.AddPersistentListener(cell, c => c.OnSubmitScoreClick());
        CellButton(go, "RANKS", new Vector2(0.88f, 0.15f), UiParts.PlainButton).onClick.AddPersistentListener(cell, c => c.OnShowRanksClick());
        return cell;
    }

    private static LeaderboardRecordCell RecordCellTemplate(GameObject go)
    {
        var cell = go.AddComponent<LeaderboardRecordCell>();
        RectTransform avatar = RectTransform.Of(new GameObject("Avatar"));
        avatar.transform.SetParent(go.transform, false);
        avatar.anchorMin = avatar.anchorMax = new Vector2(0.07f, 0.5f);
        avatar.sizeDelta = new Vector2(70f, 70f);
        // The muted fill doubles as the placeholder behind a player's picture. At 70 high in a
        // 90-high cell it leaves 10 above and below.
        cell.imageAvatar = UiParts.Fill(avatar, UiParts.Muted, catchesPointer: false);
        cell.txtRank = CellText(go, "Rank", new Vector2(0.2f, 0.5f), 120f, 34f, UiParts.Accent);
        cell.txtUsername = CellText(go, "Name", new Vector2(0.5f, 0.5f), 420f, 32f);
        cell.txtScore = CellText(go, "Score", new Vector2(0.88f, 0.5f), 200f, 32f);
        return cell;
    }

    private static NotificationCell NotificationCellTemplate(GameObject go)
    {
        var cell = go.AddComponent<NotificationCell>();
        cell.txtSubject = CellText(go, "Subject", new Vector2(0.36f, 0.68f), 640f, 32f);
        cell.txtCreateDate = CellText(go, "Age", new Vector2(0.36f, 0.3f), 640f, 24f, Dim);
        cell.txtId = CellText(go, "Id", new Vector2(0.36f, 0.08f), 640f, 18f, Dim);
        // The button isn't kept, as the cell needs nothing from it beyond the click.
        CellButton(go, "DELETE", new Vector2(0.88f, 0.5f), UiParts.CloseButton).onClick.AddPersistentListener(cell, c => c.OnDeleteClick());
        return cell;
    }

    /// <summary>
    /// Nests the picture in the frame: 120 inside 140 leaves a border of 10 all round, through
    /// which the frame's colour shows.
    /// </summary>
    private static AvatarCell AvatarCellTemplate(GameObject go)
    {
        RectTransform frame = RectTransform.Of(new GameObject("Frame"));
        frame.transform.SetParent(go.transform, false);
        frame.anchorMin = frame.anchorMax = new Vector2(0.12f, 0.5f);
        frame.sizeDelta = new Vector2(140f, 140f);
        Image frameImage = UiParts.Fill(frame, UiParts.Muted);
        RectTransform picture = RectTransform.Of(new GameObject("Avatar"));
        picture.transform.SetParent(frame.transform, false);
        picture.anchorMin = picture.anchorMax = new Vector2(0.5f);
        picture.sizeDelta = new Vector2(120f, 120f);
        // Doesn't catch the pointer, so a press on the picture goes to the frame, which carries
        // the button.
        Image avatar = UiParts.Fill(picture, Color.white, catchesPointer: false);
        RectTransform tick = RectTransform.Of(new GameObject("Tick"));
        tick.transform.SetParent(go.transform, false);
        tick.anchorMin = tick.anchorMax = new Vector2(0.3f, 0.5f);
        tick.sizeDelta = new Vector2(50f, 50f);
        Image tickImage = UiParts.Fill(tick, UiParts.Confirm, catchesPointer: false);
        var select = frame.gameObject.AddComponent<Button>();
        var cell = go.AddComponent<AvatarCell>();
        cell.frame = frameImage;
        cell.avatar = avatar;
        cell.tick = tickImage;
        // No listener is attached in this template, unlike the other cells' buttons; the cell
        // receives the button itself.
        cell.selectButton = select;
        return cell;
    }
}
