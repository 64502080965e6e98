/*
 * Presents one trade as a sliding row and carries it out. The base class owns the slide, and the
 * derived row adds the trade, its button and its entry in the shop's affordability indicator. Init
 * must run first, since it stores the trade that the button check and the purchase read. From then
 * on the button is rechecked on currency changes while the row is enabled, when the row opens and
 * after a purchase.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath.Exchange;

/// <summary>A row that slides in from the right and out to the left.</summary>
public class MoveXUiPart : Behaviour, IOpenable, ICloseable
{
    public RectTransform? rectTransform;

    public bool IsOpened { get; set; }

    protected float Width => (rectTransform ?? RectTransform.Of(gameObject)).rect.width;

    public virtual void Open()
    {
        gameObject.SetActive(true);
        Transform t = transform;
        // Ends a slide still running on this transform, so that two tweens never fight over its x
        // position.
        Tween.KillTarget(t);
        Vector3 p = t.localPosition;
        // The row starts one width to the right of its resting place: a row 300 wide slides from x
        // 300 to 0.
        t.localPosition = new Vector3(Width, p.Y, p.Z);
        t.TweenLocalMoveX(0f, 0.35f).SetEase(Ease.OutQuad);
    }

    public virtual void Close()
    {
        Transform t = transform;
        Tween.KillTarget(t);
        Vector3 p = t.localPosition;
        // Snapping to 0 makes the exit start from rest even if the entrance was cut short; a row
        // 300 wide then slides to -300.
        t.localPosition = new Vector3(0f, p.Y, p.Z);
        // The object is switched off only once the slide completes, otherwise the exit would not
        // be seen.
        t.TweenLocalMoveX(-Width, 0.35f).SetEase(Ease.InQuad).OnComplete(() => gameObject.SetActive(false));
    }
}

/// <summary>
/// One trade of the exchanger: its price and reward, a buy button enabled exactly when the wallet holds the
/// price, and the price registered with the exchanger's indicator as "exchange-{index}".
/// </summary>
public class ExchangeUIPart : MoveXUiPart
{
    public const string IndicatorKeyFormat = "exchange-{0}";

    public CurrencyUIGroup? costCurrencyGroup;
    public CurrencyUIGroup? valueCurrencyGroup;
    public AnimatedButton? buyButton;

    private ExchangePart _exchangePart;
    private int _index;
    /// <summary>
    /// Created on the first enable and reused, so the same delegate is added and removed each time.
    /// </summary>
    private Action<CurrencyTypes, float, bool>? _onChanged;

    public int Index => _index;

    public ExchangePart Part => _exchangePart;

    /// <summary>
    /// Index 2 gives "exchange-2". The key depends only on the index, so a second Init with that
    /// index replaces the registered price instead of adding another.
    /// </summary>
    public static string IndicatorKey(int index) => string.Format(System.Globalization.CultureInfo.InvariantCulture, IndicatorKeyFormat, index);

    public void Init(ExchangePart part, int index)
    {
        _exchangePart = part;
        if (costCurrencyGroup is { } cost && cost)
            cost.Init(part.cost, true, true);
        if (valueCurrencyGroup is { } value && value)
            value.Init(part.value, true, true);
        // Reads the stored trade, so it has to come after the assignment above.
        HandleButton();
        _index = index;
        if (BuildingIndicatorController.Instance is { exchangerHandler: { } handler } && handler && part.cost is not null)
            handler.AddOrUpdateTarget(IndicatorKey(index), new CostGroup(part.cost));
    }

    /// <summary>Enables the buy button exactly when the wallet holds the price.</summary>
    public void HandleButton()
    {
        if (buyButton is { } button && button && _exchangePart.cost is { } cost)
            button.SetButton(CurrencyManager.HasCurrency(cost.currencyType, cost.value));
    }

    /// <summary>One trade: the price leaves the wallet, the reward goes straight in; nothing when the price cannot be paid.</summary>
    public void OnBuyButtonClicked()
    {
        // Both sides are checked before anything is spent, so a price is not taken for a trade
        // without a reward.
        if (_exchangePart.cost is not { } cost || _exchangePart.value is not { } value)
            return;
        // The spend itself decides, not the button's state: a refusal ends the trade before the
        // event, the sound and the reward.
        if (!CurrencyManager.SpendCurrency(cost.currencyType, cost.value))
            return;
        if (AnalyticsManager.Instance is { } analytics)
            analytics.SendExchangerEvent(cost.currencyType, value.currencyType);
        if (SoundManager.Instance is { } sound)
            sound.PlaySound(SoundType.ExchangerShopClick);
        CurrencyManager.EarnCurrency(value.currencyType, value.value);
        HandleButton();
    }

    public override void Open()
    {
        Transform t = transform;
        Vector3 p = t.localPosition;
        t.localPosition = new Vector3(Width, p.Y, p.Z);
        // A disabled row does not hear currency changes, so the button is brought up to date
        // before the row slides in.
        HandleButton();
        base.Open();
    }

    protected override void OnEnable() => CurrencyManager.onCurrencyChanged += _onChanged ??= OnCurrencyChanged;

    protected override void OnDisable()
    {
        if (_onChanged is not null)
            CurrencyManager.onCurrencyChanged -= _onChanged;
    }

    /// <summary>
    /// The arguments are ignored: any change leads to a fresh check of this row's own price.
    /// </summary>
    private void OnCurrencyChanged(CurrencyTypes type, float balance, bool increased) => HandleButton();
}
