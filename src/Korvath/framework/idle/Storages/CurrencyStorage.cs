/*
 * Holds a pile of money bills as an output storage and, when something tries to take from it,
 * turns the whole pile into money instead of handing over a bill. StartUp trims a starting pile
 * and sets the total, which then grows through the add event. TakeLastItem starts the Collect
 * coroutine, which moves the bills into a working list and passes each live one with its share to
 * DisappearMoney. That fades the bill and starts SendMoneyToUI, whose icon credits the inventory
 * when it lands, so money can still be on its way after Collect has ended.
 */
using System.Collections;
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Haptics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.Managers;
using OlvoStudio.Pool;
using OlvoStudio.Poolings;

namespace OlvoStudio.ArcadeIdleSystem.Storages;

/// <summary>
/// A money pile: walking over it empties it within about <see cref="collectDuration"/>; every bill fades out
/// and sends one money icon to the money counter, which pays the bill's share into the kit's money on landing.
/// The shares add up to the pile's money exactly.
/// </summary>
public class CurrencyStorage : OutputStorage
{
    public bool launchWithParticle;
    public ParticleSystem? particleSystem;
    public GameObject? moneyUI;
    public bool isFirstMoney;
    public float spriteMoveDuration = 0.5f;
    public float spriteScaleSize = 2.7729f;
    public float spriteEndScale = 2f;
    public bool rotateUI;
    public Vector3 rotateVec;
    public float currencyDisappearDuration = 0.5f;
    public float vanishDuration = 0.4f;
    public float collectDuration = 0.5f;
    public int eachCurrencyValue = 5;
    /// <summary>
    /// When set, eachCurrencyValue replaces the bill's own value both in the starting total and for
    /// each bill added later.
    /// </summary>
    public bool useCustomValue;

    private int _totalMoneyInside;
    private Camera? _mainCamera;
    private RectTransform? _canvasRect;
    private Transform? _coinText;
    private RectTransform? _sampleRect;
    /// <summary>
    /// True from the start of a collection until its last bill has been handed out; TakeLastItem
    /// checks it so that two runs never share _working.
    /// </summary>
    private bool _collecting;
    private readonly List<ResourceItem> _working = [];
    private Action<ResourceItem>? _addMoneyInside;

    /// <summary>The money the pile holds.</summary>
    public int TotalMoneyInside => _totalMoneyInside;

    /// <summary>Whether a collection is running.</summary>
    public bool IsCollecting => _collecting;

    protected override void OnEnable()
    {
        // One delegate is kept and reused, and OnDisable removes it again; without that pairing,
        // re-enabling the pile would count each new bill twice.
        _addMoneyInside ??= AddMoneyInside;
        onAddItem += _addMoneyInside;
    }

    protected override void OnDisable()
    {
        if (_addMoneyInside is not null)
            onAddItem -= _addMoneyInside;
    }

    protected override void StartUp()
    {
        // A starting pile shrinks by one bill per unit of money already owned: with 10 bills and 3
        // money, 7 bills stay, while 10 or more money removes the whole pile.
        if (isFirstMoney)
        {
            int total = IdleInventory.TotalMoney;
            if (total <= 0 && PersistManager.Instance is { IsTutorialDone: true })
                return;
            if (total >= items.Count && total > 0)
            {
                Destroy(gameObject);
                return;
            }
            for (int i = 0; i < total && items.Count > 0; i++)
            {
                // Bills are taken from the list directly, so no take event is raised; the total is
                // computed further down and counts just the bills that remain.
                ResourceItem bill = items[^1];
                items.RemoveAt(items.Count - 1);
                if (bill != null)
                    Destroy(bill.gameObject);
            }
        }
        var menu = FindFirstObjectByType<MenuManager>();
        if (menu?.MainCanvas is { } canvas)
        {
            _canvasRect = canvas.GetComponent<RectTransform>();
            _coinText = menu.MoneyCurrencyBar?.icon?.transform ?? menu.MoneyCurrencyBar?.transform;
            var sample = new GameObject("Sample");
            sample.transform.SetParent(canvas.transform, false);
            _sampleRect = RectTransform.Of(sample);
        }
        _mainCamera = Camera.main;
        base.StartUp();
        // The base start-up only ever sets Empty, so a pile that already has bills needs its state
        // set here.
        if (items.Count > 0)
            currentState = State.Idle;
        // The first bill's value stands for the whole pile, so the bills present at start are
        // expected to be worth the same.
        int each = useCustomValue ? eachCurrencyValue : items.Count > 0 ? items[0].value : 0;
        // This assigns rather than adds, because bills added before start-up are in items as well
        // and would otherwise count twice.
        _totalMoneyInside = items.Count * each;
    }

