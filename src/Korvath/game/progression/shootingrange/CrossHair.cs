/*
 * Animates the shooting range's crosshair and switches its drag controller on and off. Open
 * subscribes the shot pulse to the static shoot event and Close removes it, so the two belong in
 * pairs. The opening and closing tweens carry the rectangle as their target, which lets each one
 * stop the other, while the pulse is found by its id. The hit marker and the colour are
 * independent of this and change when a caller asks.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The range's crosshair on the level HUD: it opens by shrinking from 500 to 100 units, pulses on every shot,
/// shows a hit marker on every dummy hit and turns green while it is over a hittable dummy.
/// </summary>
[Serializable]
public class CrossHair
{
    /// <summary>
    /// Lets a new shot find and stop the pulse of the previous one; being a constant, it is shared
    /// by all instances.
    /// </summary>
    public const long ShotTweenId = 5417363024;
    public static readonly Vector2 OpenSize = new(100f, 100f);
    public static readonly Vector2 ClosedSize = new(500f, 500f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);

    public RectTransform? crossHairRect;
    public CanvasGroup? canvasGroup;
    public CrosshairMovementController? crosshairMovementController;
    public CanvasGroup? damageFeedBackCanvasGroup;
    public RectTransform? damageFeedBack;
    public List<Image> images = [];

    /// <summary>
    /// Run-time state, kept out of the serialized data; holding the delegate lets Close remove
    /// exactly what Open added.
    /// </summary>
    [NonSerialized]
    private Action? _onShoot;

    [NonSerialized]
    private bool _isOpened;

    public bool IsOpened => _isOpened;

    /// <summary>Whether the crosshair is green now.</summary>
    public bool IsGreen => images.Count > 0 && images[0] && images[0].color.g > 0.99f && images[0].color.r < 0.01f;

    public void Open()
    {
        _isOpened = true;
        if (crosshairMovementController)
        {
            // Close only disables the component, whereas canMove can also be cleared through
            // SetCrosshairMovement, so opening restores both.
            crosshairMovementController!.canMove = true;
            crosshairMovementController.enabled = true;
        }
        if (canvasGroup)
            canvasGroup!.TweenAlpha(1f, 0.5f);
        if (crossHairRect)
        {
            RectTransform rect = crossHairRect!;
            rect.gameObject.SetActive(true);
            // Stops a closing animation still under way, whose completion would deactivate the
            // object just shown.
            Tween.KillTarget(rect);
            rect.sizeDelta = ClosedSize;
            // A tween built from a getter and a setter does not know its object, so SetTarget is
            // what makes KillTarget find it.
            Tween.To(() => rect.sizeDelta, v => rect.sizeDelta = v, OpenSize, 1f).SetEase(Ease.OutQuart).SetTarget(rect);
        }
        ShootingController.OnShootingRangeShoot += _onShoot ??= AttackAnimation;
    }

    public void Close()
    {
        _isOpened = false;
        if (crosshairMovementController)
            crosshairMovementController!.enabled = false;
        if (canvasGroup)
            canvasGroup!.TweenAlpha(0f, 0.5f);
        if (crossHairRect)
        {
            RectTransform rect = crossHairRect!;
            Tween.KillTarget(rect);
            // The crosshair glides back to its anchor while it grows, so the next opening starts
            // from the centre position.
            rect.TweenAnchorPos(Vector2.Zero, 1f);
            rect.sizeDelta = OpenSize;
            // The object stays active until the growth ends, as hiding it earlier would cut the
            // animation off.
            Tween.To(() => rect.sizeDelta, v => rect.sizeDelta = v, ClosedSize, 1f).SetEase(Ease.InQuart).SetTarget(rect)
                .OnComplete(() => rect.gameObject.SetActive(false));
        }
        if (_onShoot is not null)
            ShootingController.OnShootingRangeShoot -= _onShoot;
    }

    private void AttackAnimation()
    {
        if (!crossHairRect)
            return;
        RectTransform rect = crossHairRect!;
        // A shot during a running pulse starts from the current size: at 130 units it grows to 150
        // and still settles at 100, so quick fire does not add up.
        Tween.Kill(ShotTweenId);
        Tween.Sequence()
            .Append(Tween.To(() => rect.sizeDelta, v => rect.sizeDelta = v, new Vector2(150f, 150f), 0.1f).SetEase(Ease.OutQuad))
            .Append(Tween.To(() => rect.sizeDelta, v => rect.sizeDelta = v, OpenSize, 0.1f).SetEase(Ease.InQuad))
            .SetId(ShotTweenId);
    }

    /// <summary>The hit marker pops in from 300 to 100 units and fades.</summary>
    public void PlayDamageFeedBack()
    {
        if (!damageFeedBack || !damageFeedBackCanvasGroup)
            return;
        RectTransform marker = damageFeedBack!;
        CanvasGroup group = damageFeedBackCanvasGroup!;
        marker.gameObject.SetActive(true);
        // Both the shrink and a pending fade of the previous hit are stopped, so they cannot hide
        // the new marker early.
        Tween.KillTarget(marker);
        Tween.KillTarget(group);
        group.TweenAlpha(1f, 0.1f);
        marker.sizeDelta = new Vector2(300f, 300f);
        // The marker shrinks for 0.35 s and then fades for 0.2 s, so it is gone about 0.55 s after
        // the hit.
        Tween.To(() => marker.sizeDelta, v => marker.sizeDelta = v, new Vector2(100f, 100f), 0.35f).SetEase(Ease.InQuart).SetTarget(marker)
            .OnComplete(() => group.TweenAlpha(0f, 0.2f));
    }

    public void SetGreenColor(bool value)
    {
        // Every image gets the same colour, which is why IsGreen can judge by the first one.
        Color color = value ? Green : Color.white;
        for (int i = 0; i < images.Count; i++)
            if (images[i])
                images[i].color = color;
    }
}
