using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements.Floater;
using OlvoStudio.Utilities.Extensions;

namespace OlvoStudio.UIElements;

/// <summary>
/// The framework's money counter: shows an amount in kilo form and pulses its icon on a change. Changes
/// that arrive during a pulse update the number without a second pulse.
/// </summary>
public class CurrencyBar : Behaviour
{
    private const float PulseSeconds = 0.2f;
    private const float PulseUpScale = 1.2f;
    private const float PulseDownScale = 0.8f;

    public Text? text;
    public Image? icon;
    /// <summary>The flying-money effect that lands on this bar (not used by the bar itself).</summary>
    public CurrencyFloater? currencyFloater;
    private bool _animateScaleLock;

    /// <summary>Shows <paramref name="amount"/> in kilo form and pulses the icon upwards.</summary>
    internal void UpdateCurrencyAmount(int amount)
    {
        if (text != null)
            text.text = amount.ToKiloFormat();
        AnimateScale(up: true);
    }

    private void AnimateScale(bool up)
    {
        if (_animateScaleLock || icon == null)
            return;
        _animateScaleLock = true;
        icon.transform.TweenScale(up ? PulseUpScale : PulseDownScale, PulseSeconds)
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => _animateScaleLock = false);
    }
}
