/*
 * Exercises the overlay layer BrevantUI and what is shown on it: terms notices, alerts, forced
 * updates and the offline view with its guard, OfflinePlay. Every test first brings the SDK up
 * through OfflineRun and then acts on the running layer. Results are read either from the dialog
 * records of the layer or from the objects drawn under its canvas. Where objects are removed or
 * replaced, the host is stepped once before the check. The guard tests swap the static
 * reachability probe for CountingProbe after start-up, so that they control the answer.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.DataModels.Compliances;
using BrevantSDK.Core.DataModels.ResponsePayloads;
using BrevantSDK.Core.Modules;
using BrevantSDK.UI;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace Korvath.Tests.Sdk.Core;

public class ComplianceAndOverlayTests
{
    /// <summary>
    /// Initialises the SDK and steps the host until the initialised count rises, failing the test
    /// if that does not happen within the limit of 60. The caller owns the returned run and
    /// disposes it.
    /// </summary>
    private static SdkRun OfflineRun(TempFolder folder)
    {
        var run = new SdkRun(folder.Path);
        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 60));
        return run;
    }

    [Fact]
    public void An_offline_start_shows_no_notice_and_a_forced_terms_notice_then_shows_nothing_either()
    {
        // Declared before the run because using declarations are disposed in reverse order: the
        // run ends first, and only then does the folder it works in go away.
        using var folder = new TempFolder();
        using var run = OfflineRun(folder);

        Brevant.ShowTermsOfServicePopup(true);

        // Forcing can't conjure up a notice: after this start there are no terms to show, so the
        // list stays empty even though true was passed. The next test supplies the terms by hand
        // and gets its dialogs.
        Assert.Empty(BrevantUI.Instance!.OpenDialogs);
    }

    [Fact]
    public void Forcing_a_terms_notice_that_is_not_required_shows_it_now_and_from_then_on()
    {
        using var folder = new TempFolder();
        using var run = OfflineRun(folder);
        var response = OpenResponse.New();
        // The texts are present but the notice is not required, so only the force flag can make a
        // difference to whether it opens.
        response.compliance = new ComplianceGroup { tos = new BaseComplianceData { isRequired = false, title = "Terms", content = "Read these" } };
        var handler = new BrevantComplianceHandler(response);

        handler.ShowTermsOfServicePopup(false);
        Assert.Empty(BrevantUI.Instance!.OpenDialogs);

        // The forced call has two effects: it opens the notice now, and the handler remembers it.
        // The following call passes false, as the one that opened nothing did, but this time it
        // opens a second dialog, hence the count of 2.
        handler.ShowTermsOfServicePopup(true);
        handler.ShowTermsOfServicePopup(false);

        Assert.Equal(2, BrevantUI.Instance.OpenDialogs.Count);
        Assert.All(BrevantUI.Instance.OpenDialogs, d => Assert.Equal((OverlayDialogKind.Content, "Terms", "Read these"), (d.Kind, d.Title, d.Content)));
    }

    [Fact]
    public void A_forced_update_with_empty_texts_shows_the_default_title_and_message()
    {
        using var folder = new TempFolder();
        using var run = OfflineRun(folder);

        Brevant.ShowForceUpdate("", "");

        // The two empty arguments are replaced by the default texts, while the remaining text
        // fields stay empty. The expected dialog is a new object, so the comparison goes by value.
        Assert.Equal(
            new OverlayDialog(OverlayDialogKind.ForceUpdate, "Update Available", "Please update your app from the store.", "", "", "", "", ""),
            BrevantUI.Instance!.CurrentDialog);
    }

    [Fact]
    public void A_dialog_is_drawn_on_the_overlay_canvas_and_its_button_closes_it()
    {
        using var folder = new TempFolder();
        using var run = OfflineRun(folder);

        Brevant.ShowAlert("Heads up", "Something happened");
        BrevantUI layer = BrevantUI.Instance!;
        // The view is found by name, "Dialog " followed by the dialog kind, and its parts by their
        // path below "Card". Renaming any of these objects breaks the lookups here and in the
        // forced update test.
        Transform view = layer.Canvas!.transform.Find("Dialog Alert")!;
        Assert.NotNull(view);
        Assert.Equal("Heads up", view.Find("Card/Title")!.GetComponent<Text>()!.text);
        Assert.Equal("Something happened", view.Find("Card/Content")!.GetComponent<Text>()!.text);

        view.Find("Card/Action")!.GetComponent<Button>()!.onClick.Invoke();
        // The click is followed by one frame before the checks, so the test promises that record
        // and view are gone after a step, not within the click itself.
        run.Host.Step();

        Assert.Empty(layer.OpenDialogs);
        Assert.Null(layer.Canvas.transform.Find("Dialog Alert"));
    }

    [Fact]
    public void A_forced_update_dialog_has_no_way_to_close_it()
    {
        using var folder = new TempFolder();
        using var run = OfflineRun(folder);

        Brevant.ShowForceUpdate("New version", "Get it");

        Transform view = BrevantUI.Instance!.Canvas!.transform.Find("Dialog ForceUpdate")!;
        // This path leads to the closing button of an alert. Its absence is what keeps the player
        // from dismissing a forced update.
        Assert.Null(view.Find("Card/Action"));
    }

    [Fact]
    public void The_overlay_layer_is_made_once_with_a_canvas_above_the_game_and_an_offline_view()
    {
        using var folder = new TempFolder();
        using var run = OfflineRun(folder);

        BrevantUI first = BrevantUI.Instance!;
        BrevantUI second = BrevantUI.Instance!;

        Assert.Same(first, second);
        // Two equal references alone would not rule out a stray second layer in the scene, so the
        // objects themselves are counted as well.
        Assert.Single(EngineObject.FindObjectsByType<BrevantUI>());
        Assert.Equal("BrevantUI", first.gameObject.name);
        Canvas canvas = first.Canvas!;
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.renderMode);
        Assert.Equal(1000, canvas.sortingOrder);
        Assert.NotNull(first.Scaler);
        Assert.Same(first.transform, canvas.transform.parent);
        Assert.NotNull(first.OfflineView);
        Assert.False(first.OfflineView!.IsShown);
        // The text resolves to the same canvas, so the offline view is drawn on the overlay and
        // gets its sorting order of 1000.
        Assert.Same(canvas, first.OfflineView.txtTitle!.canvas);
    }

    [Fact]
    public void Registering_a_custom_offline_view_replaces_the_old_one_in_its_place()
    {
        using var folder = new TempFolder();
        using var run = OfflineRun(folder);
        BrevantUI layer = BrevantUI.Instance!;
        // The old view and its parent are remembered before the registration, because the layer's
        // property points to the replacement afterwards.
        OfflineView old = layer.OfflineView!;
        Transform parent = old.transform.parent!;
        GameObject template = Prefabs.CreateHidden("CustomOfflineView");
        template.AddComponent<OfflineView>();

        // Both entries name the same view type. The one without a template only causes a warning,
        // and the list goes on to the second, which does the replacing.
        layer.RegisterViews([new ViewRegistration { ViewClassType = typeof(OfflineView), Template = null }, new ViewRegistration { ViewClassType = typeof(OfflineView), Template = template }]);
        run.Host.Step();

        Assert.True(run.Host.Log.Contains("ViewClassType Prefab is null", LogLevel.Warning));
        Assert.NotSame(old, layer.OfflineView);
        // The reference itself is still set, since its transform was read above. The engine's own
        // == reports a destroyed object as null, which Assert.Null would not see.
        Assert.True(old == null);
        Assert.Same(parent, layer.OfflineView!.transform.parent);
    }

    [Fact]
    public void With_offline_play_allowed_the_guard_removes_itself_without_checking()
    {
        using var folder = new TempFolder();
        using var run = OfflineRun(folder);
        var probe = new CountingProbe(NetworkReachability.NotReachable);
        // Put in place only after start-up, so checks made while the SDK was starting are not in
        // the count.
        Application.ReachabilityProbe = probe;

        OfflinePlay guard = OfflinePlay.Instance!;
        guard.StartWith(new OfflinePlayConfig { IsOfflinePlayEnabled = true });
        run.Host.Step();

        // The guard is a destroyed engine object, equal to null only through the engine's ==
        // operator. The zero count below shows that it left without asking for reachability even
        // once.
        Assert.True(guard == null);
        Assert.Equal(0, probe.Calls);
    }

    [Fact]
    public void With_offline_play_off_an_offline_device_gets_the_notice_at_once_and_retry_keeps_it_while_offline()
    {
        using var folder = new TempFolder();
        using var run = OfflineRun(folder);
        // The start-up's own guard found offline play allowed (the default) and is gone.
        run.Host.Step();
        Application.ReachabilityProbe = new CountingProbe(NetworkReachability.NotReachable);
        var changes = new List<bool>();
        OfflinePlay.OnNetworkStatusChanged += changes.Add;
        try
        {
            // No frame is stepped between this call and the checks, so the first reachability
            // check and the notice both happen inside StartWith.
            OfflinePlay.Instance!.StartWith(new OfflinePlayConfig { IsOfflinePlayEnabled = false, Title = "NO CONNECTION", Message = "Check it" });

            OfflineView view = BrevantUI.Instance!.OfflineView!;
            Assert.True(view.IsShown);
            Assert.Equal(("NO CONNECTION", "Check it"), (view.txtTitle!.text, view.txtMessage!.text));
            // Exactly one report, with false for offline. The listener was added before the guard
            // started, or this first report would have been missed.
            Assert.Equal([false], changes);
            // The probe still answers NotReachable, so a retry must leave the notice up.
            view.OnTryAgainClick();
            Assert.True(view.IsShown);
        }
        finally
        {
            OfflinePlay.OnNetworkStatusChanged -= changes.Add;
        }
    }

    /// <summary>
    /// Gives the same answer every time and counts how often it was asked. The interlocked
    /// increment keeps the count right even if probes come from several threads.
    /// </summary>
    private sealed class CountingProbe(NetworkReachability answer) : IReachabilityProbe
    {
        private int _calls;

        public int Calls => _calls;

        public NetworkReachability Probe()
        {
            Interlocked.Increment(ref _calls);
            return answer;
        }
    }
}
