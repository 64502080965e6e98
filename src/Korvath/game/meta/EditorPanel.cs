/*
 * Buttons here act straight on the running game: they grant or spend currency, change skins, flip
 * engine settings and step combat numbers. The stepping buttons go through small tuning helpers
 * that change the live object and then refresh all labels from the current values, so the labels
 * hold no state of their own. Awake remembers the trigger range and coin value before any button
 * can change them, and destruction or a full reset writes them back. Disabling the panel makes
 * scene objects take up the tuned values. The test range button flips a flag and moves the player
 * behind a screen effect, or at once without it.
 */
using System.Globalization;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.SkinSystem;
using _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;
using _Game.Scripts.Scripts_Korvath.Tools;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using BrevantSDK.Core;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using OlvoStudio.Events;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace _Game.Scripts.UI;

/// <summary>
/// The developers' cheat and tuning panel: currencies and experience, skins, graphics switches, combat
/// tuning, the test range and the full reset. It exists only when the app runs with the debug flag; while
/// shown the game is paused under the panel's own key.
/// </summary>
public class EditorPanel : Panel
{
    public const string NeedBase = "YOU NEED TO BE IN BASE!";
    public const string NeedAlive = "YOU NEED TO BE ALIVE!";
    public const string NeedLeaveRange = "YOU NEED TO LEAVE SHOOTING RANGE!";
    public const string GoToTestRange = "GO TO TEST RANGE";
    public const string BackToBase = "GO BACK TO BASE";
    public const float ToastFontSize = 55f;

    /// <summary>
    /// When set, it takes over closing, level loading and save clearing, and the panel takes no
    /// pause of its own. When null, the panel hides and pauses by itself, and the other two buttons
    /// do nothing.
    /// </summary>
    public IEditorPanel? listener;
    /// <summary>Raised when the money changed, so the panel's money display refreshes.</summary>
    public VoidEvent? onSetMoney;
    public VoidEvent? onTutorialStart;
    public VoidEvent? onTutorialDone;

    public Text? rangeMultiplierText;
    public Text? playerRangeMultiplierText;
    public Text? triggerRangeMultiplierText;
    public Text? coinBaseEarnValueText;
    public Text? testRangeText;
    public Text? releaseBuildText;
    public Text? sensitivityText;
    public Text? polygonCamRotationText;
    public Text? polygonCamRotationTresholdText;
    public Text? interToggleText;
    public Text? rwrToggleText;
    public Text? firebaseId;
    public Text? brevantId;
    public Text? devicePushTokenId;
    public ScrollRect? scrollRect;
    public RangeInputField? playerSpeedInputField;
    public RangeInputField? thirdPersonForwardSpeedInputField;
    public RangeInputField? thirdPersonMaxDegreeDeltaInputField;
    public RangeInputField? moneyInputField;
    public RangeInputField? debuggerFontInputField;

    public GameObject? testRange;
    public Transform? testRangaSpawnPoint;
    /// <summary>Where the player goes back to from the test range.</summary>
    public Transform? baseSpawnPoint;
    public GameObject? water;

    /// <summary>
    /// Flipped by each accepted press of the test range button, before the player has moved; it
    /// gives the direction of the trip and the button's label.
    /// </summary>
    private bool _inTestRange;
    /// <summary>
    /// Trigger range and coin value as Awake found them. Both live outside the panel, so they need
    /// a copy to be undone.
    /// </summary>
    private int _cacheTriggerRadius;
    private float _cacheCoinVal;
    /// <summary>
    /// Set once Awake has taken the copies. Without this guard a restore before Awake would write
    /// zeros into the live settings.
    /// </summary>
    private bool _cached;
    /// <summary>
    /// True while this panel holds a pause it took itself, so each pause is released once and a
    /// pause taken by the framework is left alone.
    /// </summary>
    private bool _paused;

    public bool InTestRange => _inTestRange;

    /// <summary>
    /// Pausing and resuming must pass the same key; the instance id stays the same for this
    /// object's whole life.
    /// </summary>
    private int PauseKey => GetInstanceID();

    private static CurrencyItem? Coin => CurrencyManager.Instance?.GetItem(CurrencyTypes.Coin);

