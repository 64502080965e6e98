using System.Globalization;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The HUD's level bar: the level number, "experience/threshold" and a two-layer fill. A gain fills the
/// passive layer at once and the main layer after it; a level-up fills the bar to the end first and then
/// starts again from empty.
/// </summary>
public class LevelBar : Bar
{
    private const float PassiveFillSeconds = 0.25f;
    private const float FillSeconds = 0.5f;
    private const float FillDelaySeconds = 0.25f;

    public Text? levelText;
    public Text? xpText;

    /// <summary>Shows a gain: on a level-up the bar fills to the end, empties and then shows the new level's share.</summary>
    public void SetBarXp(float currentXp, float maxXp, int level, bool isLvlUp)
    {
        if (isLvlUp)
        {
            SetLevelText(level);
            SetFill(1f, () =>
            {
                SetImages(0f);
                SetBarXp(currentXp, maxXp, level, false);
            });
            return;
        }
        SetXpText(currentXp, maxXp);
        SetLevelText(level);
        SetFill(Share(currentXp, maxXp), null);
    }

    /// <summary>Shows the numbers and the fill at once, without animation of the fill.</summary>
    public void SetBarDirectly(float currentXp, float maxXp, int level)
    {
        SetXpText(currentXp, maxXp);
        SetLevelText(level);
        SetImages(Share(currentXp, maxXp));
    }

    /// <summary>"{current}/{max}", with a small shake.</summary>
    public void SetXpText(float currentXp, float maxXp)
    {
        if (xpText is null)
            return;
        xpText.text = currentXp.ToString(CultureInfo.InvariantCulture) + "/" + maxXp.ToString(CultureInfo.InvariantCulture);
        AnimateText(xpText.transform);
    }

    /// <summary>The level number, with a small shake.</summary>
    public void SetLevelText(int level)
    {
        if (levelText is null)
            return;
        levelText.text = level.ToString(CultureInfo.InvariantCulture);
        AnimateText(levelText.transform);
    }

    /// <summary>The passive layer runs to <paramref name="amount"/> (at most 1) in 0.25 s, the main layer follows in 0.5 s after 0.25 s and then calls <paramref name="onComplete"/>.</summary>
    public void SetFill(float amount, Action? onComplete)
    {
        amount = MathF.Min(amount, 1f);
        if (fill is not null)
            Tween.KillTarget(fill);
        if (passiveFill is not null)
        {
            Tween.KillTarget(passiveFill);
            passiveFill.TweenFill(amount, PassiveFillSeconds).SetEase(Ease.Linear);
        }
        if (fill is null)
        {
            onComplete?.Invoke();
            return;
        }
        Tween tween = fill.TweenFill(amount, FillSeconds).SetEase(Ease.Linear).SetDelay(FillDelaySeconds);
        if (onComplete is not null)
            tween.OnComplete(onComplete);
    }

    /// <summary>Stops the main layer and empties both layers.</summary>
    public new void ResetFill()
    {
        if (fill is not null)
            Tween.KillTarget(fill);
        SetImages(0f);
    }

    private static float Share(float current, float max) => max > 0f ? current / max : 1f;

    private void SetImages(float amount)
    {
        if (fill is not null)
            fill.fillAmount = amount;
        if (passiveFill is not null)
            passiveFill.fillAmount = amount;
    }

    private static void AnimateText(Transform text)
    {
        Tween.KillTarget(text);
        text.localScale = System.Numerics.Vector3.One;
        text.TweenShakeScale(0.25f, 0.25f, 1, 90f, true).SetEase(Ease.OutBack);
    }
}
