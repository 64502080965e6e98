using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;

namespace _Game.Scripts.ReviveSystem;

/// <summary>
/// The revive flow: a death opens the revive offer (once per life chain, after enough deaths since
/// installation) or the run summary; a taken offer revives the player in place, a declined or expired one
/// leads to the summary, and closing the summary sends the player back to the base.
/// </summary>
public sealed class ReviveController : Singleton<ReviveController>
{
    public const float OfferDelaySeconds = 2f;
    public const float CloseDelaySeconds = 0.4f;
    public const float InterstitialCloseSeconds = 0.25f;

    public bool hasRevived;
    public RevivePopup? revivePopup;
    public ReviveStatsPopup? reviveStatsPopup;

    private PlayerReviveStats? _currentStats;
    private bool _statCheckingEnabled;
    private Action<CurrencyTypes, float>? _onTracked;
    private Action? _afterDeath;
    private bool _dealTaken;

    /// <summary>Deaths since installation, mirrored in the preferences.</summary>
    public static int totalDieCount;

    /// <summary>The revive flow of the running level, without creating one where there is none.</summary>
    public static ReviveController? Current { get; private set; }

    [StaticReset]
    private static void ResetStatics()
    {
        totalDieCount = 0;
        Current = null;
    }

    public PlayerReviveStats? CurrentStats => _currentStats;

    public bool IsStatCheckingEnabled => _statCheckingEnabled;

    public static ReviveRemoteSettings Settings
    {
        get
        {
            ReviveRemoteSettings s = RemoteManager.Instance is { } remote && remote && remote.KorvathRemoteConfig is { } config
                ? config.reviveRemoteSettings
                : new ReviveRemoteSettings { reviveCountDownDuration = 9, continueButtonShowDelay = 2, gainedEarnMultiplier = 2, dieCountBeforeFirstShow = 5 };
            s.reviveCost ??= new CurrencyGroup(CurrencyTypes.Ruby, 5);
            return s;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!this || gameObject == null)
            return;
        Current = this;
        totalDieCount = Preferences.GetInt(PlayerPrefKeys.totalDieCount, 0);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this))
            Current = null;
    }

    protected override void OnEnable() => CurrencyManager.onCurrencyTracked += _onTracked ??= OnCurrencyGained;

    protected override void OnDisable()
    {
        if (_onTracked is not null)
            CurrencyManager.onCurrencyTracked -= _onTracked;
    }

    /// <summary>The player has passed into a stage: a new run starts.</summary>
    public void RestartStats()
    {
        _statCheckingEnabled = true;
        _currentStats = new PlayerReviveStats(Clock.Now);
    }

    public void OnEnemyKilled()
    {
        if (_statCheckingEnabled && _currentStats is not null)
            _currentStats.enemiesKilled++;
    }

    public void OnCurrencyGained(CurrencyTypes type, float amount)
    {
        if (_statCheckingEnabled && _currentStats is not null)
            _currentStats.Add(type, amount);
    }

    public void OnPlayerDeath()
    {
        _statCheckingEnabled = false;
        if (_currentStats is not null)
            _currentStats.endTime = Clock.Now;
        totalDieCount++;
        Preferences.SetInt(PlayerPrefKeys.totalDieCount, totalDieCount);
        Preferences.Save();
        _dealTaken = false;
        CoroutineExecuter.InvokeDelayed(this, OfferDelaySeconds, _afterDeath ??= AfterDeath);
    }

    private void AfterDeath()
    {
        if (!hasRevived && totalDieCount > Settings.dieCountBeforeFirstShow && revivePopup)
        {
            revivePopup!.Open();
            AnalyticsManager.Instance?.SendReviveShowSkipEvent(BasicEventType.Show);
            return;
        }
        OpenSummary();
    }

    // A death before the first stage entry has no run: the summary then shows an empty run of no time.
    private void OpenSummary()
    {
        PlayerReviveStats stats = _currentStats ?? new PlayerReviveStats(Clock.Now);
        if (!reviveStatsPopup)
        {
            CloseReviveStatPanel();
            return;
        }
        reviveStatsPopup!.OpenPopUpWithStats(stats);
        AnalyticsManager.Instance?.SendDefeatShowSkipEvent(BasicEventType.Show);
    }

    /// <summary>Rubies paid or an advertisement watched: the run goes on where the player fell.</summary>
    public void OnReviveDeal()
    {
        if (_dealTaken)
            return;
        _dealTaken = true;
        _statCheckingEnabled = true;
        AdsManager.Instance?.ResetInterFreq();
        hasRevived = true;
        if (revivePopup)
            revivePopup!.Close();
        CoroutineExecuter.InvokeDelayed(this, CloseDelaySeconds, () =>
        {
            if (MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player)
                player.Revive();
        });
    }

    /// <summary>Declined, or the countdown ran out: the summary follows. Ignored once a revive was taken.</summary>
    public void OnContinueReviveClicked()
    {
        if (_dealTaken)
            return;
        AnalyticsManager.Instance?.SendReviveShowSkipEvent(BasicEventType.Skip);
        hasRevived = false;
        if (revivePopup)
            revivePopup!.Close();
        CoroutineExecuter.InvokeDelayed(this, CloseDelaySeconds, OpenSummary);
    }

    public void OnStatsPopUpFinished(bool showInter)
    {
        if (!showInter)
        {
            CloseReviveStatPanel();
            AnalyticsManager.Instance?.SendDefeatBuyEvent();
            return;
        }
        AnalyticsManager.Instance?.SendDefeatShowSkipEvent(BasicEventType.Skip);
        AdsManager.ShowInterstitialAd(shown =>
        {
            if (shown)
                CoroutineExecuter.InvokeDelayed(this, InterstitialCloseSeconds, CloseReviveStatPanel);
            else
                CloseReviveStatPanel();
        });
    }

    public void CloseReviveStatPanel()
    {
        hasRevived = false;
        if (reviveStatsPopup)
            reviveStatsPopup!.Close();
        CoroutineExecuter.InvokeDelayed(this, CloseDelaySeconds, () =>
        {
            if (MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player)
                player.Reset();
        });
    }
}
