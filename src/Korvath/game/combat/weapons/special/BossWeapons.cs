namespace _Game.Scripts.Scripts_Korvath;

/// <summary>What the boss weapons ask of their owner: its boss animator and its range controller's obstacle flag.</summary>
internal static class BossWeapons
{
    public static BossAnimatorController? Animator(Weapon weapon) =>
        weapon.ArmoredCharacter && weapon.ArmoredCharacter!.characterAnimatorController is BossAnimatorController boss && boss ? boss : null;

    public static bool ObstacleAhead(Weapon weapon) =>
        weapon.ArmoredCharacter && weapon.ArmoredCharacter!.attackRangeController is { } range && range && range.isThereObstacleBetweenTarget;
}
