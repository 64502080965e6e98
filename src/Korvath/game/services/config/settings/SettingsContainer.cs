using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The game's settings assets, carried by the framework's game manager as <c>allSettings</c>. The assets
/// are shared: a value written at run time is seen by every reader.
/// </summary>
public struct SettingsContainer
{
    public ThrowingSettings? throwingSettings;
    public GameSettings? gameSettings;
    public LootPopSettings? lootPopSettings;
    public CombatSettings? combatSettings;
    public ShootingRangeSettings? shootingRangeSettings;
    public ExperienceSettings? experienceSettings;
    public LevelObjectSettings? levelObjectSettings;
    public SoundSettings? soundSettings;
    public IAPSettings? iapSettings;
    public UISettings? uiSettings;

    /// <summary>The shipped assets from the resources folder ("Settings/&lt;type name&gt;").</summary>
    public static SettingsContainer LoadShipped()
    {
        var all = new SettingsContainer
        {
            throwingSettings = Load<ThrowingSettings>(),
            gameSettings = Load<GameSettings>(),
            lootPopSettings = Load<LootPopSettings>(),
            combatSettings = Load<CombatSettings>(),
            shootingRangeSettings = Load<ShootingRangeSettings>(),
            experienceSettings = Load<ExperienceSettings>(),
            levelObjectSettings = Load<LevelObjectSettings>(),
            soundSettings = Load<SoundSettings>(),
            iapSettings = Load<IAPSettings>(),
            uiSettings = Load<UISettings>(),
        };
        if (all.soundSettings)
            all.soundSettings!.EnsureDefaultTables();
        return all;
    }

    private static T? Load<T>()
        where T : Settings, new() => Resources.Load<T>(Settings.ResourcesFolder + typeof(T).Name);
}
