/*
 * Gives the tutorial handlers three shared tools: an emission flash on a list of renderers, a
 * camera shot of a target and a screen arrow. The flash tweens a single colour and writes it to
 * each renderer through a property block, and the shot is handed to the camera manager together
 * with its callbacks. The arrow calls do nothing when no arrow is assigned.
 */
using _Game.Scripts.Scripts_Korvath.UI;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath.Tutorial;

/// <summary>Base of the tutorial's scene handlers: the handler's screen arrow and the emission flash of a step's renderers.</summary>
public class BaseTutorialHandler : Behaviour
{
    public const float CameraWaitSeconds = 1f;
    public const float CameraBlendSeconds = 0.75f;
    public const float NoZoomValue = 0.65f;

    public static readonly int EmissionColor = Shader.PropertyToID("_EmissionColor");

    private static readonly Color Dark = new(0f, 0f, 0f, 1f);
    private static readonly Color Lit = new(0.7f, 0.7f, 0.7f, 1f);

    public UIArrowOnboarding? uiArrowOnboarding;

    private readonly MaterialPropertyBlock _block = new();

    /// <summary>Flashes the renderers' emission four times (0.35 s each way), ending dark.</summary>
    public void FlashObjects(List<Renderer>? renderers)
    {
        int id = GetInstanceID();
        // The instance ID names this handler's flash, so a new call ends the one in progress, even
        // when the new list is null or empty.
        Tween.Kill(id);
        if (renderers is null || renderers.Count == 0)
            return;
        Color current = Dark;
        // Four yoyo loops make two rises and two falls, 1.4 s in all. The kill callback writes the
        // dark colour, so a flash cut short does not leave its renderers lit.
        Tween.To(() => current, c =>
            {
                current = c;
                SetFlashEffect(renderers, _block, c);
            }, Lit, 0.35f)
            .SetLoops(4, LoopType.Yoyo)
            .SetEase(Ease.OutQuad)
            .SetId(id)
            .SetUpdate(true)
            .OnKill(() => SetFlashEffect(renderers, _block, Dark));
    }

    public static void SetFlashEffect(List<Renderer> renderers, MaterialPropertyBlock block, Color color)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            if (!r)
                continue;
            // Reading the renderer's own block first keeps its other overrides and replaces what
            // the shared block held from the previous renderer.
            r.GetPropertyBlock(block);
            block.SetColor(EmissionColor, color);
            r.SetPropertyBlock(block);
        }
    }

    /// <summary>A camera shot of <paramref name="target"/>: 1 s hold, the given blend, no zoom, back to the previous camera.</summary>
    protected static void LookAt(Transform? target, float blend, Action? onBlendFinished, Action? onComplete = null)
    {
        // Without a target or a camera manager both callbacks run at once and in order, so a step
        // that waits for them still goes on.
        if (target is null || !target || CameraManager.Instance is not { } cameras || !cameras)
        {
            onBlendFinished?.Invoke();
            onComplete?.Invoke();
            return;
        }
        cameras.LookTarget(target, CameraWaitSeconds, blend, false, NoZoomValue, onBlendFinished, onComplete, true);
    }

    protected void ShowArrow(Transform? target, float yOffset)
    {
        if (uiArrowOnboarding)
            uiArrowOnboarding!.SetArrow(true, target, yOffset);
    }

    public void HideArrow()
    {
        // Hands the arrow its own target and offset back, so only the visibility changes.
        if (uiArrowOnboarding)
            uiArrowOnboarding!.SetArrow(false, uiArrowOnboarding.target, uiArrowOnboarding.arrowYOffset);
    }
}
