/*
 * Runs the special axe offer as two coroutines that hand over to each other: a hidden wait raises
 * the axe, then a shown wait sinks it and asks StartLogic for the next round. _isLogicEnabled
 * marks a round in progress, so a second one cannot start beside it, and KillLogic ends the round
 * from either phase. No round runs until _everShowed is set, which TryFirstShow does once
 * MakeShowAble has been called. UseRewardedAxe and BreakRewardedAxe swap the player's weapon apart
 * from this cycle, which only watches the last equipped melee weapon to avoid offering an axe
 * already in hand.
 */
using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>
/// The base's special-axe offer: the axe rises at the slot nearest the player, stays a few seconds and sinks,
/// over and over. Taking it (free the very first time) equips the special axe for its use time, after which the
/// previous melee weapon comes back. The first show waits for the first close of the upgrade shop and comes
/// with a camera shot on the axe. A daily cap limits the takes.
/// </summary>
public sealed class RewardedAxeController : DailyRewardedController
{
    public const float LookWaitSeconds = 1f;
    public const float LookBlendSeconds = 1f;
    public const float LookZoomValue = 0.65f;

    /// <summary>
    /// Null means there is no weapon to give back, and BreakRewardedAxe then falls back to
    /// WeaponTypes.Wrap. It lives in memory only, so it is null again after a restart.
    /// </summary>
    private WeaponTypes? _oldWeaponType;
    public List<Transform> rewardedTransformSlots = [];
    private bool _everShowed;
    private bool _canShowWithCamera;
    private WaitForSeconds? _deactiveTimer;
    private WaitForSeconds? _activeTimer;
    private Coroutine? _deActiveCor;
    private Coroutine? _activeCor;
    private bool _isLogicEnabled;

    public override string DataKey => "rwr_axe";

    /// <summary>
    /// Only the presence of this key is tested, so a stored 0 would also count as already shown.
    /// </summary>
    public static string EverShowedKey => WeaponKinds.GetWeaponKey(WeaponTypes.SpecialAxe)!;

    public bool EverShowed => _everShowed;

    public bool IsLogicEnabled => _isLogicEnabled;

    private static SpecialAxeRemoteSettings Settings => OfferRemote.Config.specialAxeRemoteSettings;

    private RewardAxeContainer? Container => RewardedManager.Instance is { } m && m ? m.rewardAxeContainer : null;

    private static WeaponTypes LastMelee => PersistManager.Instance is { } p && p ? p.LastEquippedMeleeWeapon : WeaponTypes.Wrap;

    protected override void InitVariables()
    {
        LoadData();
        SpecialAxeRemoteSettings settings = Settings;
        // The waits are built once from the settings read here, while MakeLogic reads isEnabled
        // and the daily cap anew on each call. A negative duration becomes 0.
        _deactiveTimer = new WaitForSeconds(Math.Max(0, settings.deactiveDuration));
        _activeTimer = new WaitForSeconds(Math.Max(0, settings.activeDuration));
        _everShowed = Preferences.HasKey(EverShowedKey);
    }

    /// <summary>
    /// Replaces the base rule about a past respawn. Even when this is true, MakeLogic still refuses
    /// until the first show has happened.
    /// </summary>
    public override bool CanStartLogicAtStart() =>
        BuildingManager.Instance is { } buildings && buildings && buildings.IsBuildingUnlocked(BuildingType.UpgradeShop);

    protected override void Start()
    {
        base.Start();
        // The game ended while the special axe was in the hand: the old weapon was not saved.
        if (LastMelee == WeaponTypes.SpecialAxe)
            BreakRewardedAxe();
        StartDailyRefresh();
    }

    public override void MakeLogic(bool startInstantly)
    {
        if (!Settings.isEnabled || _isLogicEnabled)
            return;
        // The cap is checked only when a round starts: with a cap of 3, counts 0 to 2 let a round
        // begin and 3 does not. An axe that is already up is not taken down by it.
        if (GetTookTime() >= Settings.maximumTakeCountPerDay || !_everShowed)
            return;
        _isLogicEnabled = true;
        StartHiddenPhase(startInstantly);
    }

    public override void KillLogic()
    {
        if (!_isLogicEnabled)
            return;
        _isLogicEnabled = false;
        Container?.ReleaseRewarded();
        if (Container?.rewardedSpecialAxe is { } axe && axe)
            axe.Hide();
        StopPhase(ref _deActiveCor);
        StopPhase(ref _activeCor);
    }

    private void StartHiddenPhase(bool startInstantly)
    {
        StopPhase(ref _deActiveCor);
        _deActiveCor = StartCoroutine(HiddenPhase(startInstantly));
    }

