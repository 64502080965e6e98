using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.PuppetCharacter.UpgradePuppet;

/// <summary>One weapon a preview puppet can hold: its in-hand slot, which shows the look of the weapon's level.</summary>
[Serializable]
public sealed class PuppetWeaponContainer
{
    public WeaponTypes WeaponTypes;
    public WeaponModelLevelMatcher? armedModel;
}

/// <summary>
/// The weapon in a preview puppet's hand: one in-hand slot per weapon, of which only the asked weapon's is on
/// (showing the look of its upgrade level); a weapon without a slot shows nothing.
/// </summary>
public class PuppetWeaponChanger : Behaviour
{
    public List<PuppetWeaponContainer> weaponsByTypes = [];

    private readonly Dictionary<WeaponTypes, WeaponModelLevelMatcher> _weaponsByType = [];

    /// <summary>The weapon last asked for.</summary>
    public WeaponTypes? Shown { get; private set; }

    /// <summary>Maps the slots by weapon (the first slot of a weapon wins).</summary>
    public void InitDict()
    {
        _weaponsByType.Clear();
        for (int i = 0; i < weaponsByTypes.Count; i++)
        {
            if (weaponsByTypes[i] is { armedModel: { } model } entry && model)
                _weaponsByType.TryAdd(entry.WeaponTypes, model);
        }
    }

    /// <summary>Every slot hidden and switched off, then the slot of <paramref name="weapon"/> switched on and shown.</summary>
    public void ChangedArmedWeapon(WeaponTypes weapon)
    {
        foreach (WeaponModelLevelMatcher model in _weaponsByType.Values)
        {
            if (!model)
                continue;
            model.SetActivateModel(false);
            model.enabled = false;
        }
        Shown = weapon;
        if (_weaponsByType.TryGetValue(weapon, out WeaponModelLevelMatcher? chosen) && chosen)
        {
            chosen.enabled = true;
            chosen.SetActivateModel(true);
        }
    }
}
