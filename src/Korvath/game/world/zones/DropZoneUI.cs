/*
 * Builds one counter per currency under a shared root and drives them. Init must run before the
 * count methods have an effect, since they look counters up by currency in dropZoneUIMap and
 * ignore a currency without one. Open, Close and StartShake scale the root, while OpenOneCurrency
 * and CloseOneCurrency show or hide a single counter and leave the root alone.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.DropZones;

/// <summary>The counters above a zone, one per currency: paid over asked, and a shake when the player cannot pay.</summary>
public class DropZoneUI : Behaviour, IOpenable, ICloseable
{
    public Transform? parent;
    public DropZoneUIContainer? lootContainer;
    public Vector3 uiScale = Vector3.One;
    public readonly Dictionary<CurrencyTypes, DropZoneUIContainer> dropZoneUIMap = [];

    private bool _isShaking;
    private bool _shakeLock;
    /// <summary>
    /// Starts true, so OpenOneCurrency does nothing until CloseOneCurrency has run. The one flag
    /// serves all currencies.
    /// </summary>
    private bool _isOneCurrencyOpened = true;
    private readonly List<Transform> _scratch = [];

    /// <summary>
    /// Starts true as well: Open returns at once until a Close has run.
    /// </summary>
    public virtual bool IsOpened { get; set; } = true;

    public bool IsShaking => _isShaking;

    public virtual void Open()
    {
        if (IsOpened)
            return;
        IsOpened = true;
        if (!parent)
            return;
        Tween.KillTarget(parent!);
        parent!.gameObject.SetActive(true);
        parent.localScale = Vector3.Zero;
        parent.TweenScale(uiScale, 0.3f).SetEase(Ease.OutBack);
    }

    public virtual void Close()
    {
        if (!IsOpened)
            return;
        IsOpened = false;
        if (!parent)
            return;
        Tween.KillTarget(parent!);
        GameObject shown = parent!.gameObject;
        parent.TweenScale(0f, 0.3f).SetEase(Ease.InBack).OnComplete(() => shown.SetActive(false));
    }

    /// <summary>Removes the placeholders under the counters' root.</summary>
    public void ClearEditorVisuals()
    {
        // Call this before Init: the real counters go under the same parent and would be removed
        // too.
        if (!parent)
            return;
        // The children are collected before the first Destroy, so the index loop does not depend
        // on when a destroyed child leaves the parent.
        _scratch.Clear();
        for (int i = 0; i < parent!.childCount; i++)
            _scratch.Add(parent.GetChild(i));
        for (int i = 0; i < _scratch.Count; i++)
            Destroy(_scratch[i].gameObject);
        _scratch.Clear();
    }

    public void Init(DropZoneOpeningRequirement requirement, float startValue)
    {
        if (!lootContainer || !parent)
            return;
        DropZoneUIContainer counter = Instantiate(lootContainer!, parent!, false);
        counter.gameObject.SetActive(true);
        counter.Init(requirement);
        counter.UpdateCount(startValue);
        dropZoneUIMap[requirement.currencyTypes] = counter;
    }

    public void Reset()
    {
        // The keys stay in the map, which is why the lookups test the counter itself and not just
        // the key.
        foreach (DropZoneUIContainer counter in dropZoneUIMap.Values)
        {
            if (counter)
                Destroy(counter.gameObject);
        }
    }

    public float GetUiCurrentCount(CurrencyTypes type) => dropZoneUIMap.TryGetValue(type, out DropZoneUIContainer? c) && c ? c._currentCount : 0f;

    public float GetUiTotalCount(CurrencyTypes type) => dropZoneUIMap.TryGetValue(type, out DropZoneUIContainer? c) && c ? c._fullCount : 0f;

    public void UpdateUis(CurrencyTypes type, int value)
    {
        // The caller decides that the line is complete: value is not compared with the full count,
        // and _currentCount keeps its former number.
        if (dropZoneUIMap.TryGetValue(type, out DropZoneUIContainer? c) && c)
            c.CompleteText(value);
    }

    public void UpdateUisWithIncrease(CurrencyTypes type, float add)
    {
        if (!dropZoneUIMap.TryGetValue(type, out DropZoneUIContainer? c) || !c)
            return;
        // Fractions add up here and are cut only in the text: three pieces of 0.4 give 1.2, shown
        // as 1. The text keeps its in-progress form even at the full amount; UpdateUis turns it
        // green.
        c._currentCount += add;
        c.UpdateText(c._currentCount);
    }

    public void StartShake()
    {
        if (_isShaking || _shakeLock || !parent)
            return;
        _isShaking = true;
        float wait = GameManager.Instance is { } game && game && game.allSettings.throwingSettings is { } t && t ? t.throwingDuration : 1.5f;
        Transform root = parent!;
        Tween.Kill(this);
        // With the fallback wait this runs 1.5 + 2 x 0.35 + 2 x 0.35 + 1.5 = 4.4 s. _isShaking
        // stays set throughout, so repeated calls neither restart nor stack the shake.
        Tween.Sequence()
            .AppendInterval(wait)
            .Append(root.TweenScale(1.15f, 0.35f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo))
            .Append(root.TweenScale(1f, 0.35f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo))
            .AppendInterval(1.5f)
            .SetId(this)
            .OnComplete(() => _isShaking = false)
            .OnKill(() =>
            {
                // A kill can come mid-swing with the root at, say, 1.1, so an open root is put
                // back to uiScale. A closed one keeps its scale, as resetting it would make it
                // jump back to full size.
                if (root)
                    root.localScale = IsOpened ? uiScale : root.localScale;
                _isShaking = false;
            });
    }

    public void StopShake() => Tween.Kill(this);

    /// <summary>
    /// Blocks later starts but leaves a running shake alone; StopShake ends that one.
    /// </summary>
    public void LockShake() => _shakeLock = true;

    private Action? _reflow;
    private RectTransform? _reflowRow;

    private void Reflow()
    {
        if (_reflowRow is { } row && row)
            LayoutRebuilder.ForceRebuildLayoutImmediate(row);
    }

    public void OpenOneCurrency(CurrencyTypes type)
    {
        if (_isOneCurrencyOpened)
            return;
        _isOneCurrencyOpened = true;
        if (!dropZoneUIMap.TryGetValue(type, out DropZoneUIContainer? c) || !c)
            return;
        c.gameObject.SetActive(true);
        c.transform.localScale = Vector3.Zero;
        // The row of counters re-flows while the showcase counter grows.
        _reflowRow = c.transform.parent is { } row && row ? row.GetComponent<RectTransform>() : null;
        // Reflow reads its row from a field, so one cached delegate serves each opening without a
        // new capture.
        c.transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).OnUpdate(_reflow ??= Reflow);
    }

    public void CloseOneCurrency(CurrencyTypes type)
    {
        if (!_isOneCurrencyOpened)
            return;
        _isOneCurrencyOpened = false;
        if (dropZoneUIMap.TryGetValue(type, out DropZoneUIContainer? c) && c)
            c.gameObject.SetActive(false);
    }

    /// <summary>Moves the counters onto the HUD's world-to-screen canvas.</summary>
    public void ConvertUi()
    {
        if (!parent || MiniGameManager.Instance is not { } hub || !hub || !hub.worldToUiCanvas)
            return;
        parent!.SetParent(hub.worldToUiCanvas, false);
        parent.localScale = uiScale;
        parent.localRotation = Quaternion.Identity;
    }
}
