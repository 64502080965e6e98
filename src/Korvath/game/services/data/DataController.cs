using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.CharacterUpgrades;

/// <summary>
/// Connects a scene object with its data asset and pushes the asset's stats into the object's components
/// that apply them (<see cref="IUpdateableData"/>). This base pushes the asset's default stats at its first
/// frame; the subclasses follow the saved levels or build the stats of a given level.
/// </summary>
public class DataController : Behaviour
{
    public NonUpgradeableData? data;

    /// <summary>The components to push to; those that do not apply stats are skipped.</summary>
    public List<Behaviour> updateableDatas = [];

    private readonly List<IUpdateableData> _updateAbleData = [];

    /// <summary>The members of <see cref="updateableDatas"/> that apply stats, in list order.</summary>
    public IReadOnlyList<IUpdateableData> UpdateAbleData
    {
        get
        {
            _updateAbleData.Clear();
            for (int i = 0; i < updateableDatas.Count; i++)
            {
                if (updateableDatas[i] is IUpdateableData receiver && updateableDatas[i])
                    _updateAbleData.Add(receiver);
            }
            return _updateAbleData;
        }
    }

    protected override void Start() => Init();

    /// <summary>Fetches the asset and pushes a copy of its default stats.</summary>
    public virtual void Init()
    {
        FetchData();
        if (data is null)
            return;
        var stats = new UpgradeStats(data.defaultUpgradeStats.upgradeBlocks);
        stats.InitMap();
        UpdateData(stats);
    }

    /// <summary>Takes the asset the data manager holds under the same key (possibly a remote replacement); keeps the own one otherwise.</summary>
    public void FetchData()
    {
        if (data is null)
        {
            Log.Warning("DataController: no data asset is set on '" + gameObject.name + "'.", this);
            return;
        }
        data = DataManager.FetchData(data);
    }

    /// <summary>Pushes <paramref name="stats"/> to every member of <see cref="UpdateAbleData"/>, in order.</summary>
    public void UpdateData(UpgradeStats stats)
    {
        IReadOnlyList<IUpdateableData> receivers = UpdateAbleData;
        for (int i = 0; i < receivers.Count; i++)
            receivers[i].UpdateData(stats);
    }
}
