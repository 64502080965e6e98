using Korvath.Engine;
using OlvoStudio.Utilities.Extensions;

namespace OlvoStudio.Utilities.AppVersionChecker;

/// <summary>
/// The version table the checker reads, in the order the remote JSON lists it, and the table the game
/// uses when the remote value is missing or broken.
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

    /// <summary>
    /// The remote table in its own order. A missing table, an entry without a group or an entry whose key
    /// holds no version number makes the whole value unusable: the default table is used instead, with a
    /// warning. An empty table is a valid answer (no update is asked for).
    /// </summary>
    public static List<KeyValuePair<string, AppVersionGroup>> FromRemote(IEnumerable<KeyValuePair<string, AppVersionGroup>>? remote)
    {
        if (remote is null)
            return Fallback("no remote \"app_version_group\" value");
        var table = new List<KeyValuePair<string, AppVersionGroup>>();
        foreach (KeyValuePair<string, AppVersionGroup> entry in remote)
        {
            if (entry.Value is null)
                return Fallback("its entry \"" + entry.Key + "\" has no update group");
            if (string.IsNullOrWhiteSpace(entry.Key) || entry.Key.ToVersionIntegerList().Count == 0)
                return Fallback("its key \"" + entry.Key + "\" is not a version");
            table.Add(new KeyValuePair<string, AppVersionGroup>(entry.Key, entry.Value));
        }
        return table;
    }

    private static List<KeyValuePair<string, AppVersionGroup>> Fallback(string reason)
    {
        Log.Warning("AppVersionChecker: the remote version table cannot be used (" + reason + "); using the built-in table.");
        return CreateDefault();
    }
}
