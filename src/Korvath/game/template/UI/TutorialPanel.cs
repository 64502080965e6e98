using OlvoStudio.UIElements;

namespace _Game.Scripts.UI;

/// <summary>The template's tutorial panel.</summary>
public class TutorialPanel : Panel
{
    public ITutorialPanel? listener;
}
