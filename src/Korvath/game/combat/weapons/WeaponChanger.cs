using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The player's weapon catalogue: one instance of every weapon it can use with its data and two display slots.
/// It equips one ranged and one melee weapon at a time, remembers both in the persisted player settings (so a
/// restart keeps them), and moves the display between hand and body as the player goes on and off guard.
/// </summary>
public class WeaponChanger : Behaviour, ICharacterSetter, IPlayerAttachment
{
    public List<WeaponsByType> weaponsByTypes = [];

    private readonly Dictionary<WeaponTypes, WeaponsByType> _weaponsByType = [];
    private Action<WeaponTypes>? _onShopWeapon;

    public Player? Player { get; set; }

    /// <summary>Raised with the newly equipped type.</summary>
    public static event Action<WeaponTypes>? onWeaponChanged;

    [StaticReset]
    private static void ResetStatics()
    {
        onWeaponChanged = null;
    }

    /// <summary>The ranged weapon the settings remember (the pistol by default).</summary>
    public static WeaponTypes LastRanged => PersistManager.Instance is { } persist && persist ? persist.LastEquippedWeapon : PersistData.DefaultRangedWeapon;

    /// <summary>The melee weapon the settings remember (the wrap by default).</summary>
    public static WeaponTypes LastMelee => PersistManager.Instance is { } persist && persist ? persist.LastEquippedMeleeWeapon : PersistData.DefaultMeleeWeapon;

    /// <summary>Whether the catalogue holds <paramref name="type"/>.</summary>
    public bool Has(WeaponTypes type) => _weaponsByType.ContainsKey(type);

    public void SetCharacterRef(Character character)
    {
        Player = character as Player;
        for (int i = 0; i < weaponsByTypes.Count; i++)
            if (weaponsByTypes[i].Weapon is { } weapon && weapon)
                weapon.SetCharacterRef(character);
        Init();
    }

    public void Init()
    {
        _weaponsByType.Clear();
        for (int i = 0; i < weaponsByTypes.Count; i++)
        {
            if (!_weaponsByType.TryAdd(weaponsByTypes[i].WeaponTypes, weaponsByTypes[i]))
            {
                Log.Error("WeaponChanger: " + weaponsByTypes[i].WeaponTypes + " is listed twice; the catalogue is not set up.", this);
                _weaponsByType.Clear();
                return;
            }
        }
        // Weapons that are not equipped are put away first; the remembered ones come out below.
        for (int i = 0; i < weaponsByTypes.Count; i++)
        {
            WeaponsByType entry = weaponsByTypes[i];
            if (entry.Weapon && entry.WeaponTypes != LastRanged && entry.WeaponTypes != LastMelee)
                entry.Weapon.gameObject.SetActive(false);
            SetSlot(entry.armedModel, false);
            SetSlot(entry.unArmedModel, false);
        }
        WeaponTypes ranged = _weaponsByType.ContainsKey(LastRanged) ? LastRanged : PersistData.DefaultRangedWeapon;
        WeaponTypes melee = _weaponsByType.ContainsKey(LastMelee) ? LastMelee : PersistData.DefaultMeleeWeapon;
        if (_weaponsByType.TryGetValue(melee, out WeaponsByType meleeEntry))
            SetSlot(meleeEntry.unArmedModel, true);
        ChangeWeaponDirectly(ranged);
        ChangeWeaponDirectly(melee);
    }

    // A weapon shop closing on a weapon equips it.
    protected override void OnEnable() => WeaponShopUIController.OnWeaponChanged += _onShopWeapon ??= ChangeWeapon;

    protected override void OnDisable() => WeaponShopUIController.OnWeaponChanged -= _onShopWeapon;

    /// <summary>Equips <paramref name="type"/> unless it is already the equipped weapon of its kind.</summary>
    public void ChangeWeapon(WeaponTypes type)
    {
        WeaponTypes last = WeaponKinds.IsWeaponMelee(type) ? LastMelee : LastRanged;
        if (last == type && IsEquipped(type))
            return;
        ChangeWeaponDirectly(type);
    }

