/*
 * Shows a score label and a colour on a pair of boxes and plays feedback when the player touches
 * the block. Set is the combined entry point; SetScore and SetColor store their value and update
 * both sides, skipping a missing box or text. Touching the block changes neither score nor colour.
 */
using System.Globalization;
using Korvath.Engine;
using Korvath.Engine.Feedback;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Play.HighScore;

/// <summary>One step of the high-score platform: two coloured boxes showing its score and suffix ("5x").</summary>
public class HighScoreBlock : Behaviour
{
    public string scoreSuffix = "x";
    public int score;
    public Color32 color = new(255, 255, 255, 255);
    public Renderer? leftBox;
    public Renderer? rightBox;
    public Text? leftText;
    public Text? rightText;
    public FeedbackPlayer? feedbacks;

    /// <summary>
    /// Repaints from the stored field, so a colour given through Set before Start is kept; the
    /// label is written only by SetScore.
    /// </summary>
    protected override void Start() => SetColor(color);

    public void Set(int s, Color32 c)
    {
        SetScore(s);
        SetColor(c);
    }

    public void SetColor(Color32 c)
    {
        color = c;
        Paint(leftBox, c);
        Paint(rightBox, c);
    }

    public void SetScore(int s)
    {
        score = s;
        string label = string.Format(CultureInfo.InvariantCulture, "{0}{1}", s, scoreSuffix);
        if (leftText != null)
            leftText.text = label;
        if (rightText != null)
            rightText.text = label;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (feedbacks != null && other.CompareTag(RunnerTags.Player))
            feedbacks.PlayFeedbacksHapticEnabled();
    }

    private static void Paint(Renderer? box, Color32 c)
    {
        if (box == null)
            return;
        // Through the renderer's property block, so a tint the box already carries does not hide the colour.
        var block = new MaterialPropertyBlock();
        // Loads the overrides already on the box, so writing the block back changes only _Color.
        box.GetPropertyBlock(block);
        block.SetColor("_Color", c);
        box.SetPropertyBlock(block);
    }
}
