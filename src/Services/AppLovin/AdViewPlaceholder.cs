using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Services.Common;

namespace Korvath.Services.AppLovin;

/// <summary>
/// A banner or MREC of the desktop stand-in: a labelled placeholder box at its screen position on a strip of
/// its background colour. It is hidden until shown.
/// </summary>
public sealed class AdViewPlaceholder : Behaviour
{
    private readonly Dictionary<string, string?> _extraParameters = new(StringComparer.Ordinal);
    private Image _background = null!;
    private RectTransform _box = null!;

    public string AdUnitId { get; private set; } = "";

    /// <summary>True for an MREC, false for a banner.</summary>
    public bool IsMRec { get; private set; }

    public MaxAdViewPosition Position { get; private set; }

    /// <summary>The load finished with an ad.</summary>
    public bool IsLoaded { get; internal set; }

    public bool IsVisible => _box.gameObject.activeSelf;

    public Color BackgroundColor => _background.color;

    public IReadOnlyDictionary<string, string?> ExtraParameters => _extraParameters;

    /// <summary>The placeholder box; a press on it counts as a click on the ad.</summary>
    public Button Box { get; private set; } = null!;

    internal static AdViewPlaceholder Create(string adUnitId, bool mrec, MaxAdViewPosition position, Action onClicked)
    {
        var canvas = StandInUi.Canvas(mrec ? "StandInMRec" : "StandInBanner", StandInUi.SortingOrder - 10);
        var view = canvas.gameObject.AddComponent<AdViewPlaceholder>();
        view.AdUnitId = adUnitId;
        view.IsMRec = mrec;
        view.Position = position;
        Vector2 size = mrec ? new Vector2(600f, 500f) : new Vector2(1080f, 160f);
        Vector2 anchor = position switch
        {
            MaxAdViewPosition.TopCenter => new Vector2(0.5f, 1f),
            MaxAdViewPosition.Centered => new Vector2(0.5f),
            _ => new Vector2(0.5f, 0f),
        };
        float offset = position switch
        {
            MaxAdViewPosition.TopCenter => -size.Y / 2f,
            MaxAdViewPosition.Centered => 0f,
            _ => size.Y / 2f,
        };
        view._box = StandInUi.Rect("Strip", canvas, anchor, new Vector2(0f, offset), new Vector2(1080f, size.Y));
        view._background = StandInUi.Image(view._box, Color.white);
        var inner = StandInUi.Rect("Ad", view._box, new Vector2(0.5f), Vector2.Zero, size - new Vector2(20f, 20f));
        view.Box = inner.gameObject.AddComponent<Button>();
        view.Box.targetGraphic = StandInUi.Image(inner, new Color(0.35f, 0.35f, 0.4f, 1f));
        view.Box.onClick.AddListener(onClicked);
        StandInUi.Label("Label", inner, new Vector2(0.5f), Vector2.Zero, size, mrec ? "MREC" : "Banner", 48f);
        view._box.gameObject.SetActive(false);
        return view;
    }

    internal void SetVisible(bool visible) => _box.gameObject.SetActive(visible);

    internal void SetBackground(Color color) => _background.color = color;

    internal void SetExtraParameter(string key, string? value) => _extraParameters[key] = value;
}
