using System.Globalization;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The range's level HUD: the level timer, the kill counter and bar, the level numbers, the start and exit
/// buttons, the intro countdown, the crosshair and the black-out that dims the view between levels.
/// </summary>
public class InGameShootingRangeUiController : UIPanel
{
    public const float BlackOutAlpha = 0.5f;
    public const float BlackOutSeconds = 0.3f;

    public CountDown? countDown;
    public IntroCountDown? introCountDown;
    public CrossHair crossHair = new();
    public Text? killCount;
    public Text? levelText;
    public Text? nextLevelText;
    public Image? progress;
    public GameObject? buttonPart;
    public Image? blackOut;

    public override void Open()
    {
        base.Open();
        SetBlackOut(true);
    }

    public override void Close()
    {
        base.Close();
        SetBlackOut(false);
    }

    public void SetBlackOut(bool state)
    {
        if (!blackOut)
            return;
        Tween.KillTarget(blackOut!);
        blackOut!.TweenAlpha(state ? BlackOutAlpha : 0f, BlackOutSeconds);
    }

    public void SetCross(bool state)
    {
        if (state)
            crossHair.Open();
        else
            crossHair.Close();
    }

    public void HitCross() => crossHair.PlayDamageFeedBack();

    public void SetCountDown()
    {
        if (introCountDown)
            introCountDown!.Open();
    }

    public void SetButtonPart(bool state)
    {
        if (buttonPart)
            buttonPart!.SetActive(state);
    }

    /// <summary>"{count}/{total}", and the bar at count / total (tweened over 1 s when <paramref name="animate"/>).</summary>
    public void SetKillCountText(int count, int total, bool animate)
    {
        if (killCount)
            killCount!.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, total);
        if (!progress)
            return;
        float fill = total <= 0 ? 1f : Math.Clamp((float)count / total, 0f, 1f);
        Tween.KillTarget(progress!);
        if (animate)
            progress!.TweenFill(fill, 1f);
        else
            progress!.fillAmount = fill;
    }

    /// <summary>"LEVEL n" for the 0-based <paramref name="level"/> and the next level's number.</summary>
    public void SetLevelText(int level)
    {
        if (levelText)
            levelText!.text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", level + 1);
        if (nextLevelText)
            nextLevelText!.text = string.Format(CultureInfo.InvariantCulture, "{0}", level + 2);
    }

    public void OnStartButton() => ShootingRangeManager.Current?.OnInGameStartButtonTapped();

    public void OnExitButton() => ShootingRangeManager.Current?.OnInGameExitButtonTapped();
}
