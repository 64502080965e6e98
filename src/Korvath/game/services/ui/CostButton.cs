using System.Globalization;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A press-animated price button: the currency's inline sprite followed by the amount, red while the
/// player cannot pay (the colour is set when a price is written), "FREE" for a zero price, and for a
/// compound price further texts, one per extra currency. While the main price is unaffordable the face shows
/// <see cref="unaffordableSprite"/> (when set) instead of its bright enabled look; presses still reach the button.
/// </summary>
public class CostButton : AnimatedButton
{
    /// <summary>The text shown for a zero price and as the amount of an advertisement price.</summary>
    public const string FreeText = "FREE";

    public bool hasMultipleCurrency;

    /// <summary>The button's images follow the price's currency (the ticket background for tickets).</summary>
    public bool hasAdjustableButtonSprite;

    public List<Text> multipleCurrencyTexts = [];

    /// <summary>The face while the main price cannot be paid (a muted look; null keeps the face as it is).</summary>
    public Sprite? unaffordableSprite;

    private bool _unaffordable;
    private Sprite? _affordableFace;
    private string? _affordableFaceName;

    /// <summary>Whether the price shown (any part of a compound one) is one the player cannot pay.</summary>
    public bool ShowsUnaffordable => _unaffordable;

    /// <summary>Shows or hides the enabled look (muted while the price shown cannot be paid).</summary>
    public override void SetButton(bool state)
    {
        base.SetButton(state);
        ApplyPriceLook();
    }

    /// <summary>Shows one price, after <paramref name="startText"/> and two spaces when a prefix is given.</summary>
    public virtual void InitCurrencyGroup(CurrencyGroup currencyGroup, string? startText)
    {
        if (hasMultipleCurrency)
        {
            for (int i = 0; i < multipleCurrencyTexts.Count; i++)
            {
                if (multipleCurrencyTexts[i] is { } extra && extra)
                    extra.gameObject.SetActive(false);
            }
        }
        if (hasAdjustableButtonSprite && GameUIManager.Instance is { } hub)
        {
            var sprite = hub.GetButtonBgSprite(currencyGroup.currencyType);
            if (buttonImage is not null)
                buttonImage.sprite = sprite;
            if (backgroundImage is not null)
                backgroundImage.sprite = sprite;
        }
        if (tmpText is not null)
        {
            WritePrice(currencyGroup, startText, tmpText);
            _unaffordable = currencyGroup.value != 0f && !CurrencyManager.HasCurrency(currencyGroup);
            ApplyPriceLook();
        }
    }

    // The face follows the price: muted while it cannot be paid, back to what it showed once it can. The disabled
    // look is left alone (it is what blocks presses).
    private void ApplyPriceLook()
    {
        if (buttonImage is null || unaffordableSprite is null)
            return;
        Sprite? face = buttonImage.sprite;
        bool muted = face is not null && ReferenceEquals(face, unaffordableSprite) || buttonImage.spriteName == unaffordableSprite.name;
        if (!muted && disabledSprite is not null && ReferenceEquals(face, disabledSprite))
            return;
        if (_unaffordable && !muted)
        {
            _affordableFace = face;
            _affordableFaceName = buttonImage.spriteName;
            buttonImage.sprite = unaffordableSprite;
        }
        else if (!_unaffordable && muted)
        {
            if (_affordableFace is not null)
                buttonImage.sprite = _affordableFace;
            else
                buttonImage.spriteName = _affordableFaceName ?? (enabledSprite is not null ? enabledSprite.name : null);
        }
    }

    /// <summary>Shows a compound price: the main group on the button, and extra group i in extra text i with <paramref name="text"/> as its prefix; texts beyond the groups are hidden.</summary>
    public void InitCurrencyGroups(CurrencyGroup mainCurrentGroup, List<CurrencyGroup>? currencyGroups, string? text)
    {
        InitCurrencyGroup(mainCurrentGroup, null);
        int count = currencyGroups?.Count ?? 0;
        for (int i = 0; i < multipleCurrencyTexts.Count; i++)
        {
            if (multipleCurrencyTexts[i] is not { } extra || !extra)
                continue;
            bool shown = i < count;
            if (shown)
            {
                WritePrice(currencyGroups![i], text, extra);
                _unaffordable |= currencyGroups[i].value != 0f && !CurrencyManager.HasCurrency(currencyGroups[i]);
            }
            extra.gameObject.SetActive(shown);
        }
        ApplyPriceLook();
    }

    /// <summary>Sets the main text's colour.</summary>
    public void SetColor(Color color)
    {
        if (tmpText is not null)
            tmpText.color = color;
    }

    /// <summary>The price text of a group: "FREE" for a zero amount, else "&lt;sprite name=Currency&gt;amount" (with "FREE" as the amount of an advertisement price), after an optional prefix.</summary>
    public static string PriceText(CurrencyGroup group, string? prefix)
    {
        if (group.value == 0f)
            return FreeText;
        string amount = group.currencyType == CurrencyTypes.Rewarded ? FreeText : group.value.ToString(CultureInfo.InvariantCulture);
        string price = "<sprite name=" + group.currencyType + ">" + amount;
        return string.IsNullOrEmpty(prefix) ? price : prefix + "  " + price;
    }

    private static void WritePrice(CurrencyGroup group, string? prefix, Text target)
    {
        if (group.value == 0f)
        {
            target.text = FreeText;
            target.color = Color.white;
            return;
        }
        target.color = CurrencyManager.HasCurrency(group) ? Color.white : Color.red;
        target.richText = true;
        target.text = PriceText(group, prefix);
    }
}
