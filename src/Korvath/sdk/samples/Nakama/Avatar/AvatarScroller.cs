using BrevantSDK.Core;
using BrevantSDK.Core.Utilities;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts.Nakama.Avatar;

/// <summary>The grid of the backend's avatars with the player's current one marked; picking one hands it to the callback.</summary>
public class AvatarScroller : ScrollDataSource<List<AvatarViewModel>>, ICellDelegate<AvatarCell>
{
    private AvatarViewModel? _selected;
    private Action<AvatarViewModel>? _onSelected;

    public AvatarScroller()
        : base([])
    {
    }

    /// <summary>Source of the avatar list; the SDK's backend call unless a caller sets another.</summary>
    public Func<Task<string[]?>> avatarSource = DefaultAvatarSource;

    public AvatarViewModel? Selected => _selected;

    public override int GetItemCount() => data.Count;

    public override void SetCell(RecyclingCell cell, int index)
    {
        if (cell is not AvatarCell avatarCell || index >= data.Count)
            return;
        avatarCell.Delegate = this;
        avatarCell.Configure(data[index], index);
    }

    /// <summary>Fetches the list anew and marks the avatar whose address is <paramref name="currentAvatarUrl"/> (exactly).</summary>
    public async Task FetchAvatars(string? currentAvatarUrl, Action<AvatarViewModel>? onSelected)
    {
        _onSelected = onSelected;
        State = ScrollerViewState.Loading;
        try
        {
            string[] urls = await avatarSource() ?? [];
            var models = new List<AvatarViewModel>(urls.Length);
            _selected = null;
            for (int i = 0; i < urls.Length; i++)
            {
                var model = new AvatarViewModel { Index = i, Url = urls[i] ?? string.Empty, IsSelected = string.Equals(urls[i], currentAvatarUrl, StringComparison.Ordinal) };
                if (model.IsSelected)
                    _selected = model;
                models.Add(model);
            }
            data = models;
            State = ScrollerViewState.Loaded;
        }
        catch (Exception e)
        {
            BrevantLogger.Log(e.Message);
            State = ScrollerViewState.Failed;
            throw;
        }
    }

    /// <summary>Marks exactly the selected model (by index), or clears every mark without one, then rebuilds the cells.</summary>
    public override void ReloadData()
    {
        bool keep = _selected is { IsSelected: true };
        for (int i = 0; i < data.Count; i++)
        {
            data[i].IsSelected = keep && data[i].Index == _selected!.Index;
            if (data[i].IsSelected)
                _selected = data[i];
        }
        base.ReloadData();
    }

    public void OnCellClick(AvatarCell cell)
    {
        AvatarViewModel? model = cell.Item;
        if (model is null)
            return;
        model.IsSelected = true;
        if (ReferenceEquals(model, _selected))
            return;
        _selected = model;
        _onSelected?.Invoke(model);
        ReloadData();
    }

    private static async Task<string[]?> DefaultAvatarSource() => (await Brevant.GetAvatars())?.avatars;
}
