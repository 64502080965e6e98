/*
 * Runs the version checker inside an engine host and checks which popup opens, what it says and
 * which flags are saved. Build supplies a version table directly and wires one popup per
 * container, while Remote and CheckerWithOwnPopup leave the checker to find its table itself. A
 * test sets Application.version, builds its objects and steps just past three seconds, when the
 * check has run. The saved flags live in a data directory, so a test can play several launches of
 * the game by creating hosts one after another on the same path.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Utilities.AppVersionChecker;
using Checker = OlvoStudio.Utilities.AppVersionChecker.AppVersionChecker;

namespace Korvath.Tests.framework.Utilities.AppVersionChecker;

public sealed class AppVersionCheckerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the random name keeps saved
    /// flags from leaking between tests, while hosts within one test share them.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "korvath-versions-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The version is static and survives the host, so it is put back for later tests; the one
        // about the default table asserts exactly this value.
        Application.version = "0.1.1";
        // Deleting a directory that does not exist throws, hence the check.
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void A_newer_hard_entry_opens_the_forced_popup_without_close_button()
    {
        using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        Application.version = "1.4.0";
        // Both entries are newer than 1.4.0. The Hard entry makes the prompt forced, yet the texts
        // shown come from the 1.5.0 group, whose own type is Soft.
        var setup = Build(host, "2.0.0:Hard,1.5.0:Soft", UpdatePopUpType.WithoutIcon);
        setup.Groups["1.5.0"].title = "New boats";
        setup.Groups["1.5.0"].message = "Update now";

        // Steps of 2.9 and 0.2 seconds bracket the three-second wait before the check: nothing is
        // open at 2.9, and the popup is open at 3.1.
        host.StepSeconds(2.9f);
        Assert.False(setup.WithoutIcon.IsOpen);
        host.StepSeconds(0.2f);

        Assert.True(setup.WithoutIcon.IsOpen);
        Assert.False(setup.WithoutIcon.closeButtonVisible);
        Assert.Equal("New boats", setup.WithoutIcon.TitleText);
        Assert.Equal("Update now", setup.WithoutIcon.DescriptionText);
        Assert.False(setup.WithIcon.IsOpen);
        // The default of -1 tells a stored zero from a missing key, so the checker must really
        // have written the zero.
        Assert.Equal(0, Preferences.GetInt(Checker.IsUpdatedPopupShowedKey, -1));
        Assert.Equal(1, Preferences.GetInt(Checker.IsForcePopupShowedKey));
        Assert.Equal("1.4.0", Preferences.GetString(Checker.VersionKey));
    }

    [Fact]
    public void A_soft_entry_opens_the_optional_popup_with_its_close_button()
    {
        using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        Application.version = "1.4.0";
        var setup = Build(host, "1.5.0:Soft", UpdatePopUpType.WithIcon);
        host.StepSeconds(3.1f);
        Assert.True(setup.WithIcon.IsOpen);
        Assert.True(setup.WithIcon.closeButtonVisible);
        // The optional prompt sets this key to 1 as well, so it does not tell the two kinds of
        // prompt apart.
        Assert.Equal(1, Preferences.GetInt(Checker.IsForcePopupShowedKey));
    }

    [Fact]
    public void A_table_whose_only_newer_entry_is_hidden_opens_nothing_and_keeps_the_flags()
    {
        using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        Application.version = "1.4.0";
        var setup = Build(host, "1.5.0:Hidden", UpdatePopUpType.WithIcon);
        host.StepSeconds(3.1f);
        Assert.False(setup.WithIcon.IsOpen);
        Assert.False(setup.Child.IsOpen);
        // HasKey is used because a missing key would read as zero and could not be told from a
        // written one.
        Assert.False(Preferences.HasKey(Checker.IsForcePopupShowedKey));
        Assert.False(Preferences.HasKey(Checker.IsUpdatedPopupShowedKey));
        Assert.Equal(0, setup.Updated.Opened);
    }

    [Fact]
    public void The_default_table_opens_nothing_for_the_desktop_build_version()
    {
        using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        Assert.Equal("0.1.1", Application.version);
        var go = new GameObject("checker");
        var child = new GameObject("popup");
        child.transform.SetParent(go.transform);
        DefaultPopup popup = child.AddComponent<DefaultPopup>();
        // With neither a table set on the checker nor a remote manager in the scene, the checker
        // decides from its built-in table.
        Checker checker = go.AddComponent<Checker>();
        host.StepSeconds(3.1f);
        Assert.False(popup.IsOpen);
        // Reading the decision proves that the check ran and chose no prompt; a closed popup alone
        // would also fit a check that never happened.
        Assert.Equal(UpdatePrompt.None, checker.LastDecision!.Value.Prompt);
    }

    [Fact]
    public void Without_a_matching_container_the_checkers_own_child_popup_is_used()
    {
        using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        Application.version = "1.4.0";
        // Build registers containers for WithIcon and WithoutIcon only, so Native finds no match
        // and the checker falls back to the popup on its child object.
        var setup = Build(host, "1.5.0:Soft", UpdatePopUpType.Native);
        host.StepSeconds(3.1f);
        Assert.True(setup.Child.IsOpen);
        Assert.Same(setup.Child, setup.Checker.SelectedPopup);
    }

    [Fact]
    public void After_a_forced_prompt_and_an_update_the_updated_popup_shows_once()
    {
        // The first launch. Its host is disposed before the next is created, so only the
        // preferences in the data directory carry over.
        using (var first = EngineHost.Create(new EngineOptions { DataDirectory = _data }))
        {
            Application.version = "1.4.0";
            var setup = Build(first, "2.0.0:Hard", UpdatePopUpType.WithIcon);
            first.StepSeconds(3.1f);
            Assert.True(setup.WithIcon.IsOpen);
            Assert.Equal(0, setup.Updated.Opened);
        }

        using (var updated = EngineHost.Create(new EngineOptions { DataDirectory = _data }))
        {
            // The second launch runs the version that was asked for. The entry is no longer newer,
            // so no prompt opens, and the flag saved by the forced prompt leads to the updated
            // popup instead.
            Application.version = "2.0.0";
            var setup = Build(updated, "2.0.0:Hard", UpdatePopUpType.WithIcon);
            updated.StepSeconds(3.1f);
            Assert.Equal(1, setup.Updated.Opened);
            Assert.False(setup.WithIcon.IsOpen);
            Assert.Equal(1, Preferences.GetInt(Checker.IsUpdatedPopupShowedKey));
        }

        // The third launch repeats the second, but the flag saved there now keeps the updated
        // popup closed.
        using var later = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        Application.version = "2.0.0";
        var again = Build(later, "2.0.0:Hard", UpdatePopUpType.WithIcon);
        later.StepSeconds(3.1f);
        Assert.Equal(0, again.Updated.Opened);
    }

    [Fact]
    public void The_check_reads_the_version_table_of_the_remote_configuration()
    {
        using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        Application.version = "1.4.0";
        Remote(new Dictionary<string, AppVersionGroup>
        {
            ["3.0.0"] = new() { updateType = UpdateType.Soft, title = "Boats" },
            ["2.0.0"] = new() { updateType = UpdateType.Hard, title = "Engines" },
        });
        var (checker, popup) = CheckerWithOwnPopup();
        host.StepSeconds(3.1f);

        Assert.True(popup.IsOpen);
        Assert.False(popup.closeButtonVisible);
        Assert.Equal("Engines", popup.TitleText);
        Assert.Equal(UpdatePrompt.Forced, checker.LastDecision!.Value.Prompt);
        // Both entries are newer than 1.4.0, and the decision names 2.0.0 although 3.0.0 is higher
        // and comes first in the table.
        Assert.Equal("2.0.0", checker.LastDecision.Value.SelectedVersion);
    }

    [Fact]
    public void A_broken_remote_table_falls_back_to_the_built_in_one_with_a_log_line()
    {
        using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        // The built-in table asks 0.0.5 for a forced update to 0.1.0; the broken remote one would ask nothing.
        Application.version = "0.0.5";
        // The null group is what makes the table unusable.
        Remote(new Dictionary<string, AppVersionGroup> { ["0.0.9"] = null! });
        var (checker, popup) = CheckerWithOwnPopup();
        host.StepSeconds(3.1f);

        Assert.True(popup.IsOpen);
        Assert.Equal(UpdatePrompt.Forced, checker.LastDecision!.Value.Prompt);
        Assert.True(host.Log.Contains("using the built-in table", LogLevel.Warning));
    }

    [Fact]
    public void An_updated_popup_that_is_a_plain_game_popup_grows_in()
    {
        // This host exists only to leave a saved flag behind, as if an earlier launch had shown a
        // prompt.
        using (var first = EngineHost.Create(new EngineOptions { DataDirectory = _data }))
        {
            Preferences.SetInt(Checker.IsForcePopupShowedKey, 1);
            Preferences.Save();
        }

        using var host = EngineHost.Create(new EngineOptions { DataDirectory = _data });
        Application.version = "2.0.0";
        // The only entry equals the running version, so no update prompt competes with the updated
        // popup.
        Remote(new Dictionary<string, AppVersionGroup> { ["2.0.0"] = new() { updateType = UpdateType.Hard } });
        var (checker, _) = CheckerWithOwnPopup();
        var updatedObject = new GameObject("updated");
        var body = new GameObject("body");
        body.transform.SetParent(updatedObject.transform);
        // Starts inactive so that finding it active later proves the popup opened it.
        body.SetActive(false);
        var updated = updatedObject.AddComponent<UIPopup>();
        updated.jumpingContent = body;
        // The checker is already active here; assigning the popup this late works because it is
        // used only after the three-second wait.
        checker.updatedPopup = updated;

        // Covers the wait before the check, then the popup's own grow animation, plus a tenth of a
        // second to spare.
        host.StepSeconds(3.1f + updated.duration + 0.1f);
        Assert.True(updated.isOpened);
        Assert.True(body.activeSelf);
        Assert.True(Vector3.Distance(Vector3.One, body.transform.localScale) < 1e-3f);
    }

    /// <summary>
    /// Call this before stepping the host past the wait. Nothing links the manager to the checker;
    /// the checker finds the table by itself.
    /// </summary>
    private static void Remote(Dictionary<string, AppVersionGroup>? table)
    {
        var remote = new GameObject("remote").AddComponent<RemoteManager>();
        remote.KorvathRemoteConfig = new KorvathRemoteConfig { appVersions = table };
    }

    /// <summary>
    /// The root stays inactive until the child popup and the checker are both in place, so the
    /// checker never wakes without its popup.
    /// </summary>
    private static (Checker Checker, DefaultPopup Popup) CheckerWithOwnPopup()
    {
        var root = new GameObject("checker");
        root.SetActive(false);
        var child = new GameObject("own popup");
        child.transform.SetParent(root.transform);
        DefaultPopup popup = child.AddComponent<DefaultPopup>();
        Checker checker = root.AddComponent<Checker>();
        root.SetActive(true);
        return (checker, popup);
    }

    /// <summary>
    /// Gives every entry the same popup type, so one argument decides which container is used. The
    /// returned Groups hold the same objects as the checker's table, which lets a test still change
    /// titles after this call, as long as the check has not run. Versions in the table must be
    /// unique, since ToDictionary throws on a repeated key.
    /// </summary>
    private static Setup Build(EngineHost host, string table, UpdatePopUpType selectedType)
    {
        List<KeyValuePair<string, AppVersionGroup>> entries = AppVersionDecisionTests.Parse(table);
        foreach (var entry in entries)
            entry.Value.updatePopupType = selectedType;

        var root = new GameObject("checker");
        root.SetActive(false);
        DefaultPopup MakePopup(string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(root.transform);
            return go.AddComponent<DefaultPopup>();
        }
        DefaultPopup child = MakePopup("own popup");
        // Unlike the child popup, the container popups sit outside the root, so they can only be
        // reached through the containers.
        var withIcon = new GameObject("with icon").AddComponent<DefaultPopup>();
        var withoutIcon = new GameObject("without icon").AddComponent<DefaultPopup>();
        Checker checker = root.AddComponent<Checker>();
        checker.updatePopupContainers =
        [
            new UpdatePopupContainer { popup = withIcon, upType = UpdatePopUpType.WithIcon },
            new UpdatePopupContainer { popup = withoutIcon, upType = UpdatePopUpType.WithoutIcon },
        ];
        var updated = new GameObject("updated popup").AddComponent<CountingPopup>();
        updated.jumpingContent = new GameObject("updated body");
        checker.updatedPopup = updated;
        // Takes the place of the remote and built-in tables for this checker.
        checker.VersionTable = () => entries;
        root.SetActive(true);
        return new Setup(checker, child, withIcon, withoutIcon, updated, entries.ToDictionary(e => e.Key, e => e.Value));
    }

    private sealed record Setup(Checker Checker, DefaultPopup Child, DefaultPopup WithIcon, DefaultPopup WithoutIcon, CountingPopup Updated, Dictionary<string, AppVersionGroup> Groups);

    private sealed class CountingPopup : UIPopup
    {
        public int Opened { get; private set; }

        /// <summary>
        /// Only counts and does not call the base method, so no animation runs and a repeated
        /// opening would show up as a higher number.
        /// </summary>
        public override void Open() => Opened++;
    }
}
