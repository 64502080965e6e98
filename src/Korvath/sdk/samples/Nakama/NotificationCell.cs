using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.Utilities;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>A notification row: id, subject and how long ago it came; its delete button raises <see cref="OnDelete"/>.</summary>
public class NotificationCell : CellItem<Notification>
{
    public Text? txtId;
    public Text? txtSubject;
    public Text? txtCreateDate;
    public ICellDelegate<NotificationCell>? Delegate;

    public event Action<NotificationCell>? OnDelete;

    internal bool DeleteAttached { get; set; }

    public override void Configure(Notification item, int index)
    {
        base.Configure(item, index);
        SampleText.Set(txtId, item.Id);
        SampleText.Set(txtSubject, item.Subject);
        SampleText.Set(txtCreateDate, Utils.ToTimeAgo(item.CreateUtcTime));
    }

    public void OnDeleteClick() => OnDelete?.Invoke(this);
}
