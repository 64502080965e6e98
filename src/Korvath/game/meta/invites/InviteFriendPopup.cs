/*
 * Shows invite progress and pays the reward of each shared invite. A click on the invite button
 * goes to the share sheet, whose callback has the controller count and save the invite before
 * HandleElements redraws the popup from the controller's data. That redraw starts up to two
 * coroutines: CountDown, which rewrites the button text until the cool-down ends and then redraws,
 * and FillAndPay, which moves the bar and then credits the reward. Progress itself lives in the
 * controller; the popup holds only the handles of its running coroutines.
 */
using System.Collections;
using System.Globalization;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.InviteFriendSystem;

/// <summary>The invite popup: the share action, the progress bar and text, the rewards still to earn, and the cool-down.</summary>
public sealed class InviteFriendPopup : UIPopup
{
    public const string Subject = "Send Invitation";
    public const string InviteText = "INVITE!";
    public const string FinishedText = "<3";
    public const string ProgressFormat = "INVITED: {0}/{1}";
    public const float FillSeconds = 0.5f;

    /// <summary>The store page of the app (a setting of the build).</summary>
    public string storeLink = "https://play.google.com/store/apps/details?id=" + Application.identifier;

    public Text? invitedText;
    public Button? animatedButton;
    public Text? animatedButtonText;
    public Image? fill;

    /// <summary>One reward label per invite: the reward still to earn, hidden once earned.</summary>
    public List<Text> uiGroups = [];
    public Button? closeButton;

    private Coroutine? _countDown;
    private Coroutine? _fillRoutine;

    public static string GetInviteMessage(string storeLink) =>
        "Hey! I have an amazing\u2014no, mind-blowing news for you!\nYou HAVE to try this game, you\u2019re gonna love it!\n\n\n\n" + storeLink;

    public string GetInviteMessage() => GetInviteMessage(storeLink);

    public override void Open()
    {
        // Once all invites are used the popup no longer opens, and a second call while it is open
        // changes nothing.
        if (InviteFriendController.Instance is not { } controller || controller.GetInviteFriendData().isFinished || isOpened)
            return;
        base.Open();
        HandleElements(false);
    }

    public void OnInviteFriendClicked() => InviteShareSheet.Show(Subject, GetInviteMessage(), OnShared);

    private void OnShared(bool shared)
    {
        if (!shared || InviteFriendController.Instance is not { } controller)
            return;
        // Closing is blocked while the bar fills, because the reward is credited only at the end
        // of FillAndPay, which then enables the button again or closes the popup.
        if (closeButton)
            closeButton!.interactable = false;
        // The count and the new cool-down must be set first, since HandleElements reads both back
        // from the controller.
        controller.OnFriendInvited();
        HandleElements(true);
    }

    public void HandleElements(bool animate)
    {
        if (InviteFriendController.Instance is not { } controller)
            return;
        InviteFriendData data = controller.GetInviteFriendData();
        bool ready = data.nextClaimDate <= Clock.Now;
        // A countdown left running would keep writing its own time over the button text.
        if (_countDown is not null)
            StopCoroutine(_countDown);
        _countDown = null;
        if (data.isFinished || ready)
            SetButtonText(InviteText);
        else
            _countDown = StartCoroutine(CountDown(data.nextClaimDate));
        if (animatedButton)
            animatedButton!.interactable = ready;

        // At least 1, so an empty label list does not divide by zero. With three labels and two
        // invites the target is 2/3.
        int groups = Math.Max(1, uiGroups.Count);
        float target = Math.Clamp((float)data.currentInvitedCount / groups, 0f, 1f);
        if (invitedText)
            invitedText!.text = string.Format(CultureInfo.InvariantCulture, ProgressFormat, data.currentInvitedCount, uiGroups.Count);
        List<CurrencyGroup> rewards = InviteFriendController.Remote.currencyGroups ?? [];
        for (int i = 0; i < uiGroups.Count; i++)
        {
            bool earned = i < data.currentInvitedCount;
            // After the second invite i = 1 stays visible during the animation, i = 0 is hidden
            // and i = 2 is still to earn; FillAndPay hides the label at the end.
            bool justEarned = animate && i == data.currentInvitedCount - 1;
            uiGroups[i].gameObject.SetActive(!earned || justEarned);
            uiGroups[i].text = i < rewards.Count ? RewardText(rewards[i]) : "";
        }
        // Comes after the cool-down handling so that it overrides the text and the button state
        // set there.
        if (data.isFinished)
        {
            SetButtonText(FinishedText);
            if (animatedButton)
                animatedButton!.interactable = false;
        }
        if (fill is null)
            return;
        if (!animate)
        {
            fill.fillAmount = target;
            return;
        }
        if (_fillRoutine is not null)
            StopCoroutine(_fillRoutine);
        _fillRoutine = StartCoroutine(FillAndPay(fill.fillAmount, target, data.currentInvitedCount, data.isFinished));
    }

    public static string RewardText(CurrencyGroup group) =>
        group.value <= 0f ? "FREE" : string.Format(CultureInfo.InvariantCulture, "<sprite name={0}>{1}", group.currencyType, (int)group.value);

    private void SetButtonText(string text)
    {
        if (animatedButtonText)
            animatedButtonText!.text = text;
    }

    private IEnumerator CountDown(DateTime until)
    {
        while (true)
        {
            // Rounded up, so 0.2 s left still shows 00:01 and the loop ends only when the date has
            // passed, which HandleElements then sees as ready.
            double left = Math.Ceiling((until - Clock.Now).TotalSeconds);
            if (left <= 0)
                break;
            SetButtonText(TimeSpan.FromSeconds(left).ToString(@"mm\:ss", CultureInfo.InvariantCulture));
            yield return new WaitForSecondsRealtime(0.25f);
        }
        // Cleared first, or HandleElements would stop the very coroutine that is calling it.
        _countDown = null;
        HandleElements(false);
    }

    private IEnumerator FillAndPay(float from, float to, int invited, bool finished)
    {
        float t = 0f;
        while (t < FillSeconds)
        {
            t += Time.unscaledDeltaTime;
            float k = Math.Clamp(t / FillSeconds, 0f, 1f);
            // Eases out: halfway through the time k is 0.5 and the bar has covered 0.75 of the
            // way.
            fill!.fillAmount = from + (to - from) * (1f - (1f - k) * (1f - k));
            yield return null;
        }
        fill!.fillAmount = to;
        _fillRoutine = null;
        // The reward of this invite, paid once.
        int index = invited - 1;
        List<CurrencyGroup> rewards = InviteFriendController.Remote.currencyGroups ?? [];
        if (index >= 0 && index < uiGroups.Count)
            uiGroups[index].gameObject.SetActive(false);
        // An invite beyond the end of the remote reward list pays nothing.
        if (index >= 0 && index < rewards.Count && rewards[index] is { } reward)
            CurrencyManager.EarnCurrency(reward);
        if (finished)
            Close();
        else if (closeButton)
            closeButton!.interactable = true;
    }
}
