/*
 * Builds the profile and invite interface as scene objects and wires their components together
 * before play. BuildHud runs first and returns a Hud holding the two button controllers and the
 * tour; BuildPopups then takes that Hud, since the tour's name step and the buttons' popups can be
 * connected once the popups exist. Both popups start from PopupFrame, and Avatar draws the same
 * portrait for the HUD button and the profile popup. The profile popup gets its icon and frame
 * choices from the generic Page, which calls back into a factory such as IconChoice for the
 * component of a cell.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.InviteFriendSystem;
using _Game.Scripts.Scripts_Korvath.Profile;
using _Game.Scripts.Scripts_Korvath.ProfileCustomization;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;

namespace Korvath.Content.Scenes;

/// <summary>
/// The first level's profile and invite screens: the HUD profile button (the avatar as it stands), the
/// guided tour, the profile popup with its icon and frame pages and the name entry, and the
/// invite button and popup. Sizes are canvas units of the 1080 × 1920 reference screen.
/// </summary>
public static class Level1Profile
{
    /// <summary>
    /// Side of a choice cell. The grid pitch, disc, ring hole, lock veil and buy tag are derived
    /// from it, but the grid's own 880 by 560 box is not: seven columns take 6 × 126 + 118 = 874
    /// units, so a larger size overflows the width.
    /// </summary>
    public const float ChoiceSize = 118f;

    /// <summary>
    /// Serves as the popup panel's colour and also as the fill of the hole in a frame choice, so
    /// that the ring looks hollow; the two have to stay the same.
    /// </summary>
    private static readonly Color Body = new(0.12f, 0.14f, 0.19f, 0.98f);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    /// <summary>What the HUD half hands to the popups and the tour.</summary>
    public sealed class Hud
    {
        /// <summary>
        /// The null! initialisers only quiet the compiler: BuildHud sets these three fields when it
        /// creates the Hud, and BuildPopups uses them without a null check.
        /// </summary>
        public ProfileCustomizationButton ProfileButton = null!;
        public InviteFriendButton InviteButton = null!;
        public ProfileTutorialController Tour = null!;
    }

    /// <summary>The HUD buttons and the tour (built under the panels, which cover them); the tour lights its parts with the HUD hub's guides.</summary>
    public static Hud BuildHud(SceneBuilder scene, Transform canvas, RectTransform leaderBoardButton)
    {
        // The profile button: the avatar with its frame, its shine and the name under it.
        RectTransform face = UiParts.Box(scene, "ProfileButton", canvas, new Vector2(1f, 1f), new Vector2(170f, 210f), new Vector2(-110f, -330f));
        // A clear face over the whole button catches the pointer: the avatar's own images let it through.
        UiParts.Fill(face, UiParts.Clear);
        // The button goes on the face and not on the avatar, because the avatar's images are built
        // with catchesPointer off and the face's clear fill takes the tap.
        var click = face.gameObject.AddComponent<Button>();
        // The name label becomes a child of the face at y = 20 - 88 = -68. Level1Presentation
        // finds it by the object names "ProfileButton" and "Name", so renaming either would leave
        // the label without its name setter and outline.
        AvatarUIContainer avatar = Avatar(scene, face.transform, 150f, new Vector2(0f, 20f), nameSize: 30f, nameOffset: -88f);
        avatar.nameText!.text = ProfileUIData.DefaultName;
        // The controller has its own object beside the face, so it stays active when the face is
        // switched off just below.
        var button = scene.Create<ProfileCustomizationButton>("ProfileButtonController", canvas);
        button._button = click;
        face.gameObject.SetActive(false);

        // The invite button slides along x inside its holder, like the leaderboard button.
        RectTransform holder = UiParts.Box(scene, "InviteButtonHolder", canvas, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, -40f));
        // The zero-sized holder pins the origin to the middle of the canvas's left edge; the
        // button's 110 is measured from there, so a slide changes the button's x and leaves the
        // holder still.
        RectTransform inviteFace = UiParts.Box(scene, "InviteButton", holder.transform, new Vector2(0.5f), new Vector2(170f, 170f), new Vector2(110f, 0f));
        UiParts.Sliced(inviteFace, "ButtonGreen");
        var inviteClick = inviteFace.gameObject.AddComponent<Button>();
        Text caption = UiParts.Label(scene, "Label", inviteFace.transform, new Vector2(0.5f), new Vector2(170f, 120f), 40f, "INVITE\nFRIENDS");
        caption.bold = true;
        var invite = inviteFace.gameObject.AddComponent<InviteFriendButton>();
        inviteClick.onClick.AddListener(invite.OnButtonClicked);

        // Two of the tour's targets are known here. The third, the name field, belongs to the
        // profile popup and is filled in by BuildPopups, so the tour is incomplete until that has
        // run.
        var tour = scene.Create<ProfileTutorialController>(nameof(ProfileTutorialController));
        tour.profilePart = face;
        tour.profilePartClickPos = new Vector2(-90f, -90f);
        tour.leaderboardButtonPart = leaderBoardButton;
        tour.leaderBoardButtonPos = new Vector2(90f, -70f);
        return new Hud { ProfileButton = button, InviteButton = invite, Tour = tour };
    }

    /// <summary>The profile popup and the invite popup with its controller (over the panels).</summary>
    public static void BuildPopups(SceneBuilder scene, Transform canvas, Hud hud)
    {
        // Has to come before the wiring below, which needs the finished popup for the button's
        // listener and its name field for the tour.
        ProfileCustomizationPopUp profile = ProfilePopup(scene, canvas);
        // Kept by copies: the tour's object spotlight lifts a copy of the button, and a tap on it opens the popup too.
        hud.ProfileButton._button!.onClick.AddPersistentListener(profile, p => p.Open());
        hud.Tour.profileNamePart = RectTransform.Of(profile.nameInput!.gameObject);
        hud.Tour.profileNamePartHandPos = new Vector2(300f, -60f);

        InviteFriendPopup invite = InvitePopup(scene, canvas);
        // The controller joins the popup built here with the button built in BuildHud; neither
        // refers to the other directly.
        var controller = scene.Create<InviteFriendController>(nameof(InviteFriendController));
        controller.uInviteFriendPopup = invite;
        controller.uInviteFriendButton = hud.InviteButton;
    }

    /// <summary>
    /// Builds a portrait of stacked discs and returns its container. The name label is placed under
    /// the parent, not under the avatar root, so its position adds the avatar's offset to
    /// nameOffset: in the popup, 470 - 150 = 320.
    /// </summary>
    private static AvatarUIContainer Avatar(SceneBuilder scene, Transform parent, float size, Vector2 offset, float nameSize, float nameOffset)
    {
        RectTransform root = UiParts.Box(scene, "Avatar", parent, new Vector2(0.5f), new Vector2(size, size), offset);
        // Created before the frame and icon so that it lies behind them. At size 150 it is 177
        // wide and shows 13.5 units past the frame on each side; it starts hidden and is handed to
        // PlayerFrameShiner.
        RectTransform shine = UiParts.Box(scene, "Shine", root.transform, new Vector2(0.5f), new Vector2(size * 1.18f, size * 1.18f));
        Image shineImage = UiParts.Fill(shine, new Color(1f, 0.95f, 0.55f, 0.55f), catchesPointer: false);
        shineImage.spriteName = "Circle";
        shine.gameObject.SetActive(false);
        Image frame = UiParts.Fill(UiParts.Box(scene, "Frame", root.transform, new Vector2(0.5f), new Vector2(size, size)), Color.white, catchesPointer: false);
        frame.spriteName = "Circle";
        // Covers the middle 80% of the frame, leaving the frame visible as a ring: at size 150 the
        // icon is 120 wide and the ring 15.
        Image icon = UiParts.Fill(UiParts.Box(scene, "Icon", root.transform, new Vector2(0.5f), new Vector2(size * 0.8f, size * 0.8f)), Color.white, catchesPointer: false);
        icon.spriteName = "Circle";
        Text name = UiParts.Label(scene, "Name", parent, new Vector2(0.5f), new Vector2(420f, nameSize * 1.5f), nameSize, "", new Vector2(offset.X, offset.Y + nameOffset));
        name.bold = true;
        // Names are typed by the player, so markup in them has to show as plain characters instead
        // of styling the label.
        name.richText = false;
        var container = root.gameObject.AddComponent<AvatarUIContainer>();
        container.frame = frame;
        container.icon = icon;
        container.nameText = name;
        root.gameObject.AddComponent<PlayerFrameShiner>().shineEffect = shine.gameObject;
        return container;
    }

    /// <summary>
    /// Makes the shared popup skeleton. The root stays active to carry the popup component, while
    /// the overlay and body start hidden; the body is created after the overlay so that it draws
    /// over the dimming.
    /// </summary>
    private static (RectTransform Root, RectTransform Body, Image Overlay) PopupFrame(SceneBuilder scene, Transform canvas, string name, Vector2 size)
    {
        RectTransform root = UiParts.Stretched(scene, name, canvas);
        RectTransform dim = UiParts.Stretched(scene, "Overlay", root.transform);
        Image overlay = UiParts.Fill(dim, Dim);
        dim.gameObject.SetActive(false);
        RectTransform body = UiParts.Box(scene, "Body", root.transform, new Vector2(0.5f), size);
        UiParts.Sliced(body, "PanelDark").color = Body;
        body.gameObject.SetActive(false);
        return (root, body, overlay);
    }

    private static ProfileCustomizationPopUp ProfilePopup(SceneBuilder scene, Transform canvas)
    {
        var (root, body, overlay) = PopupFrame(scene, canvas, "ProfileCustomizationPopUp", new Vector2(960f, 1500f));
        Text title = UiParts.Label(scene, "Title", body.transform, new Vector2(0.5f, 1f), new Vector2(800f, 100f), 66f, "PROFILE", new Vector2(0f, -80f));
        title.bold = true;
        title.color = UiParts.Accent;
        Button close = UiParts.Button(scene, "Close", body.transform, new Vector2(1f, 1f), new Vector2(110f, 110f), "ButtonGrey", "X", new Vector2(-80f, -80f));
        AvatarUIContainer avatar = Avatar(scene, body.transform, 220f, new Vector2(0f, 470f), nameSize: 44f, nameOffset: -150f);

        // The name entry.
        RectTransform field = UiParts.Box(scene, "NameInput", body.transform, new Vector2(0.5f), new Vector2(640f, 90f), new Vector2(0f, 220f));
        UiParts.Fill(field, new Color(0.08f, 0.09f, 0.12f, 1f));
        var input = field.gameObject.AddComponent<InputField>();
        Text typed = UiParts.Label(scene, "Text", field.transform, new Vector2(0.5f), new Vector2(600f, 80f), 44f, "");
        // Matches the avatar's name label, so a name looks the same while it is being typed as it
        // does once shown.
        typed.richText = false;
        input.textComponent = typed;
        UiParts.Label(scene, "Hint", body.transform, new Vector2(0.5f), new Vector2(640f, 50f), 28f, "TAP TO CHANGE YOUR NAME", new Vector2(0f, 150f)).color = UiParts.Muted;

        // Enum.GetValues returns the values in ascending order, so the enum's numbering decides
        // which cell a choice gets. The tabs at -210 and 210, each 400 wide, leave a gap of 20
        // between them, while the two grids share one spot and both start hidden.
        var icons = Page<AvatarIconCustomizationPage, AvatarIconCustomizationButton, AvatarIconTypes>(scene, body.transform, "Icons", "ICONS", -210f,
            Enum.GetValues<AvatarIconTypes>(), t => AvatarColors.Icon(t), framed: false, IconChoice);
        var frames = Page<AvatarFrameCustomizationPage, AvatarFrameCustomizationButton, AvatarFrameTypes>(scene, body.transform, "Frames", "FRAMES", 210f,
            Enum.GetValues<AvatarFrameTypes>(), t => AvatarColors.Frame(t), framed: true, (_, cell, _) => cell.gameObject.AddComponent<AvatarFrameCustomizationButton>());

        // Sits on the root, which stays active, and not on the body, which starts switched off;
        // Modal then gives it the body and overlay.
        var popup = root.gameObject.AddComponent<ProfileCustomizationPopUp>();
        UiParts.Modal(popup, body, overlay);
        popup.avatarIconCustomizationPage = icons;
        popup.avatarFrameCustomizationPage = frames;
        popup.avatarUIContainer = avatar;
        popup.nameInput = input;
        popup.closeButton = close;
        return popup;
    }

    /// <summary>
    /// The icon choice of a type: the store characters' icons and the subscription's are product choices (their
    /// lock and buy tag are put away when the popup fills them: every choice is the player's).
    /// </summary>
    private static AvatarIconCustomizationButton IconChoice(SceneBuilder scene, RectTransform cell, AvatarIconTypes type)
    {
        // Null marks an icon that is no product. IronMan stands for the subscription and is tested
        // again below for the component class and the tag's sprite, so another subscription icon
        // would need all three places changed.
        ProductTypes? product = type switch
        {
            AvatarIconTypes.HarleeQuien => ProductTypes.HarleeQuien,
            AvatarIconTypes.CyberSamurai => ProductTypes.CyberSamurai,
            AvatarIconTypes.GhostRider => ProductTypes.GhostRider,
            AvatarIconTypes.DevilWoman => ProductTypes.DevilWoman,
            AvatarIconTypes.IronMan => ProductTypes.WeeklyContent,
            _ => null,
        };
        // An ordinary icon ends here with the plain button component, without a veil or a tag.
        if (product is not { } sold)
            return cell.gameObject.AddComponent<AvatarIconCustomizationButton>();
        IAPAvatarIconCustomizationButton choice = type == AvatarIconTypes.IronMan
            ? cell.gameObject.AddComponent<SubscriptionAvatarIconCustomizationButton>()
            : cell.gameObject.AddComponent<IAPAvatarIconCustomizationButton>();
        choice.productType = sold;
        // A dimming veil over the disc, and a small buy tag with the product's currency under it.
        RectTransform veil = UiParts.Box(scene, "Lock", cell.transform, new Vector2(0.5f), new Vector2(ChoiceSize - 22f, ChoiceSize - 22f));
        UiParts.Fill(veil, new Color(0.05f, 0.05f, 0.08f, 0.6f), catchesPointer: false).spriteName = "Circle";
        choice.lockImage = veil.gameObject;
        // Anchored to the cell's bottom edge and scaled from ChoiceSize: about 71 by 35 units,
        // with a currency icon of about 28.
        RectTransform tag = UiParts.Box(scene, "BuyTag", cell.transform, new Vector2(0.5f, 0f), new Vector2(ChoiceSize * 0.6f, ChoiceSize * 0.3f));
        UiParts.Sliced(tag, "ButtonGreen", catchesPointer: false);
        UiParts.Fill(UiParts.Box(scene, "Icon", tag.transform, new Vector2(0.5f), new Vector2(ChoiceSize * 0.24f, ChoiceSize * 0.24f)), Color.white, catchesPointer: false)
            .spriteName = type == AvatarIconTypes.IronMan ? "Ruby" : "Coin";
        choice.iapBuyContainer = tag.gameObject;
        return choice;
    }

    /// <summary>One page: its tab above the grid and a button per choice (a coloured disc; frames as rings).</summary>
    private static TPage Page<TPage, TButton, T>(SceneBuilder scene, Transform body, string name, string caption, float tabX, T[] types, Func<T, Color> color, bool framed,
        Func<SceneBuilder, RectTransform, T, TButton> makeChoice)
        where TPage : AvatarCustomizationPage<T, TButton>, new()
        where TButton : AvatarCustomizationButton<T>, new()
        where T : struct, Enum
    {
        // The tab is a fixed outer box and its face is a child, so the header can move the face
        // between the closed height 0 and the opened height 8 without disturbing the tab's own
        // position.
        RectTransform tab = UiParts.Box(scene, name + "Tab", body, new Vector2(0.5f), new Vector2(400f, 96f), new Vector2(tabX, 50f));
        RectTransform tabFace = UiParts.Box(scene, "Face", tab.transform, new Vector2(0.5f), new Vector2(400f, 96f));
        Image tabImage = UiParts.Sliced(tabFace, "ButtonGrey");
        var tabButton = tabFace.gameObject.AddComponent<Button>();
        UiParts.Label(scene, "Label", tabFace.transform, new Vector2(0.5f), new Vector2(400f, 80f), 42f, caption).bold = true;
        var header = tab.gameObject.AddComponent<CustomizationPageHeader>();
        header.headerImage = tabImage;
        header.button = tabButton;
        header.movingTransform = tabFace.transform;
        header.parentOpenedYPos = 8f;
        header.parentClosedYPos = 0f;
        // Starts the tab in the header's colour for a closed page, matching the grid, which is
        // left hidden at the end.
        tabImage.color = header.disabledColor;

        RectTransform grid = UiParts.Box(scene, name, body, new Vector2(0.5f), new Vector2(880f, 560f), new Vector2(0f, -320f));
        const int columns = 7;
        var pageObject = scene.Create(name + "Page", body);
        // Kept inactive while the component is added and filled, then switched on at the end, so
        // that code run on activation finds the header, grid and buttons in place.
        pageObject.SetActive(false);
        var page = pageObject.AddComponent<TPage>();
        page.iconsContainer = grid.gameObject;
        page.header = header;
        for (int i = 0; i < types.Length; i++)
        {
            // Centres the seven columns on the grid: the index within the row minus 3, times a
            // pitch of 126. Choice 0 lands at -378, choice 3 at 0 and choice 6 at 378.
            float x = (i % columns - (columns - 1) / 2f) * (ChoiceSize + 8f);
            // Integer division gives the row, and rows go down by 130 from 200. Choice 9 is in row
            // 1, column 2, at (-126, 70). Four rows, or 28 choices, fit the grid's height; a fifth
            // would be centred at -320, below its lower edge at -280.
            float y = 200f - (i / columns) * (ChoiceSize + 12f);
            RectTransform cell = UiParts.Box(scene, types[i].ToString(), grid.transform, new Vector2(0.5f), new Vector2(ChoiceSize, ChoiceSize), new Vector2(x, y));
            // Created before the disc and 22 units wider, so when shown it appears as an 11-unit
            // border around the choice.
            RectTransform mark = UiParts.Box(scene, "Selected", cell.transform, new Vector2(0.5f), new Vector2(ChoiceSize, ChoiceSize));
            UiParts.Sliced(mark, "ButtonYellow", catchesPointer: false);
            mark.gameObject.SetActive(false);
            RectTransform disc = UiParts.Box(scene, "Icon", cell.transform, new Vector2(0.5f), new Vector2(ChoiceSize - 22f, ChoiceSize - 22f));
            // Left to catch the pointer, unlike the mark and the hole, because the cell carrying
            // the Button has no image of its own.
            Image image = UiParts.Fill(disc, color(types[i]));
            image.spriteName = "Circle";
            if (framed)
            {
                // A smaller disc in the panel's colour turns the choice into a ring: 96 outside
                // and 66 inside, so 15 units thick.
                Image hole = UiParts.Fill(UiParts.Box(scene, "Inner", disc.transform, new Vector2(0.5f), new Vector2(ChoiceSize - 52f, ChoiceSize - 52f)), Body, catchesPointer: false);
                hole.spriteName = "Circle";
            }
            var button = cell.gameObject.AddComponent<Button>();
            // Called after the disc exists, so that whatever the factory adds, such as the veil
            // and buy tag, draws over it. The factory sets product fields only; the fields common
            // to all choices are set here.
            TButton choice = makeChoice(scene, cell, types[i]);
            choice.iconTypes = types[i];
            choice.icon = image;
            choice.selectedIcon = mark.gameObject;
            choice.button = button;
            page.buttons.Add(choice);
            // A product choice is listed twice, in buttons with the rest and again in iapButtons,
            // so the page can reach the products separately.
            if (choice is IAvatarProductButton)
                page.iapButtons.Add(choice);
        }
        grid.gameObject.SetActive(false);
        pageObject.SetActive(true);
        return page;
    }

    private static InviteFriendPopup InvitePopup(SceneBuilder scene, Transform canvas)
    {
        var (root, body, overlay) = PopupFrame(scene, canvas, "InviteFriendPopup", new Vector2(900f, 1000f));
        Text title = UiParts.Label(scene, "Title", body.transform, new Vector2(0.5f, 1f), new Vector2(800f, 100f), 62f, "INVITE FRIENDS", new Vector2(0f, -80f));
        title.bold = true;
        title.color = UiParts.Accent;
        Button close = UiParts.Button(scene, "Close", body.transform, new Vector2(1f, 1f), new Vector2(110f, 110f), "ButtonGrey", "X", new Vector2(-80f, -80f));
        UiParts.Label(scene, "Explain", body.transform, new Vector2(0.5f), new Vector2(780f, 120f), 36f, "Share the game with a friend:\nevery invite pays a reward.", new Vector2(0f, 250f));

        RectTransform bar = UiParts.Box(scene, "Progress", body.transform, new Vector2(0.5f), new Vector2(720f, 56f), new Vector2(0f, 110f));
        UiParts.Fill(bar, UiParts.Muted, catchesPointer: false);
        // Stretched over the muted track and drawn as a horizontal fill, so fillAmount from 0 to 1
        // sets the visible share. The count label is created afterwards to stay readable on top of
        // it.
        Image fill = UiParts.Fill(UiParts.Stretched(scene, "Fill", bar.transform), UiParts.Confirm, catchesPointer: false);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        Text invited = UiParts.Label(scene, "Invited", bar.transform, new Vector2(0.5f), new Vector2(720f, 56f), 34f, "");
        invited.bold = true;

        var rewards = new List<Text>();
        // Rewards run from left to right in list order. The (i - 1) × 250 spacing puts them at
        // -250, 0 and 250, which is centred for three; another InviteCount would need a new
        // offset.
        for (int i = 0; i < InviteFriendController.InviteCount; i++)
        {
            RectTransform box = UiParts.Box(scene, "Reward" + i, body.transform, new Vector2(0.5f), new Vector2(230f, 150f), new Vector2((i - 1) * 250f, -80f));
            UiParts.Sliced(box, "ButtonGrey", catchesPointer: false);
            Text reward = UiParts.Label(scene, "Text", box.transform, new Vector2(0.5f), new Vector2(220f, 120f), 40f, "");
            reward.bold = true;
            rewards.Add(reward);
        }
        Button inviteButton = UiParts.Button(scene, "Invite", body.transform, new Vector2(0.5f), new Vector2(460f, 130f), UiParts.ConfirmButton, "INVITE!", new Vector2(0f, -330f));

        var popup = root.gameObject.AddComponent<InviteFriendPopup>();
        UiParts.Modal(popup, body, overlay);
        popup.invitedText = invited;
        popup.animatedButton = inviteButton;
        // The true includes inactive objects: the button is under the body, which PopupFrame has
        // already switched off.
        popup.animatedButtonText = inviteButton.GetComponentInChildren<Text>(true);
        popup.fill = fill;
        popup.uiGroups = rewards;
        popup.closeButton = close;
        inviteButton.onClick.AddListener(popup.OnInviteFriendClicked);
        close.onClick.AddListener(popup.Close);
        return popup;
    }
}
