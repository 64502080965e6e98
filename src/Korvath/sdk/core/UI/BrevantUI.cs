using BrevantSDK.Core.Modules;
using BrevantSDK.Core.Utilities;
using System.Numerics;
using Korvath.Engine;

namespace BrevantSDK.UI;

/// <summary>
/// The SDK's own screen layer above the game's UI: a persistent "BrevantUI" object holding the offline
/// view and the native dialogs (force update, compliance notices, alerts). It is made from the template
/// registered as the prefab "BrevantUI", or built in code with a default offline view when the product
/// registers none. Dialogs are kept as a model (<see cref="CurrentDialog"/>) and drawn by
/// <see cref="Presenter"/> when a UI build provides one.
/// </summary>
public class BrevantUI : MonoSingleton<BrevantUI>
{
    public const string TemplateName = "BrevantUI";

    /// <summary>Draw order of the layer's canvas: above every canvas of the game.</summary>
    public const int CanvasSortingOrder = 1000;

    private static BrevantUI? _instance;
    private readonly List<OverlayDialog> _shownDialogs = [];
    private GameObject? _canvas;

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
            GameObject copy;
            if (template != null)
            {
                copy = EngineObject.Instantiate(template);
            }
            else
            {
                copy = new GameObject(TemplateName);
                var view = new GameObject(nameof(OfflineView));
                view.transform.SetParent(copy.transform, false);
                view.AddComponent<OfflineView>();
            }
            copy.name = TemplateName;
            _instance = copy.GetComponent<BrevantUI>() ?? copy.AddComponent<BrevantUI>();
            return _instance;
        }
    }

    /// <summary>Draws the dialogs; null draws nothing (the model and its log line remain).</summary>
    public static IOverlayPresenter? Presenter { get; set; }

    /// <summary>The current offline view, or null.</summary>
    public OfflineView? OfflineView { get; set; }

    /// <summary>The layer's canvas object.</summary>
    public GameObject? Canvas => _canvas;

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
        Transform? found = transform.Find("Canvas");
        if (found is null)
        {
            _canvas = new GameObject("Canvas");
            _canvas.transform.SetParent(transform, false);
        }
        else
        {
            _canvas = found.gameObject;
        }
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
        Presenter?.Hide(top);
    }
}
