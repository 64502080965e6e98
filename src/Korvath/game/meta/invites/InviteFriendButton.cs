/*
 * Opens the invite popup from the HUD and removes the button once all invites are made. Start
 * hides it at once if the saved invite data is finished; otherwise the controller's static event,
 * listened to only while the button is enabled, triggers a shrink that ends in hiding.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.InviteFriendSystem;

/// <summary>The HUD's invite button: opens the popup; gone for good after the third invite.</summary>
public sealed class InviteFriendButton : UIScreenButton
{
    public const float ShrinkSeconds = 0.5f;

    /// <summary>
    /// Limits the Click event to one per button instance, while Complete is sent on each press:
    /// three presses send one Click and three Completes.
    /// </summary>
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
        // Checked before the Show event, so a button that is already finished is hidden without
        // being reported as shown.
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

    /// <summary>The last invite is made: the button shrinks away for good (gone also when the shrink is cut short).</summary>
    private void Hide()
    {
        // The kill callback can arrive when the button itself is already destroyed, so it is
        // tested before its gameObject is touched.
        if (this)
            gameObject.SetActive(false);
    }

    private void OnAllInvited()
    {
        Transform t = transform;
        // Stops an earlier tween on this transform before the shrink starts, so the two do not
        // both drive it. Hide is attached to completion and to kill, and running it twice does no
        // harm because it only deactivates the object.
        Tween.KillTarget(t);
        t.TweenScale(Vector3.Zero, ShrinkSeconds).SetEase(Ease.InBack).SetUpdate(true).OnComplete(Hide).OnKill(Hide);
    }
}
