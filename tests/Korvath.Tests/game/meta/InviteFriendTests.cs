/*
 * Tests the invite popup and its controller on a canvas built by hand, with the share sheet's
 * static hook replaced by a delegate that plays back scripted answers. A test queues an answer,
 * clicks invite, and the delegate records the text and calls back at once, so the outcome can be
 * read as soon as the click returns. The screen tests create the engine host first, then call
 * Build, then step one frame before they use the popup. The hook, the clock and the finished event
 * are static, so each is put back after use.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.InviteFriendSystem;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Tests.framework.UIElements;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.game.meta;

public sealed class InviteFriendTests : IDisposable
{
    /// <summary>
    /// Share results still to be given, taken from the front; when the list is empty a share counts
    /// as dismissed.
    /// </summary>
    private readonly List<bool> _answers = [];
    private readonly List<(string Subject, string Message)> _shared = [];

    /// <summary>
    /// xUnit creates a new instance for each test, so both lists start empty even though the hook
    /// itself is static.
    /// </summary>
    public InviteFriendTests() => InviteShareSheet.Show = (subject, message, done) =>
    {
        _shared.Add((subject, message));
        // The callback runs while its answer is still at the front, and the answer is removed
        // afterwards. With [true] queued, the first share reports true and a second one reports
        // false.
        done(_answers.Count > 0 && _answers[0]);
        if (_answers.Count > 0)
            _answers.RemoveAt(0);
    };

    public void Dispose() => InviteShareSheet.Reset();

    private sealed class Screen
    {
        public InviteFriendController Controller = null!;
        public InviteFriendPopup Popup = null!;
        public Button Invite = null!;
        public Text InviteText = null!;
        public Button Close = null!;
    }

    /// <summary>
    /// The root stays inactive while the popup's fields are filled in and is switched on only when
    /// they are set, so activation finds them wired. The controller comes last and gets its popup
    /// after AddComponent, before the first host step.
    /// </summary>
    private static Screen Build()
    {
        // Keeps a configuration that already exists and creates a default one only when there is
        // none.
        RemoteManager.Instance!.KorvathRemoteConfig ??= new KorvathRemoteConfig();
        var canvas = UiFixture.Canvas();
        RectTransform root = UiFixture.Rect("InvitePopup", canvas, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(800, 800));
        root.gameObject.SetActive(false);
        var body = UiFixture.Rect("Body", root, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(800, 800));
        Text Label(string name) => UiFixture.Rect(name, body, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 80)).gameObject.AddComponent<Text>();
        var popup = root.gameObject.AddComponent<InviteFriendPopup>();
        popup.jumpingContent = body.gameObject;
        popup.invitedText = Label("Invited");
        var invite = UiFixture.Rect("Invite", body, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 100)).gameObject.AddComponent<Button>();
        popup.animatedButton = invite;
        popup.animatedButtonText = Label("InviteText");
        popup.fill = UiFixture.Rect("Fill", body, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(600, 40)).gameObject.AddComponent<Image>();
        popup.uiGroups = [Label("R0"), Label("R1"), Label("R2")];
        popup.closeButton = UiFixture.Rect("Close", body, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 100)).gameObject.AddComponent<Button>();
        root.gameObject.SetActive(true);
        var controller = new GameObject(nameof(InviteFriendController)).AddComponent<InviteFriendController>();
        controller.uInviteFriendPopup = popup;
        return new Screen { Controller = controller, Popup = popup, Invite = invite, InviteText = popup.animatedButtonText, Close = popup.closeButton };
    }

    [Fact]
    public void The_share_text_carries_its_dash_its_apostrophe_four_line_breaks_and_the_store_link()
    {
        Assert.Equal(
            "Hey! I have an amazing\u2014no, mind-blowing news for you!\nYou HAVE to try this game, you\u2019re gonna love it!\n\n\n\nhttps://store.example/korvath",
            InviteFriendPopup.GetInviteMessage("https://store.example/korvath"));
        Assert.Equal("Send Invitation", InviteFriendPopup.Subject);
    }

    [Fact]
    public void A_first_start_shows_no_invites_yet_and_the_three_rewards()
    {
        using var host = EngineHost.Create();
        Screen screen = Build();
        host.Step();
        screen.Popup.Open();
        Assert.Equal("INVITED: 0/3", screen.Popup.invitedText!.text);
        Assert.Equal("INVITE!", screen.InviteText.text);
        Assert.True(screen.Invite.interactable);
        Assert.Equal(0f, screen.Popup.fill!.fillAmount);
        Assert.Equal(["<sprite name=Coin>50", "<sprite name=Ticket>1", "<sprite name=Bolt>15"], screen.Popup.uiGroups.Select(t => t.text));
        // Showing the popup must not write a save; the file entry appears only once an invite has
        // counted.
        Assert.False(EngineSaves.KeyExists(InviteFriendController.Key, InviteFriendController.FilePath));
    }

    [Fact]
    public void A_shared_invite_counts_pays_its_reward_once_and_waits_for_the_cool_down_while_a_dismissed_one_changes_nothing()
    {
        using var host = EngineHost.Create();
        Screen screen = Build();
        host.Step();
        screen.Popup.Open();

        _answers.Add(false);
        screen.Popup.OnInviteFriendClicked();
        Assert.Equal(0, screen.Controller.GetInviteFriendData().currentInvitedCount);
        Assert.Equal("INVITED: 0/3", screen.Popup.invitedText!.text);

        // Read after the dismissed share, so the difference below is the reward of the one
        // successful share.
        float coins = CurrencyManager.TotalCoin;
        _answers.Add(true);
        screen.Popup.OnInviteFriendClicked();
        Assert.Equal("Send Invitation", _shared[^1].Subject);
        Assert.Equal(1, screen.Controller.GetInviteFriendData().currentInvitedCount);
        Assert.Equal("INVITED: 1/3", screen.Popup.invitedText.text);
        // Both buttons are off right after the share. By 0.6 seconds the bar has reached one
        // third, the 50 coins are in and the close button works again.
        Assert.False(screen.Close.interactable);
        Assert.False(screen.Invite.interactable);
        // The cool-down is one minute, and the pattern accepts its start written as 01:00, 00:60
        // or 00:59.
        Assert.Matches("^00:(59|60)$|^01:00$", screen.InviteText.text);
        host.StepSeconds(0.6f);
        Assert.Equal(1f / 3f, screen.Popup.fill!.fillAmount, 3);
        Assert.Equal(coins + 50f, CurrencyManager.TotalCoin);
        Assert.True(screen.Close.interactable);
        // Another second passes to show that the reward is not paid a second time.
        host.StepSeconds(1f);
        Assert.Equal(coins + 50f, CurrencyManager.TotalCoin);
        InviteFriendData saved = EngineSaves.Load<InviteFriendData>(InviteFriendController.Key, InviteFriendController.FilePath);
        Assert.Equal(1, saved.currentInvitedCount);
        Assert.False(saved.isFinished);
        Assert.InRange((saved.nextClaimDate - Clock.Now).TotalSeconds, 50, 61);
    }

    [Fact]
    public void The_third_invite_finishes_the_feature()
    {
        using var host = EngineHost.Create();
        Screen screen = Build();
        host.Step();
        int finished = 0;
        void OnAll() => finished++;
        InviteFriendController.onAllFriendsInvited += OnAll;
        try
        {
            // Calling the controller directly bypasses the share sheet and the cool-down, so two
            // calls in a row give 2/3.
            screen.Controller.OnFriendInvited();
            screen.Controller.OnFriendInvited();
            screen.Popup.Open();
            Assert.Equal("INVITED: 2/3", screen.Popup.invitedText!.text);
            // The cool-down of the second invite has run out.
            Clock.Set(Clock.UtcNow.AddMinutes(2));
            // The clock jumps without a host step, so the popup is told to update its elements
            // before the click.
            screen.Popup.HandleElements(false);
            _answers.Add(true);
            screen.Popup.OnInviteFriendClicked();
            Assert.Equal(1, finished);
            Assert.Equal("<3", screen.InviteText.text);
            Assert.False(screen.Invite.interactable);
            host.StepSeconds(1f);
            Assert.False(screen.Popup.isOpened);
            Assert.True(screen.Controller.GetInviteFriendData().isFinished);
            // A finished feature never opens again.
            screen.Popup.Open();
            Assert.False(screen.Popup.isOpened);
        }
        finally
        {
            // Runs even when an assertion fails, because a leftover handler or moved clock would
            // reach later tests. The cast selects the Set overload that takes a delegate.
            InviteFriendController.onAllFriendsInvited -= OnAll;
            Clock.Set((Func<DateTime>?)null);
        }
    }
}
