namespace _Game.Scripts.Scripts_Korvath;

/// <summary>What a character can hold and fire.</summary>
public interface IWeapon
{
    void EnableWeapon(bool state);

    void Attack();
}

/// <summary>Parts whose numbers change when the end-game mode starts.</summary>
public interface IEndGameModelListener
{
    void HandleEndGameMode();

    void OnEndGameModeActivated();
}

/// <summary>Parts that are handed the weapon they serve.</summary>
public interface IWeaponSetter
{
    void SetWeaponRef(Weapon weapon);
}

/// <summary>A part attached to a gun.</summary>
public interface IRangedWeaponAttachment
{
    RangedWeapon? Weapon { get; set; }
}

/// <summary>Marker of the parts that belong to a weapon.</summary>
public interface IWeaponAttachment
{
}
