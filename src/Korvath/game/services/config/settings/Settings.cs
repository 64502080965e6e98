using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Base of the game's settings assets; each is reached through the game manager's <see cref="SettingsContainer"/>.</summary>
public abstract class Settings : DataAsset
{
    /// <summary>Where the shipped assets live under the resources folder.</summary>
    public const string ResourcesFolder = "Settings/";
}
