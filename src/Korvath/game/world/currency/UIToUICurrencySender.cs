using System.Collections;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.Pool;
using OlvoStudio.Poolings;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Flies a reward as up to fifteen icons along curved paths from a screen point to the HUD bar of its
/// currency, crediting the wallet one share per icon as each arrives (the value plus 0.001 per icon), and
/// runs the completion action with the last icon. Paths run on real time, so rewards arrive while the game
/// is paused. Without a visible bar the whole group is credited at once; an amount below one unit flies
/// one icon, so it is credited and completes like any other.
/// </summary>
public sealed class UIToUICurrencySender : Singleton<UIToUICurrencySender>
{
    /// <summary>Added to every icon's share.</summary>
    public const float ShareBonus = 0.001f;

    public Image? prefab;

    /// <summary>How far (canvas units) a path's middle point may stray from the straight line.</summary>
    public float maxOffset = 200f;

    public Canvas? canvas;

    private UISettings? _settings;
    private WaitForSecondsRealtime? _between;

    private UISettings Settings => _settings ??=
        (GameManager.Instance is { } game ? game.allSettings.uiSettings : null) ?? new UISettings();

    /// <summary>The icon flight of <paramref name="group"/> from <paramref name="startPos"/> (screen pixels); see the class summary.</summary>
    public static void SendCurrencies(CurrencyGroup? group, Vector2 startPos, float scaleFactor, Action? onComplete = null)
    {
        if (group is null)
            return;
        Image? target = GameUIManager.Instance is { } ui ? ui.GetActiveCurrencyBarIcon(group.currencyType) : null;
        UIToUICurrencySender? sender = Instance;
        if (target is null || !target || !target.gameObject.activeInHierarchy
            || sender is null || !sender.gameObject.activeInHierarchy || sender.prefab is null || !sender.prefab)
        {
            CurrencyManager.EarnCurrency(group);
            onComplete?.Invoke();
            return;
        }
        int n = IconCount(group.value, sender.Settings.maxCurrencySendAmount);
        if (n == 0)
        {
            CurrencyManager.EarnCurrency(group);
            onComplete?.Invoke();
            return;
        }
        sender.StartCoroutine(sender.Send(group.currencyType, group.value / n + ShareBonus, n, target, startPos, scaleFactor, onComplete));
    }

    /// <summary>
    /// One icon from <paramref name="startPos"/> (screen pixels) to the bar of <paramref name="type"/> that credits
    /// nothing: the trail of a pickup the wallet has already been credited with. Nothing without a visible bar.
    /// </summary>
    public static void SendTrail(CurrencyTypes type, Vector2 startPos, float scaleFactor)
    {
        Image? target = GameUIManager.Instance is { } ui ? ui.GetActiveCurrencyBarIcon(type) : null;
        if (target is null || !target || !target.gameObject.activeInHierarchy || Instance is not { } sender
            || !sender.gameObject.activeInHierarchy || sender.prefab is null || !sender.prefab)
            return;
        Image icon = sender.SpawnIcon(target, startPos, scaleFactor);
        float d = sender.Settings.currencySendDuration * 0.25f;
        Spin(icon.transform, d);
        sender.StartCoroutine(sender.Fly(icon, target.transform.position, d, type, 0f, null));
    }

    /// <summary>How many icons fly for <paramref name="value"/>: the whole units up to the cap, and one for a positive amount below one unit.</summary>
    public static int IconCount(float value, int max)
    {
        if (!(value > 0f))
            return 0;
        if (value > max)
            return Math.Max(1, max);
        return Math.Max(1, (int)MathF.Floor(value));
    }

    /// <summary>The quadratic Bezier point (1 − t)² p0 + 2 (1 − t) t p1 + t² p2.</summary>
    public static Vector3 CalculateBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    private IEnumerator Send(CurrencyTypes type, float share, int n, Image target, Vector2 startPos, float scaleFactor, Action? onComplete)
    {
        Vector3 end = target.transform.position;
        float total = Settings.currencySendDuration;
        float gap = Settings.delayBetweenCurrencies;
        WaitForSecondsRealtime between = _between ??= new WaitForSecondsRealtime(gap);
        for (int i = 0; i < n; i++)
        {
            Image icon = SpawnIcon(target, startPos, scaleFactor);
            float d = Math.Max(0.01f, total - gap * i);
            Spin(icon.transform, d);
            bool last = i == n - 1;
            StartCoroutine(Fly(icon, end, d, type, share, last ? onComplete : null));
            yield return between;
        }
    }

    // An icon from the pool that takes the target icon's size and sprite, placed at the start point.
    private Image SpawnIcon(Image target, Vector2 startPos, float scaleFactor)
    {
        Image icon = ObjectPools.CreateObject(prefab!, target.transform);
        Transform t = icon.transform;
        t.localScale = new Vector3(scaleFactor, scaleFactor, 1f);
        RectTransform rect = RectTransform.Of(icon.gameObject);
        rect.StretchToParent();
        t.SetParent(transform, worldPositionStays: true);
        // Stretched anchors would follow the new parent, so the icon keeps the target icon's size explicitly.
        Vector2 size = RectTransform.Of(target.gameObject).rect.size;
        rect.anchorMin = new Vector2(0.5f, 0.5f);
        rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        t.position = new Vector3(startPos.X, startPos.Y, target.transform.position.Z);
        icon.sprite = target.sprite;
        return icon;
    }

    private static void Spin(Transform t, float duration)
    {
        t.TweenLocalRotate(new Vector3(0f, 0f, 360f), duration, RotateMode.FullTurn).SetEase(Ease.OutQuad);
        t.TweenScale(1f, duration).SetEase(Ease.OutQuart);
    }

    private IEnumerator Fly(Image icon, Vector3 end, float duration, CurrencyTypes type, float share, Action? onComplete)
    {
        Transform t = icon.transform;
        Vector3 start = t.position;
        Vector3 wobble = Rng.insideUnitSphere * maxOffset;
        wobble.Z = 0f;
        Vector3 middle = (start + end) * 0.5f + wobble;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            t.position = CalculateBezierPoint(elapsed / duration, start, middle, end);
            yield return null;
            elapsed += Time.unscaledDeltaTime;
        }
        t.position = end;
        yield return null;
        if (share > 0f)
            CurrencyManager.EarnCurrency(type, share);
        Tween.KillTarget(t);
        if (icon && icon.TryGetComponent(out PoolObject? pooled))
            ObjectPools.DestroyObject(pooled);
        onComplete?.Invoke();
    }
}
