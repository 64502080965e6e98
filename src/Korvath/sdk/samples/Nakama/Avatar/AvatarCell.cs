/*
 * Shows one avatar model in a cell that the scroller can reuse for different items. Awake stores
 * the frame's own colour and connects the button; each Configure then redraws the marks and starts
 * a picture download. A click marks the model and passes the cell to its delegate.
 */
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts.Nakama.Avatar;

/// <summary>An avatar picture of the grid; the chosen one carries a tick and the tick's colour on its frame.</summary>
public class AvatarCell : CellItem<AvatarViewModel>
{
    public Image? avatar;
    public Button? selectButton;
    public Image? frame;
    public Image? tick;
    public ICellDelegate<AvatarCell>? Delegate;

    /// <summary>
    /// Read from the frame in Awake, before Configure can tint it, so a reused cell can return to
    /// its unselected look.
    /// </summary>
    private Color _frameDefaultColor = Color.white;
    private Action? _onSelect;

    /// <summary>The picture download of the last configuration.</summary>
    public Task<bool> PictureLoad { get; private set; } = Task.FromResult(false);

    protected override void Awake()
    {
        if (frame != null)
            _frameDefaultColor = frame.color;
        if (selectButton != null)
        {
            _onSelect = OnCellClick;
            selectButton.onClick.AddListener(_onSelect);
        }
    }

    protected override void OnDestroy()
    {
        if (selectButton != null && _onSelect is not null)
            selectButton.onClick.RemoveListener(_onSelect);
    }

    public override void Configure(AvatarViewModel item, int index)
    {
        base.Configure(item, index);
        if (frame != null)
            frame.color = item.IsSelected && tick != null ? tick.color : _frameDefaultColor;
        if (tick != null)
            tick.gameObject.SetActive(item.IsSelected);
        // Not awaited here; PictureLoad lets a caller wait for it.
        PictureLoad = LoadPicture(item.Url);
    }

    private async Task<bool> LoadPicture(string url)
    {
        try
        {
            return await Nakama.SampleImages.LoadInto(avatar, url);
        }
        catch (Exception e)
        {
            // A failed download is logged and gives false, so PictureLoad does not fault.
            BrevantLogger.LogException(e);
            return false;
        }
    }

    /// <summary>Marks its model chosen and tells the list.</summary>
    public void OnCellClick()
    {
        if (Item is null)
            return;
        // Set before the delegate is told, because AvatarScroller.ReloadData keeps a selection
        // only while its model is marked.
        Item.IsSelected = true;
        Delegate?.OnCellClick(this);
    }
}
