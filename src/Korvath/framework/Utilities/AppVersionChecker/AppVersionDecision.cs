using OlvoStudio.Utilities.Extensions;

namespace OlvoStudio.Utilities.AppVersionChecker;

/// <summary>
/// What the version check decides for one start, computed from the app version, the remote table (in its
/// JSON order) and the two remembered flags. Kept apart from the component so every case can be checked
/// without popups.
/// </summary>
public readonly record struct AppVersionDecision(
    string SelectedVersion,
    AppVersionGroup SelectedGroup,
    bool ShowUpdatedPopup,
    UpdatePrompt Prompt)
{
    public static AppVersionDecision Decide(
        string currentVersion,
        IReadOnlyList<KeyValuePair<string, AppVersionGroup>> table,
        bool updatedPopupShown,
        bool forcePopupShown)
    {
        // The last entry newer than the app wins, in table order.
        string selectedVersion = currentVersion;
        var selectedGroup = new AppVersionGroup();
        for (int i = 0; i < table.Count; i++)
        {
            if (table[i].Key.IsBiggerSemantic(currentVersion))
            {
                selectedVersion = table[i].Key;
                selectedGroup = table[i].Value ?? new AppVersionGroup();
            }
        }

        bool showUpdated = selectedVersion == currentVersion && !string.IsNullOrEmpty(selectedVersion)
            && !updatedPopupShown && forcePopupShown;

        UpdatePrompt prompt = UpdatePrompt.None;
        if (IsDue(table, UpdateType.Hard, currentVersion))
            prompt = UpdatePrompt.Forced;
        else if (IsDue(table, UpdateType.Soft, currentVersion))
            prompt = UpdatePrompt.Optional;
        return new AppVersionDecision(selectedVersion, selectedGroup, showUpdated, prompt);
    }

    /// <summary>The first entry of the type (table order) exists and is newer than the app.</summary>
    private static bool IsDue(IReadOnlyList<KeyValuePair<string, AppVersionGroup>> table, UpdateType type, string currentVersion)
    {
        for (int i = 0; i < table.Count; i++)
        {
            if (table[i].Value is not null && table[i].Value.updateType == type)
                return table[i].Key.IsBiggerSemantic(currentVersion);
        }
        return false;
    }
}
