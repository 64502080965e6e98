/*
 * Presents the result of one run and passes the player's choice back to the ReviveController.
 * OpenPopUpWithStats fills the labels and lets HandleUiGroups build a paused sequence of counting
 * numbers, which OnCompletelyOpened then plays. Both buttons share _finished, so one tap per
 * opening counts. Continue reports true, which leads to an interstitial request; the rewarded path
 * pays any bonus first and reports false, which skips it.
 */
using _Game.Scripts.Scripts_Korvath.Managers;
using System.Globalization;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.ReviveSystem;

/// <summary>
/// The run summary: time survived, kills, the coins collected (counting up) and the other currencies, with the
/// option to multiply the coins by watching an advertisement. Closing it sends the player back to the base.
/// </summary>
public class ReviveStatsPopup : UIPopup
{
    public const float AdCloseSeconds = 0.35f;

    public AnimatedButton? rewardedButton;
    public AnimatedButton? continueButton;
    public Text? timeSpent;
    public Text? killCount;
    public CurrencyUIGroup? coinUIGroup;
    public List<CurrencyUIGroup> uiGroups = [];
    public GameObject? noItemText;
    public RectTransform? coinTextHorizontalLayoutGroup;

    private Sequence _seq;
    private PlayerReviveStats? _currentPlayerReviveStats;
    private bool _finished;

    public PlayerReviveStats? Stats => _currentPlayerReviveStats;

    public void OpenPopUpWithStats(PlayerReviveStats stats)
    {
        // Must be set before HandleUiGroups runs, which reads the currencies from this field.
        _currentPlayerReviveStats = stats;
        _finished = false;
        HandleUiGroups();
        if (killCount)
            killCount!.text = stats.enemiesKilled.ToString(CultureInfo.InvariantCulture);
        if (timeSpent)
            timeSpent!.text = KorvathExtensions.IntToFormattedTime(stats.SecondsSpent);
        // The reward is a multiple of the run's coins, so the button depends on there being more
        // than 0.01 of them.
        if (rewardedButton)
            rewardedButton!.SetButton(stats.Gained(CurrencyTypes.Coin) > 0.01f);
        if (canvasGroup)
            canvasGroup!.blocksRaycasts = true;
        Open();
        if (coinTextHorizontalLayoutGroup)
            LayoutRebuilder.ForceRebuildLayoutImmediate(coinTextHorizontalLayoutGroup!);
    }

    public void HandleUiGroups()
    {
        // Rows from an earlier run are hidden first, since the loop below only switches on those
        // it fills.
        for (int i = 0; i < uiGroups.Count; i++)
            if (uiGroups[i])
                uiGroups[i].gameObject.SetActive(false);
        Sprite? coinIcon = GameUIManager.Instance is { } ui && ui ? ui.GetCurrencySprite(CurrencyTypes.Coin) : null;
        if (coinUIGroup)
        {
            if (coinUIGroup!.icon && coinIcon is not null)
                coinUIGroup.icon!.sprite = coinIcon;
            SetText(coinUIGroup, 0f);
        }
        // A copy, because the coin entry is removed below while the run's own list must keep it:
        // the reward later reads the coins from there.
        var rest = new List<KeyValuePair<CurrencyTypes, float>>(_currentPlayerReviveStats?.currencyGained ?? []);
        // A sequence left from an earlier opening would go on writing to the same labels.
        if (_seq.IsActive())
            _seq.Kill();
        _seq = Tween.Sequence().SetUpdate(true);
        int coinIndex = rest.FindIndex(static p => p.Key == CurrencyTypes.Coin);
        if (coinIndex >= 0)
        {
            float coins = rest[coinIndex].Value;
            CurrencyUIGroup? coinRow = coinUIGroup;
            _seq.Append(CountUp(coinRow, coins));
            rest.RemoveAt(coinIndex);
        }
        _seq.AppendInterval(1f);
        // All other rows start together at this time. With coins it is 2 s, one for the coin count
        // and one for the pause; without coins it is 1 s.
        float at = _seq.Duration(false);
        int row = 0;
        // Rows are filled in the order the currencies were first gained, and those beyond the
        // available rows are not shown: five currencies with three rows show the first three.
        for (int i = 0; i < rest.Count && row < uiGroups.Count; i++, row++)
        {
            CurrencyUIGroup group = uiGroups[row];
            if (!group)
                continue;
            group.gameObject.SetActive(true);
            if (group.icon && GameUIManager.Instance is { } hub && hub)
                group.icon!.sprite = hub.GetCurrencySprite(rest[i].Key);
            SetText(group, 0f);
            _seq.Insert(at, CountUp(group, rest[i].Value));
        }
        // Coins have already left the list, so a run that earned nothing but coins shows this text
        // too.
        if (noItemText)
            noItemText!.SetActive(rest.Count == 0);
        // Held until OnCompletelyOpened, so the counting does not run during the opening
        // animation.
        _seq.Pause();
    }

    private Tween CountUp(CurrencyUIGroup? group, float amount)
    {
        int whole = (int)amount;
        int shown = 0;
        return Tween.To(() => shown, v =>
            {
                shown = v;
                SetText(group, v);
                // The coin number changes its width while it climbs, so its row is laid out again
                // at each step.
                if (coinTextHorizontalLayoutGroup && ReferenceEquals(group, coinUIGroup))
                    LayoutRebuilder.ForceRebuildLayoutImmediate(coinTextHorizontalLayoutGroup!);
            }, whole, 1f)
            .OnComplete(() =>
            {
                if (group && group!.text)
                    group.text!.text = KorvathExtensions.ConvertFloatToString(amount);
            });
    }

    private static void SetText(CurrencyUIGroup? group, float value)
    {
        if (group && group!.text)
            group.text!.text = ((int)value).ToString(CultureInfo.InvariantCulture);
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        if (_seq.IsActive())
            _seq.Play();
    }

    public void OnContinueButtonTapped()
    {
        if (_finished)
            return;
        _finished = true;
        LockUiInput();
        ReviveController.Current?.OnStatsPopUpFinished(true);
    }

    public void OnRewardedButtonTapped()
    {
        if (_finished)
            return;
        _finished = true;
        AdsManager.ShowRewardedAd(ok =>
        {
            float coins = _currentPlayerReviveStats?.Gained(CurrencyTypes.Coin) ?? 0f;
            // Pays only the part above the coins the run already counted: 50 coins with a
            // multiplier of 3 add 150 - 50 = 100.
            if (ok && coins > 0f)
                CurrencyManager.EarnCurrency(CurrencyTypes.Coin, coins * ReviveController.Settings.gainedEarnMultiplier - coins);
            LockUiInput();
            // Runs after a failed advertisement as well; _finished is already set, so the popup
            // would otherwise have no way to close.
            CoroutineExecuter.InvokeDelayed(this, AdCloseSeconds, () => ReviveController.Current?.OnStatsPopUpFinished(false));
        });
    }
}
