using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController;

/// <summary>
/// One shop's affordability indicator: the shop's screens register the price of every item under a key,
/// and the indicator shows while at least one registered price can be paid, the shop is bought and the
/// handler is not locked. The item it stands for is the ready target.
/// </summary>
public sealed class BuildingIndicatorHandler : Behaviour, IOpenable, ICloseable
{
    public FlyingWorldObjectAnimator? flyingWorldObjectAnimator;

    private readonly List<KeyValuePair<string, CostGroup>> _currencyTargets = [];
    private (string Key, CostGroup Cost)? _readyTarget;
    private bool _canOpen;
    private bool _openLock;
    private Action<CurrencyTypes, float, bool>? _onChanged;

    public bool IsOpened { get; set; } = true;

    /// <summary>The key of the item the indicator stands for, or null.</summary>
    public string? ReadyKey => _readyTarget?.Key;

    public bool IsLocked => _openLock;

    /// <summary>Whether a price is registered under <paramref name="key"/>.</summary>
    public bool HasTarget(string key) => IndexOf(key) >= 0;

    /// <summary>How many prices are registered.</summary>
    public int TargetCount => _currencyTargets.Count;

    /// <summary>Registers or replaces an item's price and re-evaluates; an absent price is ignored.</summary>
    public void AddOrUpdateTarget(string key, CostGroup? target)
    {
        if (target is null)
            return;
        int index = IndexOf(key);
        if (index >= 0)
            _currencyTargets[index] = new KeyValuePair<string, CostGroup>(key, target);
        else
            _currencyTargets.Add(new KeyValuePair<string, CostGroup>(key, target));
        bool affordable = CurrencyManager.HasCurrency(target);
        if (IsOpened)
        {
            if (_readyTarget is { } ready)
            {
                if (ready.Key == key)
                    _readyTarget = null;
                else if (CurrencyManager.HasCurrency(ready.Cost))
                    return;
            }
            if (!affordable)
            {
                _readyTarget = null;
                Close();
                return;
            }
            _readyTarget = (key, target);
            return;
        }
        if (affordable)
        {
            _readyTarget = (key, target);
            Open();
        }
    }

    /// <summary>Drops an item's price; when it was the ready one, the first other affordable price takes its place.</summary>
    public void RemoveTarget(string key)
    {
        int index = IndexOf(key);
        if (index >= 0)
            _currencyTargets.RemoveAt(index);
        if (_readyTarget is { } ready && ready.Key == key)
            ReplaceReady();
    }

    /// <summary>The shop was bought: unlocked, and shown when an opening waited and a price is affordable.</summary>
    public void HandleFirstOpen()
    {
        bool wanted = _canOpen;
        _openLock = false;
        if (!wanted)
            return;
        if (FirstAffordable() is { } first)
        {
            _readyTarget = first;
            Open();
        }
    }

    /// <summary>Locks (false) or unlocks (true) the handler from outside.</summary>
    public void SetIndicator(bool state)
    {
        _openLock = !state;
        if (!state)
            Close();
        else if (_canOpen)
            Open();
    }

    /// <summary>Locks the handler and hides the indicator; the controller does this at creation.</summary>
    public void Lock()
    {
        _openLock = true;
        Close();
    }

    public void Open()
    {
        if (IsOpened)
            return;
        _canOpen = true;
        if (_openLock)
            return;
        IsOpened = true;
        if (flyingWorldObjectAnimator is { } animator && animator)
            animator.SetAnimator(true, true);
    }

    public void Close()
    {
        if (!IsOpened)
            return;
        _canOpen = false;
        IsOpened = false;
        if (flyingWorldObjectAnimator is { } animator && animator)
            animator.SetAnimator(true, false);
    }

    protected override void OnEnable() => CurrencyManager.onCurrencyChanged += _onChanged ??= OnCurrencyChanged;

    protected override void OnDisable()
    {
        if (_onChanged is not null)
            CurrencyManager.onCurrencyChanged -= _onChanged;
    }

    private void OnCurrencyChanged(CurrencyTypes type, float balance, bool increased)
    {
        if (increased)
        {
            if (_readyTarget is not null)
                return;
            for (int i = 0; i < _currencyTargets.Count; i++)
            {
                CostGroup cost = _currencyTargets[i].Value;
                if (cost.HasCurrencyType(type) && CurrencyManager.HasCurrency(cost))
                {
                    _readyTarget = (_currencyTargets[i].Key, cost);
                    Open();
                    return;
                }
            }
            return;
        }
        if (_readyTarget is { } ready && ready.Cost.HasCurrencyType(type) && !CurrencyManager.HasCurrency(ready.Cost))
            ReplaceReady();
    }

    private void ReplaceReady()
    {
        if (FirstAffordable() is { } next)
        {
            _readyTarget = next;
            Open();
            return;
        }
        _readyTarget = null;
        Close();
    }

    private (string Key, CostGroup Cost)? FirstAffordable()
    {
        for (int i = 0; i < _currencyTargets.Count; i++)
        {
            if (CurrencyManager.HasCurrency(_currencyTargets[i].Value))
                return (_currencyTargets[i].Key, _currencyTargets[i].Value);
        }
        return null;
    }

    private int IndexOf(string key)
    {
        for (int i = 0; i < _currencyTargets.Count; i++)
        {
            if (_currencyTargets[i].Key == key)
                return i;
        }
        return -1;
    }
}
