using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A HUD part (settings button, currency bars, level bar, side buttons) that the HUD hub fades in and out
/// by its <see cref="UIPartTypes"/> key. Parts start shown.
/// </summary>
public class UIPart : Behaviour, IOpenableUI, ICloseableUI
{
    public const float FadeDuration = 0.5f;

    public UIPartTypes uiPartTypes;
    public CanvasGroup? canvasGroup;
    private bool _isOpened = true;

    public bool IsOpened => _isOpened;

    /// <summary>Fades the part in or out; hiding stops interaction at once and touch catching when the fade ends.</summary>
    public void SetActivateWithFade(bool state)
    {
        if (state == _isOpened)
            return;
        _isOpened = state;
        CanvasGroup group = canvasGroup!;
        if (!state)
            group.interactable = false;
        Tween.KillTarget(group);
        group.TweenAlpha(state ? 1f : 0f, FadeDuration).OnComplete(() =>
        {
            group.interactable = state;
            group.blocksRaycasts = state;
        });
    }

    public void Open() => SetActivateWithFade(true);

    public void Close() => SetActivateWithFade(false);
}
