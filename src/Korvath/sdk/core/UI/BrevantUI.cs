using BrevantSDK.Core.Modules;
using BrevantSDK.Core.Utilities;
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace BrevantSDK.UI;

/// <summary>
/// The SDK's own screen layer above the game's UI: a persistent "BrevantUI" object with an overlay canvas
/// (sorting order 1000) holding the offline view and the native dialogs (force update, compliance
/// notices, alerts). It is made from the template registered as the prefab "BrevantUI", or built in code
/// with a default offline view when the product registers none. Each dialog is drawn as a panel on the
/// canvas and kept in <see cref="OpenDialogs"/>; <see cref="Presenter"/> may draw them elsewhere too.
/// </summary>
public class BrevantUI : MonoSingleton<BrevantUI>
{
    public const string TemplateName = "BrevantUI";

    /// <summary>Draw order of the layer's canvas: above every canvas of the game.</summary>
    public const int CanvasSortingOrder = 1000;

    private static BrevantUI? _instance;
    private readonly List<OverlayDialog> _shownDialogs = [];
    private readonly List<GameObject> _dialogViews = [];
    private Canvas? _canvas;
    private CanvasScaler? _scaler;

    /// <summary>The layer: found in the loaded scenes, or made from its template once.</summary>
    public static new BrevantUI? Instance
    {
        get
        {
            if (_instance != null)
                return _instance;
            _instance = EngineObject.FindFirstObjectByType<BrevantUI>();
            if (_instance != null)
                return _instance;
            GameObject? template = Prefabs.Get(TemplateName);
            GameObject copy = template != null ? EngineObject.Instantiate(template) : new GameObject(TemplateName);
            copy.name = TemplateName;
            BrevantUI layer = copy.GetComponent<BrevantUI>() ?? copy.AddComponent<BrevantUI>();
            _instance = layer;
            if (layer.OfflineView == null && layer._canvas != null)
                layer.OfflineView = OfflineView.CreateDefault(layer._canvas.transform);
            return _instance;
        }
    }

    /// <summary>Draws the dialogs; null draws nothing (the model and its log line remain).</summary>
    public static IOverlayPresenter? Presenter { get; set; }

    [StaticReset]
    private static void ResetStatics()
    {
        _instance = null;
        Presenter = null;
    }

    /// <summary>The current offline view, or null.</summary>
    public OfflineView? OfflineView { get; set; }

    /// <summary>The layer's overlay canvas.</summary>
    public Canvas? Canvas => _canvas;

    /// <summary>The canvas's scaler.</summary>
    public CanvasScaler? Scaler => _scaler;

    /// <summary>The dialog on top, or null.</summary>
    public OverlayDialog? CurrentDialog => _shownDialogs.Count == 0 ? null : _shownDialogs[^1];

