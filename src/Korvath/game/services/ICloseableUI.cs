namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A screen element that can be closed (popups, panels, HUD parts).</summary>
public interface ICloseableUI
{
    void Close();
}
