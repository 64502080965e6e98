namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A screen element that can be opened (popups, panels, HUD parts).</summary>
public interface IOpenableUI
{
    void Open();
}
