/*
 * Shows one currency amount in the UI, either as an icon beside a label or as a single rich-text
 * label with the icon embedded as a sprite tag. In the first form Init chooses between the amount
 * and the free text, and SetOnlyText handles text that has no icon. Amounts are formatted with the
 * invariant culture, so the decimal separator does not change with the device's locale.
 */
using System.Globalization;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath.Exchange;

/// <summary>A small icon-and-amount widget showing one <see cref="CurrencyGroup"/>; "FREE" for a zero amount when asked.</summary>
public class CurrencyUIGroup : Behaviour
{
    public const string FreeText = "FREE";

    public Image? icon;
    public Text? text;
    public bool hasTextFitter;
    public TextFitter? textFitter;

    public void Init(CurrencyGroup? group, bool setTextIfZero, bool setIcon)
    {
        if (group is null)
        {
            gameObject.SetActive(false);
            return;
        }
        if (setTextIfZero && group.value == 0f)
        {
            SetOnlyText(FreeText);
            return;
        }
        if (icon is { } image && image)
        {
            // An earlier SetOnlyText may have switched the icon off, so showing an amount has to
            // switch it on again.
            image.gameObject.SetActive(true);
            // The present sprite stays when setIcon is false or the wallet has no icon for this
            // currency.
            if (setIcon && CurrencyManager.Instance is { } wallet && wallet.GetItem(group.currencyType) is { icon: { } sprite })
                image.sprite = sprite;
        }
        if (text is { } label && label)
            label.text = group.value.ToString(CultureInfo.InvariantCulture);
        FitText();
    }

    public void SetOnlyText(string value)
    {
        if (icon is { } image && image)
            image.gameObject.SetActive(false);
        if (text is { } label && label)
        {
            label.gameObject.SetActive(true);
            label.text = value;
        }
        FitText();
    }

    // The label's box follows its text when the widget has a fitter.
    private void FitText()
    {
        if (hasTextFitter && textFitter is { } fitter && fitter)
            fitter.ResizeToFitText();
    }
}

/// <summary>The same information in one rich-text label: "&lt;sprite name=Coin&gt;100".</summary>
public class CurrencyUIGroupOnlyText : Behaviour
{
    public Text? text;

    /// <summary>
    /// Unlike the icon widget, this needs a non-null group: both branches read it.
    /// </summary>
    public void Init(CurrencyGroup group, bool setTextIfZero) =>
        SetText(setTextIfZero && group.value == 0f
            ? CurrencyUIGroup.FreeText
            : "<sprite name=" + group.currencyType + ">" + group.value.ToString(CultureInfo.InvariantCulture));

    public void SetText(string value)
    {
        if (text is { } label && label)
            label.text = value;
    }
}
