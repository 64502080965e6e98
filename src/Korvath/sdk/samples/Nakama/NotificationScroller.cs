using BrevantSDK.Core;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.Utilities;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>The player's notifications; a row deletes its notification on the server.</summary>
public class NotificationScroller : ScrollDataSource<NotificationList>, ICellDelegate<NotificationCell>
{
    public const int Limit = 100;

    private Action<NotificationCell>? _onDelete;

    public NotificationScroller()
        : base(new NotificationList { Notifications = [] })
    {
    }

    /// <summary>The last delete started from a row (for callers that wait on it).</summary>
    public Task LastDelete { get; private set; } = Task.CompletedTask;

    public override int GetItemCount() => data.Notifications?.Count ?? 0;

    public override void SetCell(RecyclingCell cell, int index)
    {
        if (cell is not NotificationCell row || data.Notifications is not { } list || index >= list.Count)
            return;
        row.Delegate = this;
        // One handler per cell, however often a recycled cell is filled again.
        if (!row.DeleteAttached)
        {
            _onDelete ??= OnDelete;
            row.OnDelete += _onDelete;
            row.DeleteAttached = true;
        }
        row.Configure(list[index], index);
    }

    /// <summary>Loads the notifications; false (logged, list failed) when the load throws.</summary>
    public async Task<bool> ListNotifications()
    {
        State = ScrollerViewState.Loading;
        try
        {
            var adapter = Brevant.NakamaAdapter ?? throw new InvalidOperationException("The game server is not available.");
            data = await adapter.ListNotifications(Limit, null);
            State = ScrollerViewState.Loaded;
            return true;
        }
        catch (Exception e)
        {
            BrevantLogger.Log(e.Message);
            State = ScrollerViewState.Failed;
            return false;
        }
    }

    private void OnDelete(NotificationCell cell) => LastDelete = Delete(cell);

    private static async Task Delete(NotificationCell cell)
    {
        string id = cell.Item.Id ?? string.Empty;
        try
        {
            var adapter = Brevant.NakamaAdapter ?? throw new InvalidOperationException("The game server is not available.");
            if (await adapter.DeleteNotifications([id]))
                BrevantLogger.Log("Notification " + id + " is deleted successfully");
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
        }
    }
}
