using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>One line of a sliding result row: a left and a right text, with an optional image on the right.</summary>
public class StepPanelMiniPart : Behaviour
{
    public Text? leftText;
    public Text? rightText;
    public bool hasImage;
    public Image? rightImage;

    public void InitRightText(string text)
    {
        if (rightText)
            rightText!.text = text;
    }

    public void Open()
    {
    }

    public void Close()
    {
    }
}
