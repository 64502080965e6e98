using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Services.Common;

namespace Korvath.Services.AppLovin;

/// <summary>
/// The full-screen ad of the desktop stand-in: a dark panel saying "Ad" with a countdown in real time (the
/// game is usually paused by then), and a close button once the countdown ran out. A rewarded ad earns its
/// reward only when it is closed after the countdown; closing it earlier (the back key) is a dismissal.
/// </summary>
public sealed class AdPanel : Behaviour
{
    private Action<bool>? _onClosed;
    private Action? _onClicked;
    private int _shownSeconds = -1;
    private bool _closed;

    /// <summary>True for a rewarded ad, false for an interstitial.</summary>
    public bool IsRewarded { get; private set; }

    public string AdUnitId { get; private set; } = "";

    /// <summary>Seconds of the countdown left (real time).</summary>
    public float Remaining { get; private set; }

    /// <summary>The countdown ran out: the close button is there and a rewarded ad has earned its reward.</summary>
    public bool IsWatchedToEnd => Remaining <= 0f;

    public Text Countdown { get; private set; } = null!;

    /// <summary>Shown once the countdown ran out.</summary>
    public Button CloseButton { get; private set; } = null!;

    /// <summary>The ad's body: a press on it counts as a click on the ad.</summary>
    public Button Body { get; private set; } = null!;

    internal static AdPanel Create(bool rewarded, string adUnitId, float seconds, Action<bool> onClosed, Action onClicked)
    {
        var canvas = StandInUi.Canvas(rewarded ? "StandInRewardedAd" : "StandInInterstitialAd");
        var panel = canvas.gameObject.AddComponent<AdPanel>();
        panel.IsRewarded = rewarded;
        panel.AdUnitId = adUnitId;
        panel.Remaining = Math.Max(0f, seconds);
        panel._onClosed = onClosed;
        panel._onClicked = onClicked;

        var back = StandInUi.Stretch("Backdrop", canvas);
        StandInUi.Image(back, new Color(0.05f, 0.05f, 0.08f, 0.97f));
        var body = StandInUi.Rect("Body", back, new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 1200f));
        panel.Body = body.gameObject.AddComponent<Button>();
        panel.Body.targetGraphic = StandInUi.Image(body, new Color(0.2f, 0.22f, 0.3f, 1f));
        panel.Body.onClick.AddListener(panel.Click);
        StandInUi.Label("Title", body, new Vector2(0.5f), new Vector2(0f, 200f), new Vector2(800f, 200f), "Ad", 160f);
        StandInUi.Label("Kind", body, new Vector2(0.5f), new Vector2(0f, -20f), new Vector2(800f, 100f),
            rewarded ? "Watch to the end to earn the reward" : "Advertisement", 44f);
        panel.Countdown = StandInUi.Label("Countdown", back, new Vector2(1f, 1f), new Vector2(-120f, -120f), new Vector2(160f, 120f), "", 64f);
        panel.CloseButton = StandInUi.Button("Close", back, new Vector2(1f, 1f), new Vector2(-120f, -120f), new Vector2(140f, 140f),
            "X", new Color(0.9f, 0.9f, 0.9f, 1f), panel.Close);
        panel.Refresh();
        return panel;
    }

    /// <summary>Closes the ad: after the countdown a full view, before it a dismissal.</summary>
    public void Close()
    {
        if (_closed)
            return;
        _closed = true;
        bool watched = IsWatchedToEnd;
        EngineObject.Destroy(gameObject);
        _onClosed?.Invoke(watched);
    }

    private void Click() => _onClicked?.Invoke();

    protected override void Update()
    {
        if (_closed)
            return;
        if (Remaining > 0f)
        {
            Remaining = Math.Max(0f, Remaining - Time.unscaledDeltaTime);
            Refresh();
        }
        // The back key of the phone; Escape on the desktop.
        if (Input.GetKeyDown(KeyCode.Escape))
            Close();
    }

    private void Refresh()
    {
        int seconds = (int)MathF.Ceiling(Remaining);
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        Countdown.text = seconds > 0 ? seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        Countdown.gameObject.SetActive(seconds > 0);
        CloseButton.gameObject.SetActive(seconds <= 0);
    }
}
