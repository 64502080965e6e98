using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Shows one weapon model on a preview puppet. HACK: the stand-in keeps a table of models by weapon and shows the
/// one asked for; the weapon models by upgrade level come with the weapon changer.
/// </summary>
public class PuppetWeaponChanger : Behaviour
{
    [Serializable]
    public sealed class WeaponModel
    {
        public WeaponTypes weaponType;
        public GameObject? model;
    }

    public List<WeaponModel> weaponModels = [];
    private readonly Dictionary<WeaponTypes, GameObject> _models = [];

    public WeaponTypes? Shown { get; private set; }

    /// <summary>Builds the table (the first model of a weapon wins).</summary>
    public void InitDict()
    {
        _models.Clear();
        for (int i = 0; i < weaponModels.Count; i++)
            if (weaponModels[i] is { model: { } model } entry && model)
                _models.TryAdd(entry.weaponType, model);
    }

    /// <summary>Shows the model of <paramref name="weapon"/> and hides the others.</summary>
    public void ChangedArmedWeapon(WeaponTypes weapon)
    {
        foreach (KeyValuePair<WeaponTypes, GameObject> pair in _models)
            if (pair.Value)
                pair.Value.SetActive(pair.Key == weapon);
        Shown = weapon;
    }
}
