using System.Globalization;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.UI;

/// <summary>The level HUD's bar: the current and next level numbers and the progress slider.</summary>
public class LevelProgressBar : Behaviour
{
    public const float MinProgress = 0.06f;
    public const float MaxProgress = 0.94f;

    public Text? currentLevelIndexText;
    public Text? nextLevelIndexText;
    public Slider? slider;

    public void SetLevels(int current)
    {
        if (currentLevelIndexText != null)
            currentLevelIndexText.text = current.ToString(CultureInfo.InvariantCulture);
        if (nextLevelIndexText != null)
            nextLevelIndexText.text = (current + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the progress clamped to 0.06 … 0.94, so the bar never looks empty or full.</summary>
    public void SetProgress(float progress)
    {
        if (slider != null)
            slider.value = Clamp(progress);
    }

    public static float Clamp(float progress) => float.IsNaN(progress) ? MinProgress : Math.Clamp(progress, MinProgress, MaxProgress);
}
