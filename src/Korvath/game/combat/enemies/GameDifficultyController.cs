using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.GameDifficultySystem;

/// <summary>
/// Sets the shot damage spread of the combat settings by the remote difficulty: 15 % on Hard, exact on the
/// others. When it is destroyed the settings get their shipped 15 back, so the asset leaves play as it entered.
/// </summary>
public class GameDifficultyController : Behaviour
{
    /// <summary>Percent spread of shot damage on Hard (and the shipped value).</summary>
    public const int HardDeflection = 15;

    /// <summary>The difficulty of the remote record; Hard without one.</summary>
    public static Difficulty Current =>
        RemoteManager.Instance is { } remote && remote && remote.KorvathRemoteConfig is { } config ? config.gameDifficulty : Difficulty.Hard;

    protected override void Start()
    {
        if (Combat() is { } combat)
            combat.shootDamageValueDeflection = Current == Difficulty.Hard ? HardDeflection : 0;
    }

    protected override void OnDestroy()
    {
        if (Combat() is { } combat)
            combat.shootDamageValueDeflection = HardDeflection;
    }

    private static CombatSettings? Combat() =>
        GameManager.Instance is { } game && game && game.allSettings.combatSettings is { } combat && combat ? combat : null;
}
