using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Utilities.Extensions;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// One currency's bar on the HUD, the shop, the top-up panel or the offer popup: its icon (which currency
/// icons fly to) and its balance in the short thousands-and-millions form, following the wallet while
/// enabled; the icon punches on a change (one punch at a time).
/// </summary>
public class CurrencyBar : Behaviour
{
    public Image? icon;
    public Text? text;
    public CurrencyTypes _currencyTypes;
    public bool roundToInt;

    protected bool _animateScaleLock;

    private Action<CurrencyTypes, float, bool>? _onChanged;
    private Action? _onPunchEnd;

    // What the text shows now, so a change that reads the same (a share below one shown unit) is not formatted again.
    private Text? _shownOn;
    private bool _shownRounded;
    private float _shown;

    /// <summary>The currency shown.</summary>
    public CurrencyTypes CurrencyTypes => _currencyTypes;

    /// <summary>The wallet's change of a balance; other currencies are ignored.</summary>
    public virtual void UpdateCurrencyAmount(CurrencyTypes type, float amount, bool isIncreased)
    {
        if (type != _currencyTypes)
            return;
        ShowAmount(amount);
        AnimatePunch(isIncreased);
    }

    /// <summary>Punches the icon up (1.2) or down (0.8) and back over 0.2 s; skipped while a punch runs.</summary>
    public void AnimatePunch(bool up)
    {
        if (_animateScaleLock || icon is null || !icon)
            return;
        _animateScaleLock = true;
        icon.transform.TweenScale(up ? 1.2f : 0.8f, 0.2f).SetLoops(2, LoopType.Yoyo).OnComplete(_onPunchEnd ??= EndPunch);
    }

    /// <summary>Opens the in-app shop at this currency's section.</summary>
    public void OnClick()
    {
        if (_Game.Scripts.Scripts_Korvath.IAP.IAPManager.Shop is { } shop && shop)
            shop.Open(_currencyTypes);
    }

    protected void ShowAmount(float amount)
    {
        if (text is null || !text)
            return;
        float shown = roundToInt ? MathF.Floor(amount) : amount;
        if (ReferenceEquals(_shownOn, text) && _shownRounded == roundToInt && shown.Equals(_shown))
            return;
        text.text = roundToInt ? ((int)shown).ToKiloFormat() : amount.ToKiloFormat();
        _shownOn = text;
        _shownRounded = roundToInt;
        _shown = shown;
    }

    /// <summary>For a bar that writes its text in a form of its own: the next amount is written again.</summary>
    protected void ForgetShownAmount() => _shownOn = null;

    protected override void OnEnable()
    {
        if (CurrencyManager.Instance is { } wallet)
            ShowAmount(wallet.GetCurrentCurrencyAmount(_currencyTypes));
        CurrencyManager.onCurrencyChanged += _onChanged ??= UpdateCurrencyAmount;
    }

    protected override void OnDisable()
    {
        if (_onChanged is not null)
            CurrencyManager.onCurrencyChanged -= _onChanged;
    }

    private void EndPunch() => _animateScaleLock = false;
}

/// <summary>A boat part's bar: "1 / 1" or "0 / 1", folded to no height while the part is not held.</summary>
public class UniqueCurrencyBar : CurrencyBar
{
    public const float OpenedHeight = 38.4079f;

    private float _height;
    private Action? _refresh;
    private RectTransform? _heightRect;
    private Func<float>? _getHeight;
    private Action<float>? _setHeight;

    /// <summary>Sets the rectangle's height, keeping its width, and lays the HUD bars out again.</summary>
    public static void ChangeRect(RectTransform rect, float height)
    {
        rect.sizeDelta = new System.Numerics.Vector2(rect.sizeDelta.X, height);
        if (GameUIManager.Instance is { } ui)
            ui.RefreshCurrencyLayoutGroup();
    }

    public override void UpdateCurrencyAmount(CurrencyTypes type, float amount, bool isIncreased)
    {
        if (type != _currencyTypes)
            return;
        _heightRect = RectTransform.Of(gameObject);
        float to = amount > 0f ? OpenedHeight : 0f;
        Tween.To(_getHeight ??= GetHeight, _setHeight ??= SetHeight, to, 0.15f).SetTarget(this);
        if (text && text is not null)
        {
            text.text = amount.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " / 1";
            ForgetShownAmount();
        }
        AnimatePunch(isIncreased);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        bool held = CurrencyManager.HasCurrency(_currencyTypes, 1f);
        _height = held ? OpenedHeight : 0f;
        ChangeRect(RectTransform.Of(gameObject), _height);
        CoroutineExecuterRefresh();
    }

    private void CoroutineExecuterRefresh() =>
        _Game.Scripts.Scripts_Korvath.Extensions.CoroutineExecuter.InvokeDelayed(this, 0.1f, _refresh ??= Refresh);

    private float GetHeight() => _height;

    private void SetHeight(float v)
    {
        _height = v;
        if (_heightRect is not null)
            ChangeRect(_heightRect, v);
    }

    private static void Refresh()
    {
        if (GameUIManager.Instance is { } ui)
            ui.RefreshCurrencyLayoutGroup();
    }
}