    private IEnumerator HiddenPhase(bool startInstantly)
    {
        if (startInstantly)
            yield return null;
        else
            yield return _deactiveTimer;
        // The weapon is looked at after the wait, not before, because the player may have taken or
        // lost the special axe meanwhile.
        if (LastMelee != WeaponTypes.SpecialAxe)
        {
            _deActiveCor = null;
            ShowWorldAxe();
            StopPhase(ref _activeCor);
            _activeCor = StartCoroutine(ShownPhase());
            yield break;
        }
        // While the special axe is held, the offer polls once a second, then begins a new hidden
        // phase with the same argument: one frame if startInstantly was true, the full hidden time
        // otherwise.
        while (LastMelee == WeaponTypes.SpecialAxe)
            yield return waitForSeconds;
        // The handle must be cleared first, because StartHiddenPhase stops whatever it holds, and
        // that would be this very routine.
        _deActiveCor = null;
        StartHiddenPhase(startInstantly);
    }

    private IEnumerator ShownPhase()
    {
        yield return _activeTimer;
        // An open popup keeps the axe up past its shown time, so the offer does not vanish while
        // the player is deciding.
        while (Container?.rewardedAxePopUp is { } popup && popup && popup.isOpened)
            yield return waitForSeconds;
        _activeCor = null;
        if (Container?.rewardedSpecialAxe is { } axe && axe)
            axe.Hide();
        // MakeLogic returns at once while this flag is true, so it has to be cleared before
        // StartLogic. That call also checks the lock and the daily cap again, and either can end
        // the cycle here.
        _isLogicEnabled = false;
        StartLogic(false);
    }

    private void ShowWorldAxe()
    {
        // Without an axe object nothing is shown, but the caller still runs the shown phase, so
        // the cycle keeps its rhythm.
        if (Container?.rewardedSpecialAxe is not { } axe || !axe)
            return;
        axe.Show(NearestSlot());
    }

    /// <summary>The slot nearest the player (the first one of a tie), the origin without slots.</summary>
    public Vector3 NearestSlot()
    {
        // With no player to measure from, distances are taken from the origin.
        Vector3 player = MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } p && p ? p.transform.position : Vector3.Zero;
        Vector3 best = Vector3.Zero;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < rewardedTransformSlots.Count; i++)
        {
            if (rewardedTransformSlots[i] is not { } slot || !slot)
                continue;
            float d = Vector3.DistanceSquared(slot.position, player);
            // Squared distances keep the same order as real ones: slots 3 and 5 units away compare
            // as 9 and 25. The strict comparison lets the earlier slot win a tie.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = slot.position;
            }
        }
        return best;
    }

    /// <summary>The upgrade shop has closed: the first show may come.</summary>
    public void MakeShowAble()
    {
        _canShowWithCamera = true;
        TryFirstShow();
    }

    private void TryFirstShow()
    {
        // Reached only through MakeShowAble. Once _everShowed is true, later closings of the shop
        // do nothing here.
        if (!_canShowWithCamera || _everShowed || !Settings.isEnabled)
            return;
        // Set before the respawn hook, because the MakeLogic call it leads to refuses to start
        // while this is false.
        _everShowed = true;
        base.OnPlayerRespawn();
        Preferences.SetInt(EverShowedKey, 1);
        Preferences.Save();
        StartCoroutine(CameraRoutine());
    }

    private IEnumerator CameraRoutine()
    {
        while (GameUIManager.IsAnyPopUpOrPanelOpened)
            yield return waitForSeconds;
        // The axe rises one frame after the first show.
        yield return null;
        if (CameraManager.Instance is { } cameras && cameras && Container?.rewardedSpecialAxe is { } axe && axe)
            cameras.LookTarget(axe.transform, LookWaitSeconds, LookBlendSeconds, false, LookZoomValue, null, null, true);
    }

    public void UseRewardedAxe()
    {
        WeaponTypes last = LastMelee;
        // The special axe is not stored as its own predecessor, otherwise breaking it would hand
        // it straight back.
        _oldWeaponType = last == WeaponTypes.SpecialAxe ? null : last;
        Changer()?.ChangeWeapon(WeaponTypes.SpecialAxe);
        CountTake();
    }

    public void BreakRewardedAxe()
    {
        WeaponTypes old = _oldWeaponType ?? WeaponTypes.Wrap;
        // If the player has already moved on to another melee weapon, that choice stays and only
        // the remembered weapon is forgotten.
        if (LastMelee == WeaponTypes.SpecialAxe)
        {
            // Without a weapon changer in the scene, the saved weapon is corrected directly, so
            // the special axe does not remain as the last equipped one.
            if (Changer() is { } changer)
                changer.ChangeWeapon(old);
            else if (PersistManager.Instance is { } persist && persist)
                persist.LastEquippedMeleeWeapon = old;
        }
        _oldWeaponType = null;
    }

    private static WeaponChanger? Changer() =>
        MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player && player.weaponChanger is { } changer && changer ? changer : null;

    /// <summary>
    /// Taking the field by reference lets stopping and clearing happen together. A null handle is
    /// accepted, so callers need not know which phase is running.
    /// </summary>
    private void StopPhase(ref Coroutine? routine)
    {
        if (routine is not null)
            StopCoroutine(routine);
        routine = null;
    }
}
