using _Game.Scripts.Scripts_Korvath.Buildings;

namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
public class BreakableChestBuilding : Building
{
    public void OnSpawn() => gameObject.SetActive(true);
}