    public void AddMoneyInside(ResourceItem item) => _totalMoneyInside += useCustomValue ? eachCurrencyValue : item.value;

    /// <summary>Never hands a bill over: a pile with bills starts its collection instead.</summary>
    public override ResourceItem? TakeLastItem(Transform? newParent, float jumpPower, float duration)
    {
        if (items.Count > 0 && !_collecting)
            StartCoroutine(Collect());
        return null;
    }

    private IEnumerator Collect()
    {
        if (items.Count == 0)
            yield break;
        _collecting = true;
        _working.Clear();
        _working.AddRange(items);
        int toPay = _totalMoneyInside;
        // Emptying the list now makes the take methods see no bills while these fade; _working
        // keeps the references until they are handed out.
        items.Clear();
        int n = _working.Count;
        if (launchWithParticle && particleSystem != null)
        {
            particleSystem.Emit(n);
            particleSystem.Play();
        }

        // A frame time of zero would break the divisions below, so the fixed step stands in for
        // it.
        float dt = Time.deltaTime > 0f ? Time.deltaTime : Time.fixedDeltaTime;
        int fps = (int)(1f / dt);
        // Roughly the number of frames in collectDuration, less two. At 0.02 s per frame and 0.5 s
        // that is 25 - 2 = 23, so 100 bills go 4 per frame, whereas 30 bills, fewer than the 50
        // frames in a second, go one per step.
        int k = (int)(1f / dt * collectDuration) - 2;
        bool onePerStep = fps > n || k == n - 1 || k <= 0;
        int perStep = onePerStep ? 1 : Math.Max(1, n / k);
        // The wait between single bills is what remains of collectDuration after half a fade and
        // one flight. With the default durations 0.5 - 0.2 - 0.5 is negative, so it clamps to zero
        // and the loop advances once per frame.
        float gap = Math.Max(0f, (collectDuration - vanishDuration * 0.5f - spriteMoveDuration) / n);
        // Integer division drops the remainder, which the bill at index 0 makes up: 10 money over
        // 3 bills pays 3, 3 and then 4.
        int share = n > 0 ? _totalMoneyInside / n : 0;

        int index = _working.Count - 1;
        while (index >= 0)
        {
            for (int s = 0; s < perStep && index >= 0; s++, index--)
            {
                ResourceItem bill = _working[index];
                // Walking from the end keeps the remaining indices valid while entries are
                // removed.
                _working.RemoveAt(index);
                if (bill == null)
                    continue;
                Haptics.Play(HapticPreset.LightImpact);
                int amount;
                if (toPay - share < 0 || index == 0)
                {
                    amount = toPay;
                    toPay = 0;
                }
                else
                {
                    amount = share;
                    toPay -= share;
                }
                DisappearMoney(bill, vanishDuration, amount);
            }
            if (onePerStep && gap > 0f)
                yield return new WaitForSeconds(gap);
            else
                yield return null;
        }
        _totalMoneyInside = 0;
        for (int i = 0; i < _working.Count; i++)
        {
            ResourceItem left = _working[i];
            if (left == null)
                continue;
            Tween.To(() => currencyDisappearDuration, left.SetModelPropertyBlockColor, 0f, vanishDuration).SetEase(Ease.OutQuart)
                .OnComplete(() => ResourceItem.ReleaseItem(left));
        }
        _working.Clear();
        _collecting = false;
    }

