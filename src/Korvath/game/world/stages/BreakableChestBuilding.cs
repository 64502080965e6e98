using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using Korvath.Engine.Persistence;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The chest a beaten boss leaves: it holds one boat part, never grows back, and keeps the marker "{0}+c"
/// while it stands unbroken, so that a player who dies (or quits) before breaking it still gets the part.
/// </summary>
public class BreakableChestBuilding : BreakableBuilding
{
    private Action? _onRespawn;
    private bool _listening;

    /// <summary>The marker of a boss chest of <paramref name="type"/> standing unbroken.</summary>
    public static string ChestKey(CurrencyTypes type) => type + "+c";

    public void OnSpawn()
    {
        Preferences.SetInt(ChestKey(LootType), 1);
        Preferences.Save();
        if (_listening)
            return;
        _listening = true;
        Player.onPlayerRespawn += _onRespawn ??= HandleForceQuit;
    }

    /// <summary>The first respawn after the chest appeared: the part is credited once if the chest still holds it.</summary>
    public void HandleForceQuit()
    {
        StopListening();
        CurrencyTypes type = LootType;
        string key = ChestKey(type);
        float worth = breakableBuildingItem && breakableBuildingItem!.currencyItem is { } item && item ? item.value : 1f;
        if (!Preferences.HasKey(key) || CurrencyManager.HasCurrency(type, worth))
            return;
        Preferences.DeleteKey(key);
        Preferences.Save();
        CurrencyManager.EarnCurrency(type, worth);
        if (CurrencyManager.Instance is { } wallet && wallet)
            wallet.SaveDataImmediately();
    }

    /// <summary>Every share is 0 but the last, which holds the whole loot.</summary>
    public override void PrepareLoots()
    {
        lootContainersPerPhase = [];
        int n = phases.Count - 1;
        for (int i = 0; i < n; i++)
            lootContainersPerPhase.Add(new CurrencyGroup(LootType, i == n - 1 ? _lootCount : 0));
        ShowTotalLoot();
    }

    public override float GetCurrentLootPopVal(int index) => lootContainersPerPhase[index].value;

    public override void StartResetProcess()
    {
        if (hasFx && breakableParticle)
            breakableParticle!.Stop();
        CanBeLocked = false;
        _isResetting = true;
        Preferences.DeleteKey(ChestKey(LootType));
        Preferences.Save();
        KorvathTutorial.Instance?.OnChestBroken();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopListening();
    }

    private void StopListening()
    {
        if (!_listening)
            return;
        _listening = false;
        if (_onRespawn is not null)
            Player.onPlayerRespawn -= _onRespawn;
    }
}
