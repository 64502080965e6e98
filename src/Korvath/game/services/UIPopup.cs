using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Base of the game's dialogs: the body pops in by scaling from 0 to 1 and out again, over an optional
/// dimming overlay, on unscaled time so it works while the game is paused. A second open while opening (or
/// close while closing) does nothing; an open during closing takes over at once.
/// </summary>
public class UIPopup : Behaviour, IOpenableUI, ICloseableUI
{
    private const float DefaultOverlayAlpha = 0.5f;

    /// <summary>The body that scales.</summary>
    public GameObject? jumpingContent;
    public bool hasOverlay;
    public bool hasCanvasGroup;
    /// <summary>When set the overlay's full alpha is <see cref="fadeAmount"/>, otherwise 0.5.</summary>
    public bool manuelFadeAmount;
    public float fadeAmount;
    public Image? overlay;
    public CanvasGroup? canvasGroup;
    /// <summary>Seconds of the open and close animations.</summary>
    public float duration = 0.3f;
    /// <summary>While open, the overlay catches touches so nothing behind the popup can be touched.</summary>
    public bool lockInput;
    public bool isOpened;

    private float FullOverlayAlpha => manuelFadeAmount ? fadeAmount : DefaultOverlayAlpha;

    public virtual void Open()
    {
        if (isOpened)
            return;
        if (hasOverlay && overlay != null)
            overlay.raycastTarget = lockInput;
        if (hasCanvasGroup && canvasGroup != null)
            canvasGroup.blocksRaycasts = true;
        isOpened = true;

        Transform body = jumpingContent!.transform;
        Tween.KillTarget(body);
        jumpingContent.SetActive(true);
        body.localScale = Vector3.Zero;
        body.TweenScale(Vector3.One, duration).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(OnCompletelyOpened);

        if (hasOverlay && overlay != null)
        {
            Tween.KillTarget(overlay);
            overlay.gameObject.SetActive(true);
            UITweens.SetAlpha(overlay, 0f);
            overlay.TweenAlpha(FullOverlayAlpha, duration).SetUpdate(true);
        }
    }

    public virtual void Close()
    {
        if (!isOpened)
            return;
        if (hasOverlay && overlay != null)
            overlay.raycastTarget = !lockInput;
        if (hasCanvasGroup && canvasGroup != null)
            canvasGroup.blocksRaycasts = false;
        isOpened = false;

        Transform body = jumpingContent!.transform;
        Tween.KillTarget(body);
        body.localScale = Vector3.One;
        body.TweenScale(Vector3.Zero, duration).SetEase(Ease.InBack).SetUpdate(true).OnComplete(OnCompletelyClosed);

        if (hasOverlay && overlay != null)
        {
            Image dim = overlay;
            Tween.KillTarget(dim);
            UITweens.SetAlpha(dim, FullOverlayAlpha);
            dim.TweenAlpha(0f, duration).SetUpdate(true).OnComplete(() => dim.gameObject.SetActive(false));
            SoundManager.Instance?.PlaySound(SoundType.ExitClick);
        }
    }

    /// <summary>The body has finished growing. Empty in the base.</summary>
    public virtual void OnCompletelyOpened()
    {
    }

    /// <summary>The body has finished shrinking: the base hides it.</summary>
    public virtual void OnCompletelyClosed()
    {
        if (jumpingContent != null)
            jumpingContent.SetActive(false);
    }

    /// <summary>Stops the popup's own buttons until the next <see cref="Open"/> (when it has a canvas group).</summary>
    public void LockUiInput()
    {
        if (hasCanvasGroup && canvasGroup != null)
            canvasGroup.blocksRaycasts = false;
    }
}
