using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Tweening;
using OlvoStudio.Pool;
using OlvoStudio.Poolings;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// One pickup piece lying in the world. It hops out of a loot popper onto the ground, becomes trackable
/// when it lands (or is shown off first, for the first piece of a showcased currency), jumps onto the player
/// when the magnet takes it and credits the wallet with its own value on arrival, once, before going back to
/// the pool. Pieces are spawned under the wallet's object, which stands at the world origin.
/// </summary>
public class WorldCurrency : Currency, ICollectible
{
    /// <summary>The "Pickup" layer of the engine settings, which pickup colliders are on; the magnet scans it.</summary>
    public const int PickupLayer = 14;

    public bool ignoreMultiplier;

    /// <summary>The first piece of this currency is shown off.</summary>
    public bool hasShowCase;

    /// <summary>A collected piece leaves a trail icon to its HUD bar (the credit itself is made on arrival).</summary>
    public bool flyToHudOnCollect;

    /// <summary>
    /// The piece's proximity proxy: a landed piece far from the player sleeps (switched off, still trackable)
    /// and wakes when the player comes near. Started when the piece comes out of the pool, stopped when it
    /// goes back.
    /// </summary>
    public Activation.Activatable? activatable;

    protected float _value = 1f;

    private Coroutine? _destroyCor;
    private Action? _onDrop;
    private Action? _onArrive;

    public bool CanTrack { get; set; }

    public bool CanCollect { get; set; }

    /// <summary>What this piece credits.</summary>
    public float Value => _value;

    /// <summary>The landing hop onto <paramref name="landing"/> (local to the wallet's object); the piece is worth <paramref name="value"/>, or its item's value.</summary>
    public void Jump(Vector3 landing, float jumpPower, float duration, float? value = null)
    {
        Transform t = transform;
        t.TweenLocalJump(landing, jumpPower, 1, duration).SetEase(Ease.Linear);
        t.TweenScale(1f, duration).SetEase(Ease.OutQuad);
        t.TweenLocalRotate(Vector3.Zero, 1.5f * duration).SetEase(Ease.OutQuad).OnComplete(_onDrop ??= OnDrop);
        _value = value ?? (currencyItem is { } item ? item.value : 1f);
    }

    /// <summary>Landed: shown off when this is the currency's first showcased piece, otherwise trackable.</summary>
    public virtual void OnDrop()
    {
        if (CanShowCase() && CurrencyManager.Instance is { } wallet && wallet.currencyShowCaseHandler is { } showcase && showcase)
            showcase.ShowCaseCurrency(this);
        else
            CanTrack = true;
    }

    /// <summary>Whether this piece is the first of a showcased currency.</summary>
    public bool CanShowCase() => hasShowCase && !Preferences.HasKey(CurrencyType.ToString());

    /// <summary>The magnet took the piece: it jumps onto <paramref name="target"/> and credits on arrival.</summary>
    public void StartTracking(Transform target, float duration, float jumpPower)
    {
        if (!CanTrack)
            return;
        if (_destroyCor is not null)
        {
            StopCoroutine(_destroyCor);
            _destroyCor = null;
        }
        CanTrack = false;
        CanCollect = true;
        OTween.DoGlobalJump(transform, target, duration, jumpPower, _onArrive ??= GetCollected);
    }

    /// <summary>Arrived at the player: credits the wallet with the piece's value, reports the pickup and returns to the pool.</summary>
    public virtual void GetCollected()
    {
        if (!CanCollect)
            return;
        CanCollect = false;
        CurrencyTypes type = CurrencyType;
        CurrencyManager.EarnCurrency(type, _value);
        if (CurrencyManager.Instance is { } wallet)
            wallet.HandleCurrencyTrack(type, _value);
        if (flyToHudOnCollect && CameraManager.Instance is { } cameras && cameras.MainCamera is { } camera && camera)
        {
            Vector3 screen = camera.WorldToScreenPoint(transform.position);
            UIToUICurrencySender.SendTrail(type, new Vector2(screen.X, screen.Y), 1.5f);
        }
        Despawn();
    }

    /// <summary>A landed piece has no time-out.</summary>
    public virtual System.Collections.IEnumerator? StartDestroyTimer() => null;

    /// <summary>Back to the pool (or destroyed when the piece was not made by one).</summary>
    public void Despawn()
    {
        // Stopped first, so the switch-off that follows is a return, not a sleep.
        if (activatable)
            activatable!.StopActivating();
        if (TryGetComponent(out PoolObject? pooled))
            ObjectPools.DestroyObject(pooled);
        else
            Destroy(gameObject);
    }

    // Out of the pool, or woken by the player coming near (starting again then does nothing).
    protected override void OnEnable()
    {
        if (activatable)
            activatable!.StartActivating();
    }

    protected override void OnDisable()
    {
        // Put to sleep by its proxy: it keeps what it was, to be taken when it wakes.
        if (activatable && activatable!.IsStarted)
            return;
        CanTrack = false;
        CanCollect = false;
        Tween.KillTarget(transform);
    }
}
