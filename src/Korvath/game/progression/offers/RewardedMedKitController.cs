/*
 * Decides when the med kit is placed, hidden and turned into a heal. Passing a stage door starts
 * the Watch coroutine, which runs Check over and over until a respawn stops it. Check compares the
 * player's health, surroundings and distance with the limits and calls Show or Hide on the world
 * kit. The heal takes another path: the container's onRewardClaimed event, subscribed to while
 * this component is enabled, calls HealPlayer.
 */
using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.RewardedSystem.RewardedMedKit;

/// <summary>
/// The stage's med kit: once a second, while the player's health is at the remote share or below and nothing
/// is in attack range, a kit rises on the walkable ground 4 to 7 m from the player; standing on it offers a full
/// heal for an ad or a ticket. After a take no kit comes until the next stage entry.
/// </summary>
public sealed class RewardedMedKitController : RewardedController
{
    public const float MaxDistanceToReAppear = 60f;
    public const float MinRadius = 4f;
    public const float MaxRadius = 7f;
    public const int PlaceTries = 5;
    public const float HealEffectDelaySeconds = 0.5f;

    private Coroutine? _logicRoutine;
    private Action? _onClaimed;
    /// <summary>
    /// The container subscribed to in OnEnable, kept so OnDisable detaches from that same one even
    /// when the manager is gone by then.
    /// </summary>
    private RewardMedKitContainer? _subscribed;

    public bool IsWatching => _logicRoutine is not null;

    private static MedKitRemoteSettings Settings => OfferRemote.Config.medKitRemoteSettings;

    private RewardMedKitContainer? Container => RewardedManager.Instance is { } m && m ? m.rewardMedKitContainer : null;

    private static Player? ThePlayer => MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } p && p ? p : null;

    protected override void InitVariables()
    {
    }

    public override bool CanStartLogicAtStart() => false;

    protected override void OnEnable()
    {
        _subscribed = Container;
        if (_subscribed is not null)
            _subscribed.onRewardClaimed += _onClaimed ??= HealPlayer;
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null && _onClaimed is not null)
            _subscribed.onRewardClaimed -= _onClaimed;
        _subscribed = null;
    }

    public override void OnStageDoorPassed()
    {
        SetLogicLock(false);
        MakeLogic(true);
    }

    public override void OnPlayerRespawn()
    {
        // Hidden here because the watch stops just below, after which no Check is left to take the
        // kit away.
        if (Container?.rewardedMedKit is { } kit && kit)
            kit.Hide();
        SetLogicLock(true);
        KillLogic();
    }

    public override void MakeLogic(bool startInstantly)
    {
        if (!Settings.isEnabled)
            return;
        // Ends a running watch first, so a second stage door does not leave two coroutines
        // checking.
        KillLogic();
        _logicRoutine = StartCoroutine(Watch());
    }

    public override void KillLogic()
    {
        if (_logicRoutine is not null)
            StopCoroutine(_logicRoutine);
        _logicRoutine = null;
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            Check();
            yield return waitForSeconds;
        }
    }

    /// <summary>One look at the player's health.</summary>
    public void Check()
    {
        if (ThePlayer is not { } player || Container?.rewardedMedKit is not { } kit || !kit)
            return;
        // A missing health controller counts as full health. With a setting of 40, 41 percent
        // hides the kit and 40 goes on to the placement test.
        int percentage = player.characterHealthController is { } health && health ? health.HealthPercentage : 100;
        if (percentage > Settings.showBelowHealthPercentage)
        {
            kit.Hide();
            return;
        }
        Vector3 at = player.transform.position;
        bool inBossRoom = GameManager.Instance is { } game && game && game.IsPlayerInBossRoom;
        bool hasTarget = player.attackRangeController is { } range && range && range.thereIsTarget;
        // The position search stands last, so it runs only when the other conditions hold; if it
        // finds no spot, the next Check tries again.
        if (!kit.isOpened && player.isAlive && !player.isDead && !inBossRoom && !hasTarget
            && KorvathExtensions.TryGetRandomNavmeshPositionAroundPosition(at, out Vector3 point, MinRadius, MaxRadius, PlaceTries))
            kit.Show(point);
        // A kit left more than 60 units behind is hidden, which lets a later Check place one near
        // the player.
        if (kit.isOpened && Vector3.Distance(kit.transform.position, at) > MaxDistanceToReAppear)
            kit.Hide();
    }

    private void HealPlayer()
    {
        if (ThePlayer is { } player && player.characterHealthController is PlayerHealthController health && health)
        {
            health.OnRewardClaimed();
            CoroutineExecuter.InvokeDelayed(this, HealEffectDelaySeconds, () =>
            {
                // The player is tested again, since it may have been destroyed during the half
                // second.
                if (FxManager.Instance is { } fx && fx && player)
                    fx.PopFxOnce(FxTypes.BulletHit, player.transform.position + Vector3.UnitY);
            });
        }
    }
}
