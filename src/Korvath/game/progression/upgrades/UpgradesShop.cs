/*
 * Adds to Building only an OnOpened method, which does nothing.
 */
using _Game.Scripts.Scripts_Korvath.Buildings;

namespace _Game.Scripts.Scripts_Korvath.Upgrades;

/// <summary>The upgrade shop's building.</summary>
public class UpgradesShop : Building
{
    public void OnOpened()
    {
    }
}
