using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>One look of a weapon slot: the objects it shows and the objects it always hides.</summary>
[Serializable]
public sealed class WeaponModelOpenCloseContainer
{
    public List<GameObject> openingObjects = [];
    public List<GameObject> closingObjects = [];

    /// <summary>The opening objects follow <paramref name="state"/>; the closing objects are hidden either way.</summary>
    public void SetWeapon(bool state)
    {
        for (int i = 0; i < openingObjects.Count; i++)
            if (openingObjects[i])
                openingObjects[i].SetActive(state);
        for (int i = 0; i < closingObjects.Count; i++)
            if (closingObjects[i])
                closingObjects[i].SetActive(false);
    }
}
