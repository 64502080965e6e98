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
    // Room for two full rewards in the air, made with the sender rather than during the first reward.
    private const int PooledFlights = 32;
    private readonly List<Step> _steps = new(PooledFlights + 4);
    private readonly Stack<SendRun> _freeSends = Prefilled<SendRun>(4);
    private readonly Stack<IconFlight> _freeFlights = Prefilled<IconFlight>(PooledFlights);
    private Coroutine? _driver;

    private UISettings Settings => _settings ??=
        (GameManager.Instance is { } game ? game.allSettings.uiSettings : null) ?? new UISettings();

    private static Stack<T> Prefilled<T>(int count)
        where T : new()
    {
        var stack = new Stack<T>(count);
        for (int i = 0; i < count; i++)
            stack.Push(new T());
        return stack;
    }

    // The icon pool holds a full reward before the first one flies: otherwise the first reward's icons, coming back
    // together, grow the pool's storage during play.
    protected override void Start()
    {
        if (Instance != this || prefab is null || !prefab)
            return;
        var icons = new Image[Math.Max(1, Settings.maxCurrencySendAmount)];
        for (int i = 0; i < icons.Length; i++)
            icons[i] = ObjectPools.CreateObject(prefab, transform);
        for (int i = 0; i < icons.Length; i++)
        {
            if (icons[i] && icons[i].TryGetComponent(out PoolObject? pooled))
                ObjectPools.DestroyObject(pooled);
        }
    }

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
        sender.BeginSend(group.currencyType, group.value / n + ShareBonus, n, target, startPos, scaleFactor, onComplete);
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
        sender.BeginFlight(icon, target.transform.position, d, type, 0f, null);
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

    // The flight pieces run by one long-lived routine in the order they were started, each from the frame
    // after its start, as routines of their own would be; finished ones go back to their pools.
    private void StartStep(Step step)
    {
        step.StartFrame = Time.frameCount;
        _steps.Add(step);
        if (_driver is null || !_driver.IsRunning)
            _driver = StartCoroutine(Drive());
    }

    private IEnumerator Drive()
    {
        while (true)
        {
            yield return null;
            int frame = Time.frameCount;
            int count = _steps.Count;
            // A completion callback may disable the sender, which empties the list.
            for (int i = 0; i < count && i < _steps.Count; i++)
            {
                Step step = _steps[i];
                if (!step.Done && step.StartFrame < frame)
                    step.Done = !step.Advance(this);
            }
            int w = 0;
            for (int i = 0; i < _steps.Count; i++)
            {
                Step step = _steps[i];
                if (!step.Done)
                    _steps[w++] = step;
                else
                    Release(step);
            }
            if (w < _steps.Count)
                _steps.RemoveRange(w, _steps.Count - w);
        }
    }

    private void Release(Step step)
    {
        step.Reset();
        if (step is IconFlight flight)
            _freeFlights.Push(flight);
        else if (step is SendRun send)
            _freeSends.Push(send);
    }

    // Disabling stops the flights where they are, as it stops every routine of the sender.
    protected override void OnDisable()
    {
        for (int i = 0; i < _steps.Count; i++)
            Release(_steps[i]);
        _steps.Clear();
        _driver = null;
    }

    private void BeginSend(CurrencyTypes type, float share, int n, Image target, Vector2 startPos, float scaleFactor, Action? onComplete)
    {
        SendRun send = _freeSends.Count > 0 ? _freeSends.Pop() : new SendRun();
        send.Type = type;
        send.Share = share;
        send.Count = n;
        send.Target = target;
        send.StartPos = startPos;
        send.ScaleFactor = scaleFactor;
        send.OnComplete = onComplete;
        send.End = target.transform.position;
        send.Total = Settings.currencySendDuration;
        send.Gap = Settings.delayBetweenCurrencies;
        send.Next = 0;
        StartStep(send);
        send.Launch(this);
    }

    private void BeginFlight(Image icon, Vector3 end, float duration, CurrencyTypes type, float share, Action? onComplete)
    {
        IconFlight flight = _freeFlights.Count > 0 ? _freeFlights.Pop() : new IconFlight();
        flight.Icon = icon;
        flight.End = end;
        flight.Duration = duration;
        flight.Type = type;
        flight.Share = share;
        flight.OnComplete = onComplete;
        Transform t = icon.transform;
        flight.Transform = t;
        flight.Start = t.position;
        Vector3 wobble = Rng.insideUnitSphere * maxOffset;
        wobble.Z = 0f;
        flight.Middle = (flight.Start + end) * 0.5f + wobble;
        flight.Elapsed = 0f;
        flight.Phase = 0;
        t.position = CalculateBezierPoint(0f, flight.Start, flight.Middle, end);
        StartStep(flight);
    }

    private abstract class Step
    {
        public int StartFrame;
        public bool Done;

        /// <summary>One frame's work; false once finished.</summary>
        public abstract bool Advance(UIToUICurrencySender sender);

        public virtual void Reset() => Done = false;
    }

    // Spawns the icons of one reward, one every gap of real time, the first at once.
    private sealed class SendRun : Step
    {
        public CurrencyTypes Type;
        public float Share;
        public int Count;
        public int Next;
        public Image? Target;
        public Vector2 StartPos;
        public float ScaleFactor;
        public Action? OnComplete;
        public Vector3 End;
        public float Total;
        public float Gap;
        private float _waitStart;

        // Spawns the next icon and starts the wait of one gap (the last icon waits one too).
        public void Launch(UIToUICurrencySender sender)
        {
            int i = Next++;
            Image icon = sender.SpawnIcon(Target!, StartPos, ScaleFactor);
            float d = Math.Max(0.01f, Total - Gap * i);
            Spin(icon.transform, d);
            bool last = i == Count - 1;
            sender.BeginFlight(icon, End, d, Type, Share, last ? OnComplete : null);
            _waitStart = Time.unscaledTime;
        }

        public override bool Advance(UIToUICurrencySender sender)
        {
            if (Time.unscaledTime - _waitStart < Gap - 1e-6)
                return true;
            if (Next >= Count)
                return false;
            Launch(sender);
            return true;
        }

        public override void Reset()
        {
            base.Reset();
            Target = null;
            OnComplete = null;
        }
    }

    // One icon along its curve; it credits its share the frame after it lands, then goes back to its pool.
    private sealed class IconFlight : Step
    {
        public Image? Icon;
        public Transform? Transform;
        public Vector3 Start;
        public Vector3 Middle;
        public Vector3 End;
        public float Duration;
        public float Elapsed;
        public CurrencyTypes Type;
        public float Share;
        public Action? OnComplete;
        public int Phase;

        public override bool Advance(UIToUICurrencySender sender)
        {
            Transform t = Transform!;
            if (Phase == 0)
            {
                Elapsed += Time.unscaledDeltaTime;
                if (Elapsed < Duration)
                {
                    t.position = CalculateBezierPoint(Elapsed / Duration, Start, Middle, End);
                    return true;
                }
                t.position = End;
                Phase = 1;
                return true;
            }
            Image icon = Icon!;
            Action? onComplete = OnComplete;
            if (Share > 0f)
                CurrencyManager.EarnCurrency(Type, Share);
            Tween.KillTarget(t);
            if (icon && icon.TryGetComponent(out PoolObject? pooled))
                ObjectPools.DestroyObject(pooled);
            onComplete?.Invoke();
            return false;
        }

        public override void Reset()
        {
            base.Reset();
            Icon = null;
            Transform = null;
            OnComplete = null;
        }
    }
}