    /// <summary>Fades one bill and sends one money icon carrying <paramref name="amount"/>.</summary>
    public void DisappearMoney(ResourceItem bill, float duration, int amount)
    {
        float alpha = 1f;
        // The bill returns to its pool only once the fade completes, and the state is recomputed
        // then, so the pile can report its old state until that moment although items is already
        // empty.
        Tween.To(() => alpha, a =>
        {
            alpha = a;
            bill.SetModelPropertyBlockColor(a);
        }, duration, duration).SetEase(Ease.OutQuart).OnComplete(() =>
        {
            RecomputeAfterTake();
            ResourceItem.ReleaseItem(bill);
        });
        // The position is read now, before the bill is released, and the icon leaves halfway
        // through the fade: 0.2 s into a 0.4 s one.
        StartCoroutine(SendMoneyToUI(bill.transform.position, 1, amount, duration * 0.5f, earn: true));
    }

    /// <summary>Flies <paramref name="count"/> icons to the counter; with <paramref name="earn"/> each landing pays <paramref name="amount"/>.</summary>
    public IEnumerator SendMoneyToUI(Vector3 from, int count, int amount, float? delay, bool earn)
    {
        if (delay is float d && d > 0f)
            yield return new WaitForSeconds(d);
        // With a counter on screen nothing in the loop waits, so the icons all launch together;
        // since each landing pays the full amount, count 3 with amount 5 earns 15.
        for (int i = 0; i < count; i++)
        {
            if (moneyUI == null || _canvasRect == null || _coinText == null)
            {
                // No counter on screen: the money still arrives, after the flight's time.
                yield return new WaitForSeconds(spriteMoveDuration);
                if (earn)
                    IdleInventory.EarnMoney(amount);
                continue;
            }
            // The test for a PoolObject here mirrors the one at landing, so pooled icons go back
            // to their pool and plain copies are destroyed; keep the two in step.
            GameObject iconObject = moneyUI.GetComponent<PoolObject>() != null
                ? ObjectPools.CreateObject(moneyUI, _canvasRect.transform)!.gameObject
                : Instantiate(moneyUI, _canvasRect.transform);
            iconObject.SetActive(true);
            Transform icon = iconObject.transform;
            float angle = Rng.Range(0f, MathF.Tau);
            // The square root spreads icons evenly over a disc of radius 15 instead of crowding
            // its centre: a roll of 0.25 gives 7.5, half the radius, which encloses a quarter of
            // the area.
            float radius = 15f * MathF.Sqrt(Rng.Range(0f, 1f));
            RectTransform.Of(iconObject).anchoredPosition = CalculateUIMoneyTransform(from) + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            icon.localScale = new Vector3(spriteScaleSize);
            icon.TweenScale(new Vector3(spriteEndScale), spriteMoveDuration);
            if (rotateUI)
                icon.TweenRotate(rotateVec, spriteMoveDuration);
            // The counter's position is read once at launch, so an icon does not follow a counter
            // that moves during the flight.
            icon.TweenMove(_coinText.position, spriteMoveDuration).SetEase(Ease.Linear).OnComplete(() =>
            {
                if (earn)
                    IdleInventory.EarnMoney(amount);
                if (iconObject.GetComponent<PoolObject>() is { } pooled)
                    ObjectPools.DestroyObject(pooled);
                else
                    Destroy(iconObject);
            });
        }
    }

    /// <summary>The canvas position of a world point, as the spare rect's anchored position.</summary>
    public Vector2 CalculateUIMoneyTransform(Vector3 world)
    {
        // Without a canvas or camera the result is zero, the same as for a point in the middle of
        // the view.
        if (_canvasRect == null || _mainCamera == null)
            return Vector2.Zero;
        Vector3 viewport = _mainCamera.WorldToViewportPoint(world);
        Vector2 size = _canvasRect.rect.size;
        // Shifts the 0 to 1 viewport range so that zero is the canvas centre: on a canvas 1000
        // wide, 0.75 becomes 750 - 500 = 250.
        var position = new Vector2(size.X * viewport.X - size.X * 0.5f, size.Y * viewport.Y - size.Y * 0.5f);
        if (_sampleRect != null)
            _sampleRect.anchoredPosition = position;
        return position;
    }
}
