/*
 * Works through the first level's profile, leaderboard and invite screens as a player would, then
 * checks the widgets, the saved profile and the requests the local game server received. Each
 * screen test starts a LeaderBoardRun with screens, which loads the level's interface into the
 * host, and steps frames before looking objects up. Profile changes are pushed to the server at
 * once or held until a short window ends, so tests call Settle before taking a baseline and Quiet
 * before the run is disposed. Pushes are counted from the start of the run, so the tests compare
 * differences.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.InviteFriendSystem;
using _Game.Scripts.Scripts_Korvath.LeaderBoard;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.Profile;
using _Game.Scripts.Scripts_Korvath.ProfileCustomization;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.game.meta;

/// <summary>The first level's profile screens against the local game server: the HUD button, the popup, the tour, the avatar widgets.</summary>
public sealed class ProfileScreensTests
{
    /// <summary>
    /// A missing object comes back as null despite the exclamation mark, and shows up as a null
    /// reference in the calling test.
    /// </summary>
    private static T Find<T>()
        where T : class => Behaviour.FindFirstObjectByType<T>(true)!;

    /// <summary>
    /// Loads the profile with the controller's own key and path, so checks see what was saved and
    /// not what the controller holds in memory.
    /// </summary>
    private static ProfileUIData Saved() =>
        EngineSaves.Load<ProfileCustomizationData>(CustomProfileController.Key, CustomProfileController.FilePath).profileUIData;

    /// <summary>
    /// Counts the account updates the server has received, not those the game has queued, so
    /// callers must step until a push arrives.
    /// </summary>
    private static int Pushes(LeaderBoardRun run) => run.Server.ProcedureBodies("UpdateAccount").Count;

    /// <summary>Steps until the first push of the start is out and its window over, so later pushes are counted alone.</summary>
    private static void Settle(LeaderBoardRun run)
    {
        Assert.True(run.StepUntil(() => Pushes(run) >= 1));
        run.StepSeconds(2f);
    }

    /// <summary>
    /// Lets the last profile window end and its writes arrive, so nothing of this run is still on its way to
    /// the server when the run (and its server) goes.
    /// </summary>
    private static void Quiet(LeaderBoardRun run)
    {
        run.StepSeconds(2f);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The two seconds above are game time, which fixed steps can cover much faster than real
        // time. Requests in flight need real time, so frames are stepped for a further 300
        // milliseconds by the wall clock.
        run.StepUntil(() => clock.ElapsedMilliseconds > 300);
    }

    /// <summary>
    /// The steps depend on each other: opening the popup, entering a name and closing it move the
    /// tour forward, and only its end lets the leaderboard button in.
    /// </summary>
    [Fact]
    public void The_profile_button_opens_at_once_and_the_tour_leads_through_the_popup_to_the_leaderboard_button()
    {
        using var run = LeaderBoardRun.Start(screens: true);
        run.Host.Step();
        var button = Find<ProfileCustomizationButton>();
        var tour = ProfileTutorialController.Instance!;
        var popup = Find<ProfileCustomizationPopUp>();
        var board = Find<LeaderBoardScreenButton>();
        Assert.True(button.IsOpened);
        Assert.True(button._button!.gameObject.activeSelf);
        Assert.False(ProfileTutorialController.isTutorialDone);
        // The leaderboard button waits for the tour.
        Assert.False(board.IsOpened);
        // Without this the push made at start could be counted as one of the popup's.
        Settle(run);

        int announced = 0;
        void OnUpdated(ProfileElements _) => announced++;
        CustomProfileController.onProfileUpdated += OnUpdated;
        try
        {
            // The first opening writes the current icon and frame back, once per page, even unchanged.
            int before = Pushes(run);
            // Opening announces the icon and the frame separately, which makes two announcements.
            // The first push leaves at once and the second waits for the window, so the count
            // rises by one, then by two after the two-second step.
            button._button.onClick.Invoke();
            Assert.True(popup.isOpened);
            Assert.Equal(2, announced);
            Assert.Equal([HardTutorialEventTypes.Profile_Clk], tour.ReportedSteps);
            Assert.True(popup.avatarIconCustomizationPage!.IsOpened);
            Assert.False(popup.avatarFrameCustomizationPage!.IsOpened);
            Assert.True(run.StepUntil(() => Pushes(run) == before + 1));
            run.StepSeconds(2f);
            Assert.Equal(before + 2, Pushes(run));

            // The name entry: cleaned, saved, and the tour moves on.
            popup.nameInput!.onEndEdit.Invoke("  Zed\u0007 the Great and Terrible ");
            Assert.Equal("Zed the Great an", Saved().displayName);
            Assert.Equal("Zed the Great an", popup.nameInput.text);
            Assert.Equal("Zed the Great an", popup.avatarUIContainer!.nameText!.text);
            // The tour step is reported by the name entry itself, while the popup is still open.
            Assert.Equal([HardTutorialEventTypes.Profile_Clk, HardTutorialEventTypes.Name_Entered], tour.ReportedSteps);

            // The first closing ends the tour; the leaderboard button slides in and is pointed at.
            popup.Close();
            Assert.True(run.StepUntil(() => ProfileTutorialController.isTutorialDone));
            // The end of the tour is also stored in the preferences, not just in the static flag.
            Assert.Equal(1, Preferences.GetInt(ProfileTutorialController.DoneKey));
            Assert.True(board.IsOpened);
            board.OnButtonClicked();
            Assert.Equal(HardTutorialEventTypes.Rank_Clk, tour.ReportedSteps[^1]);
            Assert.False(tour.showLeaderBoardTutorial);
            Assert.True(run.Controller.leaderBoardPanel!.isOpened);

            // A later opening writes nothing while nothing changes.
            run.Controller.leaderBoardPanel.Close();
            run.StepSeconds(2f);
            // A fresh baseline, because the name entry may have added to the count since the
            // opening.
            int announcedBefore = announced;
            popup.Open();
            Assert.Equal(announcedBefore, announced);
            // Still the three steps from before (profile, name, rank), so reopening the popup
            // reports nothing new.
            Assert.Equal(3, tour.ReportedSteps.Count);
            Quiet(run);
        }
        finally
        {
            // The event is static, so a handler left behind would go on counting in later tests.
            CustomProfileController.onProfileUpdated -= OnUpdated;
        }
    }

    [Fact]
    public void Choosing_in_the_popup_saves_announces_and_pushes_once_and_a_shining_frame_lights_every_avatar_widget()
    {
        using var run = LeaderBoardRun.Start(screens: true);
        run.Host.Step();
        var popup = Find<ProfileCustomizationPopUp>();
        // Opened before the baseline is taken, so the write-backs of a first opening are not
        // counted as the choice's push. The extra two seconds after Settle let the last of them
        // leave.
        popup.Open();
        Settle(run);
        run.StepSeconds(2f);
        int pushes = Pushes(run);
        var shiners = Behaviour.FindObjectsByType<PlayerFrameShiner>(true);
        Assert.Equal(2, shiners.Length);
        Assert.All(shiners, s => Assert.False(s.IsShining));

        // The frames tab opens its page and closes the icons'.
        AvatarFrameCustomizationPage frames = popup.avatarFrameCustomizationPage!;
        // The pages act as tabs: opening one closes the other, and the headers follow their pages.
        frames.header!.button!.onClick.Invoke();
        Assert.True(frames.IsOpened);
        Assert.False(popup.avatarIconCustomizationPage!.IsOpened);
        Assert.True(frames.header.IsOpened);
        Assert.False(popup.avatarIconCustomizationPage.header!.IsOpened);

        // RainBow is the shining frame here. One click must save it, light both widgets and cause
        // a single push.
        frames.buttons.Single(b => b.iconTypes == AvatarFrameTypes.RainBow).button!.onClick.Invoke();
        Assert.Equal(AvatarFrameTypes.RainBow, Saved().frameType);
        Assert.All(shiners, s => Assert.True(s.IsShining, s.gameObject.name));
        Assert.True(run.StepUntil(() => Pushes(run) == pushes + 1));
        // Outlasts the window, so a second push held back by it would show up in the count.
        run.StepSeconds(2f);
        Assert.Equal(pushes + 1, Pushes(run));

        // A character bought elsewhere selects its icon; a pack without one changes nothing.
        popup.OnPurchaseSuccess(ProductTypes.GhostRider, isSubscription: false);
        Assert.Equal(AvatarIconTypes.GhostRider, Saved().iconType);
        popup.OnPurchaseSuccess(ProductTypes.RubyPack1, isSubscription: false);
        Assert.Equal(AvatarIconTypes.GhostRider, Saved().iconType);
        // The product's subscription type decides here, not its id: an id made up for the test
        // still selects the IronMan icon.
        popup.OnPurchaseSuccess(new BrevantSDK.Core.DataModels.IAPProduct("any.subscription", BrevantSDK.Core.DataModels.IAPProductType.Subscription, false));
        Assert.Equal(AvatarIconTypes.IronMan, Saved().iconType);
        Assert.Equal(AvatarColors.Icon(AvatarIconTypes.IronMan), popup.avatarUIContainer!.icon!.color);

        // The shine follows the chosen frame, so a plain one switches it off on both widgets
        // without a further step.
        frames.OnFrameButtonClicked(AvatarFrameTypes.Red);
        Assert.All(shiners, s => Assert.False(s.IsShining));
        Quiet(run);
    }

    [Fact]
    public void The_store_characters_and_the_subscriptions_icons_are_unlocked_choices_with_their_buy_tags_put_away()
    {
        using var run = LeaderBoardRun.Start(screens: true);
        run.Host.Step();
        var button = Find<ProfileCustomizationButton>();
        var popup = Find<ProfileCustomizationPopUp>();
        AvatarIconCustomizationPage icons = popup.avatarIconCustomizationPage!;
        Settle(run);

        // The characters sold in the store and the subscription's icon are product choices; the rest are plain.
        var products = icons.iapButtons.Cast<IAPAvatarIconCustomizationButton>().ToDictionary(b => b.iconTypes);
        // Compared as sets, so the order of the buttons on the page does not matter.
        Assert.Equal(
            new HashSet<AvatarIconTypes> { AvatarIconTypes.CyberSamurai, AvatarIconTypes.IronMan, AvatarIconTypes.GhostRider, AvatarIconTypes.DevilWoman, AvatarIconTypes.HarleeQuien },
            products.Keys.ToHashSet());
        Assert.IsType<SubscriptionAvatarIconCustomizationButton>(products[AvatarIconTypes.IronMan]);
        Assert.Equal(ProductTypes.WeeklyContent, products[AvatarIconTypes.IronMan].productType);
        Assert.Equal(ProductTypes.GhostRider, products[AvatarIconTypes.GhostRider].productType);
        // The starting state matters: lock and buy tag are both showing before the first opening,
        // so the checks further down prove that they were removed.
        Assert.All(products.Values, b => Assert.True(b.lockImage!.activeSelf && b.iapBuyContainer!.activeSelf));
        Assert.IsNotAssignableFrom<IAvatarProductButton>(icons.buttons.Single(b => b.iconTypes == AvatarIconTypes.Custom1));

        // The HUD button opens the popup: the lock is off and the buy tag shrinks away on every product choice.
        button._button!.onClick.Invoke();
        Assert.True(popup.isOpened);
        // Gives the tags time to shrink; at the end they are inactive as well as scaled to zero.
        run.StepSeconds(0.3f);
        Assert.All(products.Values, b =>
        {
            Assert.False(b.lockImage!.activeSelf, b.name);
            Assert.False(b.iapBuyContainer!.activeSelf, b.name);
            Assert.Equal(Vector3.Zero, b.iapBuyContainer.transform.localScale);
        });

        // A product choice is taken like any other: selected, saved, drawn.
        products[AvatarIconTypes.GhostRider].button!.onClick.Invoke();
        Assert.Equal(AvatarIconTypes.GhostRider, Saved().iconType);
        Assert.True(products[AvatarIconTypes.GhostRider].IsOpened);
        Assert.Equal(AvatarColors.Icon(AvatarIconTypes.GhostRider), popup.avatarUIContainer!.icon!.color);

        // Closing the page deselects nothing but leaves the tags away; reopening the popup keeps them so.
        popup.avatarFrameCustomizationPage!.header!.button!.onClick.Invoke();
        Assert.False(icons.IsOpened);
        Assert.All(products.Values, b => Assert.False(b.iapBuyContainer!.activeSelf));

        // A sprite list changed while the game runs reaches the choices' pictures; types without a sprite keep theirs.
        CustomProfileController profile = CustomProfileController.Instance!;
        // Taken before the lists change, to compare with after the refresh. Custom1 gets no new
        // entry, so its picture must stay the same.
        string? plainBefore = icons.buttons.Single(b => b.iconTypes == AvatarIconTypes.Custom1).icon!.spriteName;
        profile.iconTypeMatchers.Add((AvatarIconTypes.GhostRider, "Ruby"));
        profile.frameTypeMatchers.Add((AvatarFrameTypes.RainBow, "Coin"));
        // Applies the changed lists to buttons that already exist; here GhostRider takes "Ruby"
        // and the RainBow frame takes "Coin".
        popup.RefreshButtons();
        Assert.Equal("Ruby", products[AvatarIconTypes.GhostRider].icon!.spriteName);
        Assert.Equal("Coin", popup.avatarFrameCustomizationPage.buttons.Single(b => b.iconTypes == AvatarFrameTypes.RainBow).icon!.spriteName);
        Assert.Equal(plainBefore, icons.buttons.Single(b => b.iconTypes == AvatarIconTypes.Custom1).icon!.spriteName);
        Assert.Equal("Ruby", CustomProfileController.GetProfileIconSprite(AvatarIconTypes.GhostRider));
        Quiet(run);
    }

    [Fact]
    public void With_two_deaths_required_the_button_stays_closed_until_the_second_death_and_opens_a_second_after_the_respawn()
    {
        int deaths = 0;
        // The death count is read through a static delegate, so the existing one is kept and put
        // back at the end. The replacement captures the local variable, so later assignments to it
        // are seen at once.
        Func<int> saved = ProfileCustomizationButton.totalDieCount;
        ProfileCustomizationButton.totalDieCount = () => deaths;
        try
        {
            // The condition has to be in place before the screens load, which is why it is set in
            // beforeController. Declared inside the try, the run is disposed before the finally
            // block restores the delegate.
            using var run = LeaderBoardRun.Start(screens: true, beforeController: _ =>
                RemoteManager.Instance!.KorvathRemoteConfig!.profileOpeningCondition = new ButtonOpeningCondition { dieCountBeforeShow = 2, requiredBuildingBeforeFirstShow = "" });
            run.Host.Step();
            var button = Find<ProfileCustomizationButton>();
            Assert.False(button.IsOpened);
            Assert.False(button._button!.gameObject.activeSelf);

            deaths = 1;
            PlayerRespawnRelay.Raise();
            // Longer than the one-second delay, so a button that is still closed has been refused
            // and is not merely late.
            run.StepSeconds(1.5f);
            Assert.False(button.IsOpened);

            deaths = 2;
            PlayerRespawnRelay.Raise();
            // Half a second after the respawn is still within the delay; the next 0.7 seconds
            // bring the total to 1.2 and past it.
            run.StepSeconds(0.5f);
            Assert.False(button.IsOpened);
            run.StepSeconds(0.7f);
            Assert.True(button.IsOpened);
            Assert.True(button._button.gameObject.activeSelf);
            Quiet(run);
        }
        finally
        {
            ProfileCustomizationButton.totalDieCount = saved;
        }
    }

    /// <summary>
    /// Two reward lists and three rivals are set up on purpose: ranks 1 and 2 win something, and
    /// rank 3 is a row that must have no box.
    /// </summary>
    [Fact]
    public void A_running_tournament_puts_reward_boxes_on_the_winning_ranks_and_a_box_opens_its_ranks_preview()
    {
        LeaderBoardRemoteSettings settings = LeaderBoardRun.Settings();
        settings.isTournamentActive = true;
        settings.tournamentData = new TournamentData
        {
            id = "cup",
            rewards =
            [
                [new CurrencyGroup(CurrencyTypes.Ruby, 50), new CurrencyGroup(CurrencyTypes.Coin, 500), new CurrencyGroup(CurrencyTypes.Ticket, 3)],
                [new CurrencyGroup(CurrencyTypes.Coin, 300)],
            ],
        };
        using var run = LeaderBoardRun.Start(settings, screens: true, beforeController: r =>
        {
            r.Server.AddTournament("cup", Clock.UtcNow.AddHours(-1), TimeSpan.FromDays(2));
            r.Server.AddRecord("cup", "rival-a", "ann", 900);
            r.Server.AddRecord("cup", "rival-b", "bob", 500);
            r.Server.AddRecord("cup", "rival-c", "cy", 100);
        });
        LeaderBoardPanel panel = run.Controller.leaderBoardPanel!;
        // One preview is built for each reward list, numbered from rank 1, before the panel is
        // opened.
        Assert.True(run.StepUntil(() => panel.rewardUIShowers.Count == 2));
        Assert.Equal([1, 2], panel.rewardUIShowers.Select(s => s.Rank));
        // Three groups fill two rows at their own size; one group alone is drawn larger.
        TournamentRewardUIShower first = panel.rewardUIShowers[0], second = panel.rewardUIShowers[1];
        Assert.Equal([true, true], first.parents.Select(p => p.activeSelf));
        Assert.All(first.parents, p => Assert.Equal(1f, p.transform.localScale.X));
        Assert.Equal([true, false], second.parents.Select(p => p.activeSelf));
        Assert.Equal(TournamentRewardUIShower.SingleRowScale, second.parents[0].transform.localScale.X);
        Assert.Equal("FREE", InviteFriendPopup.RewardText(new CurrencyGroup(CurrencyTypes.Coin, 0)));

        string me = LeaderBoardController.player!.Id!;
        // The player's own tournament record must exist on the server before the panel opens and
        // loads the list.
        Assert.True(run.StepUntil(() => run.Server.Ranked("cup").Any(r => r.OwnerId == me)));
        panel.Open();
        Assert.True(run.StepUntil(() => panel.IsLoaded));
        run.Host.Step();
        // Inactive cells are left out, and the rows are sorted by rank below because the order of
        // the cell list is not relied on.
        var rows = panel.list!.cells.OfType<LeaderBoardCell>().Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal([true, true, false], rows.OrderBy(c => c.rank).Take(3).Select(c => c.HasRewardBox));

        rows.Single(c => c.rank == 2).rewardBoxButton!.onClick.Invoke();
        Assert.True(second.IsOpened);
        Assert.False(first.IsOpened);
        // Only one preview is open at a time. This one is opened through the handler and the
        // previous one through the button's click event, so both ways are covered.
        rows.Single(c => c.rank == 1).OnRewardBoxClicked();
        Assert.True(first.IsOpened);
        Assert.False(second.IsOpened);
        // The info button closes the previews at once.
        panel.OnInfoButtonClicked();
        Assert.False(first.IsOpened);
        // No frame is stepped after the info button, so the container must already be inactive and
        // not still closing.
        Assert.False(first.container!.gameObject.activeSelf);
        Assert.True(panel.infoPopUp!.isOpened);
        panel.OnInfoCloseButtonClicked();
        Assert.False(panel.infoPopUp.isOpened);
        Quiet(run);
    }

    /// <summary>
    /// The cases lie on a straight line from 0.35 to 1 second. For 51 rows of 101 that is 0.35 +
    /// 0.65 × 50 / 100 = 0.675, and scrolling up (-51) takes as long as scrolling down.
    /// </summary>
    [Theory]
    [InlineData(1, 101, 0.35f)]
    [InlineData(101, 101, 1f)]
    [InlineData(51, 101, 0.675f)]
    [InlineData(-51, 101, 0.675f)]
    public void A_scroll_takes_from_a_third_of_a_second_for_one_row_to_a_second_for_the_whole_list(int rows, int count, float seconds)
    {
        Assert.Equal(seconds, LeaderBoardPanel.ScrollSeconds(rows, count), 3);
    }

    [Fact]
    public void The_first_levels_invite_popup_starts_at_no_invites_and_its_button_opens_it()
    {
        using var run = LeaderBoardRun.Start(screens: true);
        run.Host.Step();
        var controller = InviteFriendController.Instance!;
        Assert.NotNull(controller.uInviteFriendButton);
        // Goes through the HUD button's handler, so the wiring from button to popup is tested too.
        controller.uInviteFriendButton!.OnButtonClicked();
        InviteFriendPopup popup = controller.uInviteFriendPopup!;
        Assert.True(popup.isOpened);
        Assert.Equal("INVITED: 0/3", popup.invitedText!.text);
        Assert.Equal("INVITE!", popup.animatedButtonText!.text);
        Assert.Equal(0f, popup.fill!.fillAmount);
        // Without an argument the message ends with the popup's own storeLink, after four line
        // breaks.
        Assert.EndsWith("you\u2019re gonna love it!\n\n\n\n" + popup.storeLink, popup.GetInviteMessage(), StringComparison.Ordinal);
        Assert.Contains("amazing\u2014no", popup.GetInviteMessage(), StringComparison.Ordinal);

        // The third invite: the HUD button shrinks away and is gone.
        InviteFriendButton button = controller.uInviteFriendButton;
        // Three direct calls finish the feature without sharing or waiting for the cool-down.
        controller.OnFriendInvited();
        controller.OnFriendInvited();
        controller.OnFriendInvited();
        Assert.True(controller.GetInviteFriendData().isFinished);
        // Caught halfway: after 0.35 seconds the button is smaller but still active, and by 0.65
        // seconds it has been switched off.
        run.StepSeconds(0.35f);
        Assert.True(button.gameObject.activeSelf);
        Assert.True(button.transform.localScale.X < 1f);
        run.StepSeconds(0.3f);
        Assert.False(button.gameObject.activeSelf);
        Quiet(run);
    }
}
