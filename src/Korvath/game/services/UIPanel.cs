using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Base of the game's full-screen panels: fades its canvas group in and out on game (scaled) time and
/// starts closed at its first frame whatever the scene set. Its controls react only once it has faded in.
/// </summary>
public class UIPanel : Behaviour, IOpenableUI, ICloseableUI
{
    public bool isOpened;
    /// <summary>The content, active only while the panel is not completely closed.</summary>
    public GameObject? closingObj;
    public CanvasGroup? canvasGroup;
    /// <summary>Seconds of the fade in and out.</summary>
    public float fadeDuration = 1f;
    public Action? onOpen;
    public Action? onClose;

    /// <summary>Whether <paramref name="panel"/> is there and open.</summary>
    public static bool IsOpen(UIPanel? panel) => panel is not null && panel && panel.isOpened;

    protected override void Start() => CloseImmediately();

    /// <summary>Closes at once without a fade (running fades are not stopped).</summary>
    public virtual void CloseImmediately()
    {
        OnCompletelyClosed();
        isOpened = false;
        canvasGroup!.interactable = false;
        canvasGroup.alpha = 0f;
    }

    public virtual void Open()
    {
        if (isOpened)
            return;
        isOpened = true;
        int id = GetInstanceID();
        Tween.Kill(id);
        if (closingObj != null)
            closingObj.SetActive(true);
        onOpen?.Invoke();
        canvasGroup!.blocksRaycasts = true;
        canvasGroup.TweenAlpha(1f, fadeDuration).SetEase(Ease.Linear).SetId(id).OnComplete(OnCompletelyOpened);
    }

    /// <summary>The fade-in ended: the base makes the panel's controls interactable.</summary>
    public virtual void OnCompletelyOpened() => canvasGroup!.interactable = true;

    /// <summary>The fade-out ended: the base hides the content and stops catching touches.</summary>
    public virtual void OnCompletelyClosed()
    {
        if (closingObj != null)
            closingObj.SetActive(false);
        canvasGroup!.blocksRaycasts = false;
    }

    public virtual void Close()
    {
        if (!isOpened)
            return;
        isOpened = false;
        canvasGroup!.interactable = false;
        // A closing panel no longer takes touches: its fade runs on game time, and while the game is paused
        // (a popup under it waiting for its tap) it would cover the screen with nothing left to tap.
        canvasGroup.blocksRaycasts = false;
        onClose?.Invoke();
        // A running fade-in is not stopped first: both write the alpha and the later one wins each frame.
        canvasGroup.TweenAlpha(0f, fadeDuration).SetEase(Ease.Linear).SetId(GetInstanceID()).OnComplete(OnCompletelyClosed);
        SoundManager.Instance?.PlaySound(SoundType.ExitClick);
    }
}