    /// <summary>
    /// The pattern only rules out a null reference; the second test asks the engine object for its
    /// own truth value. The same pair guards engine objects throughout this class.
    /// </summary>
    private static CombatSettings? Combat => GameManager.Instance is { } game && game ? game.allSettings.combatSettings : null;

    protected override void Awake()
    {
        _cacheTriggerRadius = Combat?.enemyTriggerRange ?? 0;
        _cacheCoinVal = Coin?.value ?? 1f;
        _cached = true;
    }

    protected override void OnEnable()
    {
        // The label is set at each enabling because the test range button closes the panel before
        // it flips the flag, so the new text is first needed at the next opening.
        if (testRangeText != null)
            testRangeText.text = _inTestRange ? BackToBase : GoToTestRange;
        if (releaseBuildText != null)
            releaseBuildText.text = "Is release build: true";
        // Only a running SDK is asked: the panel must not start one.
        if (FindFirstObjectByType<BrevantCore>() is { } sdk && sdk && sdk.IsReady)
        {
            SetText(brevantId, Brevant.BrevantId);
            SetText(devicePushTokenId, Brevant.DevicePushToken);
        }
        // The values may have changed while the panel was hidden, so the labels are read again at
        // each enabling.
        ShowValues();
    }

    /// <summary>Shows the panel; without the framework's menus (which pause for it) the panel pauses under its own key.</summary>
    public override void Display()
    {
        base.Display();
        // A second Display while already shown must not pause again, since OnDisable resumes only
        // once.
        if (listener is not null || _paused)
            return;
        _paused = true;
        GamePause.PauseGame(PauseKey);
    }

    protected override void OnDisable()
    {
        // Runs before the pause check, so the tuning is applied even when the framework held the
        // pause and this panel took none.
        ApplyTuning();
        if (!_paused)
            return;
        // Cleared along with the resume, so that OnDestroy, which tests the same flag, does not
        // resume a second time.
        _paused = false;
        GamePause.ResumeGame(PauseKey);
    }

    // Closing the panel makes the tuned values show: the guard circle, the enemies' ranges, the player's stats.
    private static void ApplyTuning()
    {
        // Only what stands in the scene is touched: closing the panel must not make managers.
        if (FindFirstObjectByType<MiniGameManager>() is { } hub && hub && hub.playerRef is { } player && player
            && player.playerOnGuardRangeController is { isGuarded: true }
            && player.GetComponentInChildren<PlayerAttackRangeController>() is { } circle && circle)
            circle.AnimateCircle(true);
        // The trigger buttons only change the number in the settings; the radius of each enemy
        // already in the scene has to be set again here.
        foreach (EnemyAttackRangeController range in FindObjectsByType<EnemyAttackRangeController>())
            range.SetRadius();
        // No level has changed at this point; the upgrade event is raised for the player's key
        // only so that its listeners run again with the tuned numbers.
        if (FindFirstObjectByType<DataManager>() is { } data && data)
            data.RaiseLevelUpgrade(DataManager.PlayerKey);
    }

    protected override void OnDestroy()
    {
        // Still set only if OnDisable did not release the pause; without this the game would stay
        // paused under a key nobody holds any more.
        if (_paused)
            GamePause.ResumeGame(PauseKey);
        // The settings and the currency item can outlive the panel, so stepped values would
        // otherwise stay behind in them.
        RestoreCachedValues();
    }

    // ---- framework menu buttons ----

    public void RaiseOnSetMoney()
    {
        if (onSetMoney != null)
            onSetMoney.Raise();
    }

    public void StartOnboarding() => onTutorialStart?.Raise();

    public void FinishOnboarding() => onTutorialDone?.Raise();

    public void LoadLevelButtonTapped(int levelIdx) => listener?.EditorPanelLoadLevelButtonTapped(this, levelIdx);

    public void CloseButtonTapped()
    {
        // Scrolls back to the top, so the next opening starts there and not where the last one
        // ended.
        if (scrollRect != null)
            scrollRect.verticalNormalizedPosition = 1f;
        // With a listener, closing is left wholly to it; the panel does not hide itself as well.
        if (listener is not null)
            listener.EditorPanelCloseButtonTapped(this);
        else
            Hide();
    }

    public void ClearSaveDataClick() => listener?.EditorPanelClearSaveDataClick(this);

    // ---- wallet and experience ----

