using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>
/// The toast panel: short messages that rise 85 units in a second and fade out, on real time so they also
/// play while the game is paused. Toasts overlap freely; each is a clone of the prototype text.
/// </summary>
public sealed class UITextFeedBacker : UIPanel
{
    public const float RiseDistance = 85f;
    public const float RiseDuration = 1f;
    public const float FadeDelay = 0.6f;
    public const float FadeDuration = 0.7f;
    public const float ScreenMargin = 5f;

    /// <summary>The prototype cloned for every toast; kept inactive.</summary>
    public Text? feedbackText;

    protected override void Awake() => GameUIManager.UITextFeedBacker = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GameUIManager.UITextFeedBacker, this))
            GameUIManager.UITextFeedBacker = null;
    }

    // Unlike other panels, the toast panel stays as the scene placed it.
    protected override void Start()
    {
    }

    /// <summary>Shows one toast at <paramref name="position"/> (world), or at the panel's own place.</summary>
    public Text? ShowFeedback(string text, Vector3? position, float maxFontSize)
    {
        if (feedbackText is null || !feedbackText)
        {
            Log.Warning("UITextFeedBacker: no toast prototype; \"" + text + "\" is not shown.", this);
            return null;
        }
        Transform parent = closingObj ? closingObj!.transform : transform;
        Text toast = Instantiate(feedbackText, parent);
        toast.gameObject.SetActive(true);
        toast.transform.position = position ?? parent.position;
        toast.enableAutoSizing = true;
        toast.fontSizeMax = maxFontSize;
        toast.text = text;
        if (toast.GetComponent<RectTransform>() is { } rect)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
            rect.ClampToScreen(ScreenMargin);
        }

        Transform moved = toast.transform;
        Vector3 start = moved.localPosition;
        var fadeTo = new Color(0.5f, 0.5f, 0.5f, 0f);
        GameObject go = toast.gameObject;
        Tween.Sequence()
            .Append(moved.TweenLocalMoveY(start.Y + RiseDistance, RiseDuration).SetEase(Ease.Linear))
            .Insert(FadeDelay, toast.TweenColor(fadeTo, FadeDuration).SetEase(Ease.InQuad))
            .SetUpdate(true)
            .OnComplete(() => Destroy(go));
        return toast;
    }
}
