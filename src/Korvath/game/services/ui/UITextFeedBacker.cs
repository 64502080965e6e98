using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
/// <summary>The HUD toast: a text that rises 85 units in 1 s and fades out, on real time.</summary>
public sealed class UITextFeedBacker : Behaviour
{
    public const float RiseUnits = 85f;
    public const float Seconds = 1f;

    public Text? text;

    private static UITextFeedBacker? _instance;
    private Vector2 _home;

    /// <summary>The last text asked for (also without a toast in the scene).</summary>
    public static string? LastFeedback { get; private set; }

    protected override void Awake()
    {
        _instance = this;
        if (text)
        {
            _home = RectTransform.Of(text!.gameObject).anchoredPosition;
            text.gameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    [StaticReset]
    public static void ResetStatics()
    {
        _instance = null;
        LastFeedback = null;
    }

    /// <summary>Shows <paramref name="message"/> at <paramref name="position"/> or the toast's own place, at most <paramref name="maxFontSize"/> big.</summary>
    public static void ShowFeedback(string message, Vector2? position, float maxFontSize)
    {
        LastFeedback = message;
        Log.Info("Toast: " + message);
        if (_instance is not { } toast || !toast || toast.text is not { } label || !label)
            return;
        RectTransform rect = RectTransform.Of(label.gameObject);
        Transform t = rect.transform;
        Tween.KillTarget(t);
        Tween.KillTarget(label);
        label.text = message;
        label.fontSize = maxFontSize;
        UITweens.SetAlpha(label, 1f);
        Vector2 start = position ?? toast._home;
        rect.anchoredPosition = start;
        label.gameObject.SetActive(true);
        t.TweenLocalMoveY(t.localPosition.Y + RiseUnits, Seconds).SetUpdate(true);
        label.TweenAlpha(0f, Seconds).SetUpdate(true).OnComplete(() => label.gameObject.SetActive(false));
    }
}
