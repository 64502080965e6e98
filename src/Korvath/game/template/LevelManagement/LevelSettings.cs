using Korvath.Engine;
using OlvoStudio.Settings;

namespace _Game.Scripts.LevelManagement;

/// <summary>
/// The template's level settings: the kind of game, the level count, the level scenes in play order and
/// the editor folders of the level scenes (only the game type and the order are read while running).
/// </summary>
public sealed class LevelSettings : BaseSettings<LevelSettings>
{
    /// <summary>Where the asset ships, under the resources folder.</summary>
    public const string ResourcePath = "Template/LevelSettings";

    public int totalLevelCount;
    public GameType gameType = GameType.Runner;
    public string idleFolder = "Assets/_Game/Scenes/Idle";
    public string runnerFolder = "Assets/_Game/Scenes/Runner";
    public string othersFolder = "Assets/_Game/Scenes/Others";
    public LevelOrders levelOrders = new();

    [NonSerialized]
    private readonly string _levelScenesFolder = string.Join(Path.DirectorySeparatorChar, "Assets", "_Game", "Scenes", "Runner");

    public string LevelScenesFolder => _levelScenesFolder;

    /// <summary>The shipped asset, or null when it does not ship.</summary>
    public static new LevelSettings? Current => Resources.Load<LevelSettings>(ResourcePath);
}