    /// <summary>The dialogs open on the layer, oldest first.</summary>
    public IReadOnlyList<OverlayDialog> OpenDialogs => _shownDialogs;

    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad, -100)]
    internal static void ResetForNewRun()
    {
        _instance = null;
        Presenter = null;
    }

    protected override void Awake()
    {
        base.Awake();
        if (_instance == null)
            _instance = this;
        Init();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    public void Init()
    {
        Canvas? found = GetComponentInChildren<Canvas>(true);
        if (found == null)
        {
            var go = new GameObject("Canvas");
            go.transform.SetParent(transform, false);
            RectTransform.Of(go);
            _canvas = go.AddComponent<Canvas>();
            _canvas.renderMode = RenderMode.ScreenSpaceOverlay;
            _scaler = go.AddComponent<CanvasScaler>();
            _scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        }
        else
        {
            _canvas = found;
            _scaler = found.GetComponent<CanvasScaler>();
        }
        _canvas.sortingOrder = CanvasSortingOrder;
        OfflineView = GetComponentInChildren<OfflineView>(true);
    }

    public void RegisterViews(ViewRegistration[]? registrations)
    {
        if (registrations is null)
            return;
        foreach (var registration in registrations)
            if (registration?.ViewClassType == typeof(OfflineView))
                RegisterView<OfflineView>(registration);
    }

    public void RegisterView<T>(ViewRegistration registration)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(registration);
        if (registration.Template == null)
        {
            BrevantLogger.LogWarning("ViewClassType Prefab is null");
            return;
        }
        if (registration.ViewClassType != typeof(T))
            return;
        Transform parent = OfflineView != null && OfflineView.transform.parent is { } p ? p : transform;
        GameObject copy = EngineObject.Instantiate(registration.Template);
        copy.transform.SetParent(parent, false);
        T? view = copy.GetComponent<T>();
        if (view is null)
            return;
        view.transform.position = Vector3.Zero;
        if (view is OfflineView offline)
        {
            if (OfflineView != null)
                EngineObject.Destroy(OfflineView.gameObject);
            OfflineView = offline;
        }
    }

    /// <summary>Puts a dialog on top of the layer.</summary>
    public void ShowDialog(OverlayDialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        _shownDialogs.Add(dialog);
        _dialogViews.Add(BuildDialogView(dialog));
        BrevantLogger.Log("Overlay dialog shown: " + dialog.Kind + " \"" + dialog.Title + "\"");
        Presenter?.Show(dialog);
    }

    /// <summary>Takes the top dialog away (its button was pressed).</summary>
    public void CloseCurrentDialog()
    {
        if (_shownDialogs.Count == 0)
            return;
        OverlayDialog top = _shownDialogs[^1];
        _shownDialogs.RemoveAt(_shownDialogs.Count - 1);
        GameObject view = _dialogViews[^1];
        _dialogViews.RemoveAt(_dialogViews.Count - 1);
        if (view != null)
            EngineObject.Destroy(view);
        Presenter?.Hide(top);
    }

    /// <summary>The panel of one dialog on the canvas: a dimmed backdrop, a card with the texts, and a button unless it is a forced update.</summary>
    private GameObject BuildDialogView(OverlayDialog dialog)
    {
        Transform parent = _canvas != null ? _canvas.transform : transform;
        RectTransform root = UiBuild.Stretched("Dialog " + dialog.Kind, parent);
        UiBuild.Backdrop(root, new Color(0f, 0f, 0f, 0.6f));
        RectTransform card = UiBuild.Box("Card", root, new Vector2(0.5f, 0.5f), new Vector2(920f, 900f));
        UiBuild.Backdrop(card, new Color(0.12f, 0.12f, 0.16f, 1f));
        UiBuild.Label("Title", card, new Vector2(0.5f, 0.88f), new Vector2(860f, 100f), 56f, dialog.Title);
        UiBuild.Label("Content", card, new Vector2(0.5f, 0.58f), new Vector2(860f, 420f), 38f, dialog.Content);
        if (dialog.PrivacyPolicyUrl.Length > 0)
            UiBuild.TextButton("PrivacyPolicy", card, new Vector2(0.27f, 0.3f), Or(dialog.PrivacyPolicyText, "Privacy"), () => Application.OpenURL(dialog.PrivacyPolicyUrl));
        if (dialog.TermsOfServiceUrl.Length > 0)
            UiBuild.TextButton("TermsOfService", card, new Vector2(0.73f, 0.3f), Or(dialog.TermsOfServiceText, "Terms"), () => Application.OpenURL(dialog.TermsOfServiceUrl));
        // A forced update has no way out: the game may not go on with this version.
        if (dialog.Kind != OverlayDialogKind.ForceUpdate && dialog.Kind != OverlayDialogKind.Loading)
            UiBuild.TextButton("Action", card, new Vector2(0.5f, 0.1f), Or(dialog.ButtonTitle, "OK"), CloseCurrentDialog);
        return root.gameObject;
    }

    private static string Or(string text, string fallback) => string.IsNullOrEmpty(text) ? fallback : text;
}
