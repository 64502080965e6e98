using System.Numerics;
using Korvath.Engine;
using OlvoStudio.SaveFiles;
using OlvoStudio.Settings;

namespace _Game.Settings;

/// <summary>
/// The save-folder asset ("GameSettings" in the resources): the folder below the persistent data folder
/// in which every save store of the game, the framework and the idle kit lives, plus movement values of
/// the framework's runner and joystick templates. Loading it makes the framework's save paths use its
/// folder name.
/// </summary>
public sealed class GameSettings : BaseSettings<GameSettings>
{
    public string gameSaveDataFolder = SaveFolder.DefaultFolderName;

    // Player (For Runner Game)
    public Vector2 playerTransformClamp;
    public float followerSpeed;
    public float relativeFollowDelay;
    public float relativeSwipeSensibility;
    public float relativeSwipeDeadZone;
    public float playerFollowDelay;

    // ThirdPersonPlayer (For Joystick Movement)
    public float thirdPersonForwardSpeed = 5f;

    /// <summary>Degrees per second of turning.</summary>
    public float thirdPersonMaxDegreeDelta = 720f;

    // Character Settings
    /// <summary>Seconds a character waits inside an idle-kit zone.</summary>
    public float characterZoneWaitDuration = 1f;

    /// <summary>The folder, "/" and <paramref name="dataKey"/>: a save path relative to the persistent data folder (the default folder when the name is refused).</summary>
    public string AppendFilePath(string dataKey) =>
        (SaveFolder.IsValidName(gameSaveDataFolder) ? gameSaveDataFolder : SaveFolder.DefaultFolderName) + "/" + dataKey;

    /// <summary>Points the framework's save paths at the loaded asset (read through <see cref="BaseSettings{T}.Current"/> on every use).</summary>
    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad, -1000)]
    internal static void InstallSaveFolder() => SaveFolder.FolderName = static () => Current?.gameSaveDataFolder ?? SaveFolder.DefaultFolderName;
}
