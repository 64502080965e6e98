/*
 * Opens a side button at once for a player who has respawned before, and otherwise keeps it closed
 * until a respawn event. Start subscribes, and StopWaiting ends the wait from either the respawn
 * or OnDestroy.
 */
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>A HUD side button of the shop: hidden until the player's first respawn ever, then shown 1 s after it.</summary>
public class IAPButton : UIScreenButton
{
    public const float ShowDelay = 1f;

    private Action? _onRespawn;
    private bool _waiting;

    protected override void Start()
    {
        if (AdsManager.isPlayerEverReSpawned)
        {
            OpenImmediately();
            return;
        }
        CloseImmediately();
        _waiting = true;
        Player.onPlayerRespawn += _onRespawn ??= OnPlayerRespawn;
    }

    protected override void OnDestroy() => StopWaiting();

    protected virtual void OnPlayerRespawn()
    {
        if (!_waiting)
            return;
        StopWaiting();
        // The delay runs on scaled time, so it stands still while the game is paused. The button
        // may be destroyed in the meantime, hence the check before Open.
        Korvath.Engine.Tweening.Tween.DelayedCall(ShowDelay, () =>
        {
            if (this)
                Open();
        }, unscaled: false);
    }

    private void StopWaiting()
    {
        // Makes repeated calls harmless, as when OnDestroy follows a respawn that already ended
        // the wait.
        if (!_waiting)
            return;
        _waiting = false;
        Player.onPlayerRespawn -= _onRespawn;
    }
}
