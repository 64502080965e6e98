using System.Collections;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Rendering;

namespace OlvoStudio.Utilities.AppVersionChecker;

/// <summary>
/// Three seconds after its first frame, compares the app's version with the remote version table and
/// opens a forced or optional update popup, or, once after the player has updated, the "updated" popup.
/// The decision is <see cref="AppVersionDecision"/>; this component reads and writes the remembered
/// flags and drives the popups.
/// </summary>
public sealed class AppVersionChecker : Behaviour
{
    public const string IsUpdatedPopupShowedKey = "is_updated_popup_showed";
    public const string IsForcePopupShowedKey = "is_force_popup_showed";
    public const string VersionKey = "version";

    /// <summary>Seconds of game time between the first frame and the check.</summary>
    private const float CheckDelaySeconds = 3f;

    public List<UpdatePopupContainer> updatePopupContainers = [];

    /// <summary>The popup telling that the app was updated.</summary>
    public UIPopup? updatedPopup;

    /// <summary>The store page of the app; {0} is the app's bundle id. A build setting.</summary>
    public string storeUrlFormat = "https://store.olvo.example/apps/details?id={0}";

    private string _currentVersion = "";
    private string _selectedAppVersion = "";
    private AppVersionGroup _selectedAppVersionGroup = new();
    private DefaultPopup? _popup;

    /// <summary>
    /// Where the version table comes from: by default the game's remote configuration ("app_version_group"),
    /// read when the check runs; a missing or broken value gives the built-in table.
    /// </summary>
    public Func<IReadOnlyList<KeyValuePair<string, AppVersionGroup>>> VersionTable { get; set; } = ReadRemoteTable;

    /// <summary>The decision of the last check (null before it ran).</summary>
    public AppVersionDecision? LastDecision { get; private set; }

    /// <summary>The update popup chosen by the last check.</summary>
    public DefaultPopup? SelectedPopup => _popup;

    protected override void Start() => StartCoroutine(CheckRoutine());

    /// <summary>Opens the app's page in the store (bound to the update popup's button).</summary>
    public void OpenStore() => Application.OpenURL(string.Format(System.Globalization.CultureInfo.InvariantCulture, storeUrlFormat, Application.identifier));

    /// <summary>Deactivates <paramref name="obj"/> now and reactivates it <paramref name="delay"/> seconds of real time later.</summary>
    public void ShowAfter(GameObject obj, float delay)
    {
        obj.SetActive(false);
        StartCoroutine(ReactivateLater(obj, delay));
    }

    private static IEnumerator ReactivateLater(GameObject obj, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (obj)
            obj.SetActive(true);
    }

    private IEnumerator CheckRoutine()
    {
        yield return new WaitForSeconds(CheckDelaySeconds);
        RunCheck();
    }

    private void RunCheck()
    {
        _currentVersion = Application.version ?? "";
        IReadOnlyList<KeyValuePair<string, AppVersionGroup>> table;
        try
        {
            table = VersionTable() ?? [];
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("AppVersionChecker: the version table could not be read (" + e.Message + "); using the built-in table.", this);
            table = AppVersionTable.CreateDefault();
        }

        AppVersionDecision decision = AppVersionDecision.Decide(
            _currentVersion,
            table,
            Preferences.GetInt(IsUpdatedPopupShowedKey) == 1,
            Preferences.GetInt(IsForcePopupShowedKey) == 1);
        LastDecision = decision;
        _selectedAppVersion = decision.SelectedVersion;
        _selectedAppVersionGroup = decision.SelectedGroup;

        if (decision.ShowUpdatedPopup)
        {
            Preferences.SetInt(IsUpdatedPopupShowedKey, 1);
            Log.Info("AppVersionChecker: the app was updated to " + _currentVersion + "; showing the updated popup.", this);
            OpenUpdatedPopup();
        }
        Preferences.SetString(VersionKey, _currentVersion);

        _popup = SelectPopup(_selectedAppVersionGroup.updatePopupType);

        if (decision.Prompt != UpdatePrompt.None)
        {
            bool forced = decision.Prompt == UpdatePrompt.Forced;
            Log.Info("AppVersionChecker: " + (forced ? "forced" : "optional") + " update to " + _selectedAppVersion + " (app " + _currentVersion + ").", this);
            if (_popup != null)
            {
                UpdatePopUp();
                _popup.Open();
                if (forced)
                    _popup.SetCloseButtonVisible(false);
            }
            else
            {
                Log.Warning("AppVersionChecker: no update popup to show.", this);
            }
            Preferences.SetInt(IsUpdatedPopupShowedKey, 0);
            Preferences.SetInt(IsForcePopupShowedKey, 1);
        }
        Preferences.Save();
        UpdatePopUp();
    }

    /// <summary>The remote record's table (see <see cref="AppVersionTable.FromRemote"/>).</summary>
    public static IReadOnlyList<KeyValuePair<string, AppVersionGroup>> ReadRemoteTable()
    {
        RemoteManager? remote = RemoteManager.Instance;
        KorvathRemoteConfig? config = remote != null ? remote.KorvathRemoteConfig : null;
        return AppVersionTable.FromRemote(config?.appVersions);
    }

    private void OpenUpdatedPopup()
    {
        if (updatedPopup == null)
            return;
        // A plain game popup needs its body to grow; the update popup copes without one.
        if (updatedPopup.jumpingContent == null && updatedPopup is not DefaultPopup)
        {
            Log.Warning("AppVersionChecker: the updated popup '" + updatedPopup.name + "' has no content to show.", this);
            return;
        }
        updatedPopup.Open();
    }

    private DefaultPopup? SelectPopup(UpdatePopUpType type)
    {
        for (int i = 0; i < updatePopupContainers.Count; i++)
        {
            UpdatePopupContainer container = updatePopupContainers[i];
            if (container.upType == type && container.popup)
                return container.popup;
        }
        return GetComponentInChildren<DefaultPopup>(includeInactive: true);
    }

    private void UpdatePopUp()
    {
        if (_popup == null)
            return;
        if (!string.IsNullOrEmpty(_selectedAppVersionGroup.title))
            _popup.SetTitle(_selectedAppVersionGroup.title);
        if (!string.IsNullOrEmpty(_selectedAppVersionGroup.message))
            _popup.SetDescription(_selectedAppVersionGroup.message);
        if (!string.IsNullOrEmpty(_selectedAppVersionGroup.imageUrl))
            StartCoroutine(SetImageByUrl(_selectedAppVersionGroup.imageUrl, _popup));
    }

    private IEnumerator SetImageByUrl(string url, DefaultPopup popup)
    {
        Task<Sprite?> download = ImageDownloader.Get(url);
        while (!download.IsCompleted)
            yield return null;
        Sprite? sprite = download.IsCompletedSuccessfully ? download.Result : null;
        if (sprite is not null)
        {
            if (popup != null)
                popup.SetIcon(sprite);
        }
        else
            Log.Info("Firebase image link request error: " + (download.Exception?.GetBaseException().Message ?? "the image could not be downloaded"), this);
    }
}
