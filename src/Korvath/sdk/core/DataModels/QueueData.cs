using BrevantSDK.Core.Network;

namespace BrevantSDK.Core.DataModels;

/// <summary>The offline queue file "BrevantDataQueue.json": the requests waiting to be sent.</summary>
public class QueueData
{
    public List<Request> queue = [];

    public QueueData()
    {
    }

    /// <summary>Keeps the given list (not a copy).</summary>
    public QueueData(List<Request> queue)
    {
        this.queue = queue;
    }
}
