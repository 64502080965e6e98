namespace _Game.Scripts.UI;

/// <summary>Listener of the template's tutorial panel (it has no buttons).</summary>
public interface ITutorialPanel;
