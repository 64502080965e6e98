using System.Globalization;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The range's result panel: destroyed puppets and head shots, and the coins from kills, from head shots, the
/// earlier levels and the total, counted up one after the other after a short wait.
/// </summary>
public class StepPanelController : UIPanel
{
    public const float CountWaitSeconds = 0.75f;
    public const float CountSeconds = 0.5f;

    public Text? kills;
    public Text? headShots;
    public Text? fromKills;
    public Text? fromHeadShots;
    public Text? fromPreviousEarnings;
    public Text? totalEarns;

    public Action? onNext;
    public Action? onLeave;

    public void InitSummary(int kills1, int headShots1)
    {
        if (kills)
            kills!.text = string.Format(CultureInfo.InvariantCulture, "{0} Destroyed puppets", kills1);
        if (headShots)
            headShots!.text = string.Format(CultureInfo.InvariantCulture, "{0} Headshots", headShots1);
    }

    /// <summary>Each earning shows the coin and 0, then after 0.75 s each counts to its value in 0.5 s, in order.</summary>
    public void AnimateEarnings(int fromKill, int fromHeadshots, int previousEarning, int totalEarning)
    {
        int id = GetInstanceID() ^ 0x5f5f;
        Tween.Kill(id);
        Text?[] texts = [fromKills, fromHeadShots, fromPreviousEarnings, totalEarns];
        int[] values = [fromKill, fromHeadshots, previousEarning, totalEarning];
        for (int i = 0; i < texts.Length; i++)
            SetCoins(texts[i], 0);
        Sequence sequence = Tween.Sequence().AppendInterval(CountWaitSeconds);
        for (int i = 0; i < texts.Length; i++)
        {
            Text? text = texts[i];
            int shown = 0;
            sequence.Append(Tween.To(() => shown, v => { shown = v; SetCoins(text, v); }, values[i], CountSeconds));
        }
        sequence.SetId(id);
    }

    private static void SetCoins(Text? text, int value)
    {
        if (text)
            text!.text = string.Format(CultureInfo.InvariantCulture, "<sprite name={0}>{1}", "Coin", value);
    }

    public void OnNextButton() => onNext?.Invoke();

    public void OnLeaveButton() => onLeave?.Invoke();
}
