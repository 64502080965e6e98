/*
 * Draws progress as a fill plus a label, either at once or eased over a duration, with both
 * overloads sharing the same ratio and text.
 */
using System.Globalization;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>A fill with a "current/max" label.</summary>
public sealed class CounterBar : Behaviour
{
    public Image? fillImage;
    public Text? fillText;

    public void SetBar(int current, int max)
    {
        if (fillImage)
            fillImage!.fillAmount = Ratio(current, max);
        SetText(current, max);
    }

    public void SetBar(int current, int max, float duration)
    {
        if (fillImage is { } fill && fill)
        {
            // Ends a fill still running from an earlier call, so two tweens do not pull on the
            // same image.
            Tween.KillTarget(fill);
            fill.TweenFill(Ratio(current, max), duration).SetTarget(fill);
        }
        SetText(current, max);
    }

    /// <summary>
    /// The cast avoids integer division: 3 of 4 gives 0.75. 7 of 5 is clamped to 1, though the
    /// label still reads "7/5", and a max of 0 gives an empty bar.
    /// </summary>
    private static float Ratio(int current, int max) => max <= 0 ? 0f : Math.Clamp((float)current / max, 0f, 1f);

    private void SetText(int current, int max)
    {
        if (fillText)
            fillText!.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, max);
    }
}
