/*
 * Loading turns the character's saved record into the display record, and a completed buy or
 * reward passes that same record and the displayed price to IdleInventory.BuyWorker. The base
 * class reloads on enable, on currency changes and after a purchase, so both handlers act on the
 * values last loaded.
 */
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Data;
using OlvoStudio.ArcadeIdleSystem.Items;

namespace OlvoStudio.ArcadeIdleSystem.UI;

/// <summary>Sells one more hire of a character (a worker): its price, how many of how many are hired.</summary>
public sealed class CharacterHireView : UIIdleView<CharacterItem, IdleViewItem<CharacterItem>>
{
    private CharacterPersistData? _record;

    public override void LoadData()
    {
        _record = item.idleItem is { } character ? IdleInventory.GetCharacterData(character) : null;
        // Without a record the earlier ViewItem stays, but _record is now null, so neither handler
        // can buy.
        if (_record is not { } record)
            return;
        ViewItem = new IdleViewItem<CharacterItem>
        {
            Price = record.Price,
            TotalCount = record.totalCount,
            Progress = record.totalCount == 0 ? 0f : Math.Clamp((float)record.buyCount / record.totalCount, 0f, 1f),
            title = item.title,
            idleItem = record.IdleItem,
            CanBuy = record.CanBuy,
            IsMax = record.IsMax,
            IsAvailable = true,
        };
    }

    public override void OnRewardCompleted(bool success)
    {
        // IsMax is read from the record itself, not from the copy taken at loading.
        if (success && _record is { IsMax: false } record && ViewItem is { } view)
            IdleInventory.BuyWorker(record, view.Price, isFree: true);
    }

    public override void OnBuyCompleted(bool success)
    {
        if (success && _record is { IsMax: false } record && ViewItem is { } view)
            IdleInventory.BuyWorker(record, view.Price, isFree: false);
    }

    public override void SendEvent(bool success, CostType costType)
    {
    }
}
