namespace OlvoStudio.Managers;

/// <summary>
/// The player's settings and light progress, saved as one record under "PersistData". The two weapon
/// fields hold values of the game's weapon catalogue by number (ranged <c>Pistol</c> 0, melee
/// <c>Wrap</c> 8); the store only keeps and returns them.
/// </summary>
public sealed class PersistData
{
    /// <summary>The catalogue number of the default ranged weapon (Pistol).</summary>
    public const int DefaultRangedWeapon = 0;

    /// <summary>The catalogue number of the default melee weapon (Wrap).</summary>
    public const int DefaultMeleeWeapon = 8;

    public int lastEquippedWeapon = DefaultRangedWeapon;
    public int lastEquippedMeleeWeapon = DefaultMeleeWeapon;
    public bool isMusicEnabled = true;
    public bool isSoundEnabled = true;
    public bool isHapticsEnabled = true;
    public bool isTutorialDone;
    public int money;
    public int onboardingDoneNumber;
    public Dictionary<string, Incremental> incrementals = [];
}