    /// <summary>Puts the previous weapon of the kind away and equips <paramref name="type"/>, with its stats and display.</summary>
    public void ChangeWeaponDirectly(WeaponTypes type)
    {
        if (!_weaponsByType.TryGetValue(type, out WeaponsByType entry) || !entry.Weapon)
        {
            Log.Warning("WeaponChanger: the catalogue has no " + type + "; nothing changes.", this);
            return;
        }
        bool melee = WeaponKinds.IsWeaponMelee(type);
        WeaponTypes previousType = melee ? LastMelee : LastRanged;
        bool hasPrevious = _weaponsByType.TryGetValue(previousType, out WeaponsByType previous) && previous.Weapon;
        if (hasPrevious && !ReferenceEquals(previous.Weapon, entry.Weapon))
            previous.Weapon.gameObject.SetActive(false);

        PersistManager? persist = PersistManager.Instance;
        if (melee)
        {
            if (persist)
                persist!.LastEquippedMeleeWeapon = type;
            if (Player)
                Player!.currentMeleeWeapon = entry.Weapon as MeleeWeapon;
        }
        else
        {
            if (persist)
                persist!.LastEquippedWeapon = type;
            if (Player)
            {
                Player!.currentEquippedWeapon = entry.Weapon;
                if (Player.characterAnimatorController is { } animator && animator)
                    animator.SetTwoHanded(entry.Weapon is RangedWeapon { isTwoHanded: true });
            }
        }

        entry.Weapon.gameObject.SetActive(true);
        if (entry.DataController)
            entry.DataController.Init();

        if (hasPrevious)
        {
            SetSlot(previous.unArmedModel, false);
            SetSlot(previous.armedModel, false);
        }
        SetSlot(entry.unArmedModel, false);

        bool guarded = IsGuarded;
        // The blade stays on the body until it swings; the gun follows the stance.
        SetWeaponsHandState(!melee && guarded, type);
        if (!melee)
            entry.Weapon.SetInHand(guarded);
        if (!melee && guarded && Player && Player!.attackRangeController is PlayerAttackRangeController range && range)
        {
            range.SetRadius();
            range.AnimateCircle(true);
        }

        if (WeaponKinds.GetWeaponKey(type) is { } key && DataManager.Instance is { } data && data
            && data.upgradeStats.TryGetValue(key, out UpgradeStats? stats) && CurrencyManager.Instance is { } wallet && wallet)
            wallet.UpdateBreakableIncome(stats);

        if (entry.Weapon is RangedWeapon gun && Player && Player!.characterIKHandler is PlayerIKHandler ik && ik && gun.localShootingPoint)
        {
            ik.SetShootingPoint(gun.localShootingPoint!);
            if (gun.dualWeapon is RangedWeapon { localShootingPoint: { } dual } && dual)
                ik.SetDualShootingPoint(dual);
        }

        onWeaponChanged?.Invoke(type);
    }

    /// <summary>While set, the ranged weapon's carried model stays hidden (the player has not picked the gun up yet).</summary>
    public bool rangedHolsterHidden;

    /// <summary>While set, the melee weapon's carried model stays hidden (the player has not picked the blade up yet).</summary>
    public bool meleeHolsterHidden;

    /// <summary>The type's armed model shown when <paramref name="inHand"/>, its carried model otherwise.</summary>
    public void SetWeaponsHandState(bool inHand, WeaponTypes type)
    {
        if (!_weaponsByType.TryGetValue(type, out WeaponsByType entry))
            return;
        SetSlot(entry.armedModel, inHand);
        SetSlot(entry.unArmedModel, !inHand && !HolsterHidden(type));
    }

    private bool HolsterHidden(WeaponTypes type) =>
        type == LastRanged ? rangedHolsterHidden : type == LastMelee && meleeHolsterHidden;

    public void GetRangedWeaponToHand(bool state) => SetWeaponsHandState(state, LastRanged);

    public void GetMeleeWeaponToHand(bool state) => SetWeaponsHandState(state, LastMelee);

    /// <summary>Only the carried model of the equipped ranged weapon.</summary>
    public void SetUnArmedWeapon(bool state)
    {
        if (_weaponsByType.TryGetValue(LastRanged, out WeaponsByType entry))
            SetSlot(entry.unArmedModel, state && !rangedHolsterHidden);
    }

    /// <summary>Only the carried model of the equipped melee weapon.</summary>
    public void SetUnArmedMeleeWeapon(bool state)
    {
        if (_weaponsByType.TryGetValue(LastMelee, out WeaponsByType entry))
            SetSlot(entry.unArmedModel, state && !meleeHolsterHidden);
    }

    /// <summary>The catalogue entry of <paramref name="type"/>, when listed.</summary>
    public bool TryGetEntry(WeaponTypes type, out WeaponsByType entry) => _weaponsByType.TryGetValue(type, out entry);

    private bool IsEquipped(WeaponTypes type) =>
        Player && _weaponsByType.TryGetValue(type, out WeaponsByType entry)
        && (ReferenceEquals(Player!.currentEquippedWeapon, entry.Weapon) || ReferenceEquals(Player.currentMeleeWeapon, entry.Weapon));

    private bool IsGuarded => Player && Player!.playerOnGuardRangeController is { } guard && guard && guard.isGuarded;

    private static void SetSlot(WeaponModelLevelMatcher? slot, bool state)
    {
        if (slot)
            slot!.SetActivateModel(state);
    }
}