    public void EarnRuby() => CurrencyManager.EarnCurrency(CurrencyTypes.Ruby, 50);
    public void EarnBolt() => CurrencyManager.EarnCurrency(CurrencyTypes.Bolt, 50);
    public void EarnWood() => CurrencyManager.EarnCurrency(CurrencyTypes.Wood, 500);
    public void EarnStone() => CurrencyManager.EarnCurrency(CurrencyTypes.Stone, 500);
    public void EarnCoin() => CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 50000);
    public void EarnTicket() => CurrencyManager.EarnCurrency(CurrencyTypes.Ticket, 5);
    public void EarnMilitaryTag() => CurrencyManager.EarnCurrency(CurrencyTypes.MilitaryTag, 35);

    public void EarnExp1() => XpManager.EarnXp(5);
    public void EarnExp2() => XpManager.EarnXp(50);
    public void EarnExp3() => XpManager.EarnXp(250);

    /// <summary>
    /// Tops each of the three up to one piece and never beyond. With one Anchor in the wallet, a
    /// press adds an Engine and a Rudder and leaves the Anchor at one; a second press adds nothing.
    /// </summary>
    public void EarnUniqueCurrency()
    {
        foreach (CurrencyTypes unique in (ReadOnlySpan<CurrencyTypes>)[CurrencyTypes.Engine, CurrencyTypes.Anchor, CurrencyTypes.Rudder])
        {
            if (!CurrencyManager.HasCurrency(unique, 1f))
                CurrencyManager.EarnCurrency(unique, 1f);
        }
    }

    public void SpendAllCurrencies()
    {
        if (CurrencyManager.Instance is not { } wallet)
            return;
        // Each currency is spent by exactly the amount held, which brings it to zero. Engine,
        // Anchor and Rudder are not in the list and keep their amounts.
        foreach (CurrencyTypes type in (ReadOnlySpan<CurrencyTypes>)[CurrencyTypes.Bolt, CurrencyTypes.Coin, CurrencyTypes.MilitaryTag,
                     CurrencyTypes.Stone, CurrencyTypes.Ruby, CurrencyTypes.Ticket, CurrencyTypes.Wood])
            CurrencyManager.SpendCurrency(type, wallet.GetCurrentCurrencyAmount(type));
    }

    // ---- skins, tutorial, advertisements ----

    public void WearDefaultSkin() => Wear(CharacterSkinTypes.Default);
    public void WearSamuraiSkin() => Wear(CharacterSkinTypes.CyberSamurai);
    public void WearHarleySkin() => Wear(CharacterSkinTypes.HarleyQuinn);
    public void WearGhostRiderSkin() => Wear(CharacterSkinTypes.GhostRider);
    public void WearDevilWomanSkin() => Wear(CharacterSkinTypes.DevilWoman);

    /// <summary>
    /// Shared by the skin buttons; without a skin manager a press does nothing. IronMan is the one
    /// skin that has no button here.
    /// </summary>
    private static void Wear(CharacterSkinTypes skin) => SkinManager.Instance?.ChangeCharacterSkin(skin);

    public void SkipTutorial()
    {
        KorvathTutorial.Instance?.ForceFinshTutorial();
        Hide();
    }

    /// <summary>
    /// The ad's outcome is dropped, so watching it from here grants nothing by itself.
    /// </summary>
    public void ShowRewardedAd() => AdsManager.ShowRewardedAd(_ => { });

    public void ShowInterAd() => AdsManager.ShowInterstitialAd((Action?)null);

    public void OpenAdDebug() => Brevant.ApplovinMaxAdapter?.ShowMediationDebugger();

    public void OnToggleBypassInterClicked()
    {
        // Searches the scene for an ads manager that is already there; without one the press
        // changes neither the flag nor the label.
        if (FindFirstObjectByType<AdsManager>() is not { } ads || !ads)
            return;
        ads.byPassInter = !ads.byPassInter;
        SetText(interToggleText, ads.byPassInter ? "True" : "False");
    }

    public void OnToggleBypassRewardedClicked()
    {
        if (FindFirstObjectByType<AdsManager>() is not { } ads || !ads)
            return;
        ads.byPassRewarded = !ads.byPassRewarded;
        SetText(rwrToggleText, ads.byPassRewarded ? "True" : "False");
    }

    // ---- analytics ----

    /// <summary>Event names with every separator the analytics backend might choke on.</summary>
    [ProcessWide("constant table: written only by its initialiser")]
    public static readonly string[] TestEventNames =
    [
        "test_1_event_finance_null13", "test!1!event!finance!null13", "test@1@event@finance@null13", "test#1#event#finance#null13",
        "test$1$event$finance$null13", "test*1*event*finance*null13", "test|1|event|finance|null13", "test>1>event>finance>null13",
        "testI1IeventIfinanceInull13", "test/1/event/finance/null13", "test?1?event?finance?null13",
    ];

    public void SendTestFbEvent()
    {
        if (Brevant.FirebaseAdapter is not { } firebase)
            return;
        // One press sends eleven events, one for each spelling in the table, all without a second
        // argument.
        foreach (string name in TestEventNames)
            firebase.SendEvent(name, null);
    }

    public void ToggleEventLogs() => AnalyticsManager.EventLogLock = !AnalyticsManager.EventLogLock;

    // ---- ids ----

    public void OnFirebaseIdClicked() => Clipboard.Text = firebaseId != null ? firebaseId.text : "";

    /// <summary>
    /// Read from the SDK and not from the label, because the label is filled only if the SDK was
    /// already running when the panel was enabled.
    /// </summary>
    public void OnBrevantIdClicked() => Clipboard.Text = Brevant.BrevantId;

    public void OnDevicePushTokenIdClicked() => Clipboard.Text = Brevant.DevicePushToken;

    // ---- tuning fields ----

    /// <summary>The third-person movement fields tune the game settings; the others change nothing here.</summary>
    public void OnRangeInputFieldChanged(RangeInputField field)
    {
        // The null test has to come first: a null argument would compare equal to an input field
        // left unassigned, and its value would then be read.
        if (field == null || _Game.Settings.GameSettings.Current is not { } settings)
            return;
        if (field == thirdPersonForwardSpeedInputField)
            settings.thirdPersonForwardSpeed = field.Value;
        else if (field == thirdPersonMaxDegreeDeltaInputField)
            settings.thirdPersonMaxDegreeDelta = field.Value;
    }

    // ---- kept for the panel's old buttons; they do nothing ----

    public void EarnMoney(int amount) => _ = amount;

    public void MaxUpgrades()
    {
    }

    public void OnChangeTerrainTextureButtonClicked()
    {
    }

    // ---- graphics ----

    /// <summary>Shows or hides the frame rate and frame time overlay.</summary>
    public void TogglePerformanceGraph() => DebugOverlays.PerformanceGraph = !DebugOverlays.PerformanceGraph;

    /// <summary>
    /// Any setting other than Disable goes to Disable, and from there to HardOnly. A richer setting
    /// is therefore not brought back by a second press.
    /// </summary>
    public void ToggleShadows() =>
        QualitySettings.shadows = QualitySettings.shadows != ShadowQuality.Disable ? ShadowQuality.Disable : ShadowQuality.HardOnly;

    public void ToggleShadowDistance() => QualitySettings.shadowDistance = NextShadowDistance(QualitySettings.shadowDistance);

    /// <summary>
    /// The tolerance of 1 spares an exact float comparison. 25 gives 50 and 50 gives 25; 24.5
    /// counts as 25 and gives 50, while a foreign value such as 40 first falls to 25.
    /// </summary>
    public static float NextShadowDistance(float current) => MathF.Abs(current - 25f) <= 1f ? 50f : 25f;

    public void ToggleFpsLimit()
    {
        // The limit comes from the game settings, or is 60 when the manager or its settings are
        // missing.
        int limit = GameManager.Instance is { } game && game && game.allSettings.gameSettings is { } settings && settings ? settings.targetFrameRateAndroid : 60;
        // Only an exact match counts as limited. With a limit of 60, a rate of 60 becomes -1 and
        // -1 becomes 60, while a rate of 30 is first raised to 60.
        Application.targetFrameRate = Application.targetFrameRate == limit ? -1 : limit;
    }

    public void ToggleWater()
    {
        if (water != null)
            water.SetActive(!water.activeSelf);
    }

    // ---- combat tuning ----

    public void IncreaseEnemyAttackRangeMultiplier() => TuneGame(g => g.enemyAttackRangeMultiplier += 0.1f);
    public void DecreaseEnemyAttackRangeMultiplier() => TuneGame(g => g.enemyAttackRangeMultiplier -= 0.1f);
    public void IncreasePlayerAttackRangeMultiplier() => TuneGame(g => g.playerAttackRangeMultiplier += 0.1f);
    public void DecreasePlayerAttackRangeMultiplier() => TuneGame(g => g.playerAttackRangeMultiplier -= 0.1f);

    /// <summary>
    /// The trigger range is a whole number, so it moves in steps of 1 where the multipliers move by
    /// 0.1.
    /// </summary>
    public void IncreaseEnemyTriggerRange() => TuneTrigger(+1);
    public void DecreaseEnemyTriggerRange() => TuneTrigger(-1);

    public void IncreaseCoinEarnBaseValue() => TuneCoin(+0.1f);
    public void DecreaseCoinEarnBaseValue() => TuneCoin(-0.1f);

    // ---- shooting range tuning (nothing without a range in the scene) ----

    public void IncreasePolygonSensitivity() => TuneCrosshair(+0.1f);
    public void DecreasePolygonSensitivity() => TuneCrosshair(-0.1f);
    public void IncreasePolygonRotateSpeed() => TuneRangeCamera(r => r.rotationSpeed += 5f);
    public void DecreasePolygonRotateSpeed() => TuneRangeCamera(r => r.rotationSpeed -= 5f);
    public void IncreasePolygonRotateTreshold() => TuneRangeCamera(r => r.centerThreshold += 5f);
    public void DecreasePolygonRotateTreshold() => TuneRangeCamera(r => r.centerThreshold -= 5f);

    /// <summary>
    /// Inactive objects are searched too, because the shooting range can be tuned while it is
    /// switched off. The lookup is repeated at each use, so no reference to a vanished object is
    /// kept.
    /// </summary>
    private static CrosshairMovementController? Crosshair => FindFirstObjectByType<CrosshairMovementController>(includeInactive: true);

    private static CameraEdgeRotator? RangeCamera => FindFirstObjectByType<CameraEdgeRotator>(includeInactive: true);

    private void TuneCrosshair(float step)
    {
        if (Crosshair is not { } crosshair || !crosshair)
            return;
        crosshair.sensitivity += step;
        ShowValues();
    }

    private void TuneRangeCamera(Action<CameraEdgeRotator> change)
    {
        if (RangeCamera is not { } rotator || !rotator)
            return;
        change(rotator);
        ShowValues();
    }

    /// <summary>
    /// Takes the change as a delegate, so that the four multiplier buttons share one check for the
    /// manager and one label refresh. Without a game manager the delegate is not run.
    /// </summary>
    private void TuneGame(Action<GameManager> change)
    {
        if (GameManager.Instance is not { } game || !game)
            return;
        change(game);
        ShowValues();
    }

    private void TuneTrigger(int step)
    {
        if (Combat is not { } combat)
            return;
        combat.enemyTriggerRange += step;
        ShowValues();
    }

    private void TuneCoin(float step)
    {
        if (Coin is not { } coin)
            return;
        coin.value += step;
        ShowValues();
    }

    /// <summary>
    /// Each block stands alone: a missing manager or range leaves its labels with their last text
    /// and does not stop the others. The invariant culture gives a decimal point in every device
    /// language, and F1 hides the float error of repeated 0.1 steps, so 1.1000001 shows as 1.1.
    /// </summary>
    private void ShowValues()
    {
        if (GameManager.Instance is { } game && game)
        {
            SetText(rangeMultiplierText, game.enemyAttackRangeMultiplier.ToString("F1", CultureInfo.InvariantCulture));
            SetText(playerRangeMultiplierText, game.playerAttackRangeMultiplier.ToString("F1", CultureInfo.InvariantCulture));
        }
        if (Combat is { } combat)
            SetText(triggerRangeMultiplierText, combat.enemyTriggerRange.ToString(CultureInfo.InvariantCulture));
        if (Coin is { } coin)
            SetText(coinBaseEarnValueText, coin.value.ToString("F1", CultureInfo.InvariantCulture));
        if (FindFirstObjectByType<AdsManager>() is { } ads && ads)
        {
            SetText(interToggleText, ads.byPassInter ? "True" : "False");
            SetText(rwrToggleText, ads.byPassRewarded ? "True" : "False");
        }
        if (Crosshair is { } crosshair && crosshair)
            SetText(sensitivityText, crosshair.sensitivity.ToString("F1", CultureInfo.InvariantCulture));
        if (RangeCamera is { } rotator && rotator)
        {
            SetText(polygonCamRotationText, rotator.rotationSpeed.ToString("F1", CultureInfo.InvariantCulture));
            SetText(polygonCamRotationTresholdText, rotator.centerThreshold.ToString("F1", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Labels are optional: one left unassigned is skipped, so callers need no check.
    /// </summary>
    private static void SetText(Text? text, string value)
    {
        if (text != null)
            text.text = value;
    }

    /// <summary>Puts the tuned values back as they were when the panel was made.</summary>
    public void RestoreCachedValues()
    {
        if (!_cached)
            return;
        // Only the trigger range and the coin value have copies. The multipliers, crosshair
        // sensitivity and camera values keep what the buttons gave them, and the labels are not
        // refreshed here.
        if (Combat is { } combat)
            combat.enemyTriggerRange = _cacheTriggerRadius;
        if (Coin is { } coin)
            coin.value = _cacheCoinVal;
    }

    // ---- test range, suicide, reset ----

    public void OnGoToTestRangeButtonClicked()
    {
        // Hiding comes before the checks, so a refused press also closes the panel and the toast
        // is not covered by it.
        Hide();
        Player? player = MiniGameManager.Instance is { } hub && hub ? hub.playerRef : null;
        GameManager? game = GameManager.Instance;
        // The first failing test picks the message: a dead player outside the base is told about
        // the base. Passing all three also proves that the player exists, which the code below
        // relies on.
        string? refusal = game is null || !game || !game.IsPlayerInBase ? NeedBase
            : player is null || !player || player.isDead ? NeedAlive
            : game.IsInShootingRange ? NeedLeaveRange
            : null;
        if (refusal is not null)
        {
            Toast(refusal);
            return;
        }
        _inTestRange = !_inTestRange;
        // A copy for the callbacks, which may run later: they must follow the direction of this
        // press even if the field has changed by then.
        bool entering = _inTestRange;
        InputManager.Instance?.SetJoystickActive(false);
        // On the way in, the range is switched on before the player is moved, so it is there on
        // arrival. On the way back it is switched off only in the callback, when the screen is
        // dark.
        if (entering && testRange != null)
            testRange.SetActive(true);
        Action onDark = () =>
        {
            if (!entering && testRange != null)
                testRange.SetActive(false);
            Transform? to = entering ? testRangaSpawnPoint : baseSpawnPoint;
            // The player is tested again because it may have been destroyed between the press and
            // this callback. A missing spawn point skips the jump but not the change of war state.
            if (to != null && player)
                player!.Teleport(to.position);
            if (player)
                player!.SetForWar(entering);
        };
        // Must run on every path, since the joystick was switched off above and nothing else here
        // turns it back on.
        Action onComplete = () => InputManager.Instance?.SetJoystickActive(true);
        // Without the iris the jump happens at once.
        if (_Game.Scripts.Scripts_Korvath.UI.CircleMaskEffectHandler.Instance is not { } iris || !iris || !iris.MakeCircleEffect(player!.transform, onDark, onComplete))
        {
            // Reached when there is no effect handler or it declined to start. Both callbacks run
            // in the same order as with the effect, so the player still moves and the joystick
            // returns.
            onDark();
            onComplete();
        }
    }

    public void Suicide()
    {
        // The panel is closed first, by the same path as its close button, and a player who is
        // already dead is not killed again.
        CloseButtonTapped();
        if (MiniGameManager.Instance is { } hub && hub && hub.playerRef is { } player && player && !player.isDead)
            player.Die();
    }

    public void ResetGame()
    {
        // Put back before the purge, so that it does not start from tuned numbers. If OnDestroy
        // restores again later, it writes the same values.
        RestoreCachedValues();
        GamePurger.Run();
    }

    /// <summary>
    /// Falls back to the log when the on-screen text component is missing, so the message is not
    /// lost.
    /// </summary>
    private static void Toast(string text)
    {
        if (GameUIManager.UITextFeedBacker is { } toasts && toasts)
            toasts.ShowFeedback(text, null, ToastFontSize);
        else
            Log.Info("Toast: " + text);
    }
}
