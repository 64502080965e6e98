namespace OlvoStudio.Utilities.AppVersionChecker;

/// <summary>
/// The version table the checker reads, in the order the remote JSON lists it, and the table the game
/// uses when no remote value came.
/// </summary>
public static class AppVersionTable
{
    /// <summary>
    /// The game's default: "0.0.1" hidden, "0.1.1" soft, "0.1.0" hard with the icon layout. An app at
    /// 0.1.1 (the desktop build's default version) finds no newer entry and sees no popup.
    /// </summary>
    public static List<KeyValuePair<string, AppVersionGroup>> CreateDefault() =>
    [
        new("0.0.1", new AppVersionGroup { updateType = UpdateType.Hidden }),
        new("0.1.1", new AppVersionGroup { updateType = UpdateType.Soft }),
        new("0.1.0", new AppVersionGroup { updateType = UpdateType.Hard, updatePopupType = UpdatePopUpType.WithIcon }),
    ];
}
