using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Persistence;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A single-piece currency (a boat part). While it lies on the ground it keeps the marker "{0}+d", so that a
/// part the player died before picking up is credited when the player respawns; it turns trackable only 1 s
/// after landing.
/// </summary>
public class UniqueCurrency : WorldCurrency
{
    private Action? _onHoldEnd;
    private Action? _onRespawn;
    private bool _holding;

    /// <summary>The marker of a piece of <paramref name="type"/> lying on the ground.</summary>
    public static string DroppedKey(CurrencyTypes type) => type + "+d";

    public override void OnDrop()
    {
        Preferences.SetInt(DroppedKey(CurrencyType), 1);
        Preferences.Save();
        Tutorial.KorvathTutorial.Current?.OnUniqueCurrencyPopped(transform);
        _holding = true;
        CoroutineExecuter.InvokeDelayed(this, 1f, _onHoldEnd ??= EndHold);
    }

    public override void GetCollected()
    {
        if (!CanCollect)
            return;
        Preferences.DeleteKey(DroppedKey(CurrencyType));
        Preferences.Save();
        bool unique = currencyItem is { isUnique: true };
        CurrencyTypes type = CurrencyType;
        base.GetCollected();
        Tutorial.KorvathTutorial.Current?.OnUniqueCurrencyPicked();
        if (unique)
            MiniGameManager.RaiseUniqueCurrencyCollected(type);
    }

    /// <summary>
    /// The player came back: a part still marked as lying here and not held by the wallet is credited and
    /// saved at once, and the piece leaves the world. A piece already flying to the player is stopped first,
    /// so its arrival cannot credit it a second time.
    /// </summary>
    public void HandlePlayerRespawn()
    {
        CurrencyTypes type = CurrencyType;
        string key = DroppedKey(type);
        float worth = currencyItem is { } item ? item.value : 1f;
        if (!Preferences.HasKey(key) || CurrencyManager.HasCurrency(type, worth))
            return;
        CanTrack = false;
        CanCollect = false;
        Preferences.DeleteKey(key);
        Preferences.Save();
        CurrencyManager.EarnCurrency(type, worth);
        if (CurrencyManager.Instance is { } wallet)
            wallet.SaveDataImmediately();
        Despawn();
    }

    protected override void OnEnable() => PlayerRespawnRelay.onPlayerRespawn += _onRespawn ??= HandlePlayerRespawn;

    protected override void OnDisable()
    {
        if (_onRespawn is not null)
            PlayerRespawnRelay.onPlayerRespawn -= _onRespawn;
        _holding = false;
        base.OnDisable();
    }

    private void EndHold()
    {
        if (!_holding)
            return;
        _holding = false;
        base.OnDrop();
    }
}
