using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.InviteFriendSystem;

/// <summary>The HUD's invite button: opens the popup; gone for good after the third invite.</summary>
public sealed class InviteFriendButton : UIScreenButton
{
    private bool _hasEventSent;

    protected override void OnEnable()
    {
        base.OnEnable();
        InviteFriendController.onAllFriendsInvited += OnAllInvited;
    }

    protected override void OnDisable()
    {
        InviteFriendController.onAllFriendsInvited -= OnAllInvited;
        base.OnDisable();
    }

    protected override void Start()
    {
        base.Start();
        if (InviteFriendController.Instance is { } controller && controller.GetInviteFriendData().isFinished)
        {
            gameObject.SetActive(false);
            return;
        }
        AnalyticsManager.Instance?.SendInviteButtonEvent(BasicEventType.Show);
    }

    public override void OnButtonClicked()
    {
        base.OnButtonClicked();
        InviteFriendController.Instance?.uInviteFriendPopup?.Open();
        if (!_hasEventSent)
        {
            _hasEventSent = true;
            AnalyticsManager.Instance?.SendInviteButtonEvent(BasicEventType.Click);
        }
        AnalyticsManager.Instance?.SendInviteButtonEvent(BasicEventType.Complete);
    }

    private void OnAllInvited() => gameObject.SetActive(false);
}
