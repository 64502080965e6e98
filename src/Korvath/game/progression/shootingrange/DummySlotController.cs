using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The shooting range's slots and level list: it starts a level's dummies in their slots.</summary>
public class DummySlotController : Behaviour
{
    public DummyLevels? dummyLevels;
    public DummySlot[] dummySlots = new DummySlot[8];

    private readonly Dictionary<int, DummySlot> _dummySlotsByIndex = [];

    protected override void Awake() => MapSlots();

    /// <summary>Maps every slot by its index; a repeated index is reported and the later slot ignored.</summary>
    public void MapSlots()
    {
        _dummySlotsByIndex.Clear();
        for (int i = 0; i < dummySlots.Length; i++)
        {
            DummySlot slot = dummySlots[i];
            if (!slot)
                continue;
            if (!_dummySlotsByIndex.TryAdd(slot.index, slot))
                Log.Error("ShootingRange: two dummy slots share the index " + slot.index + "; the second is ignored.", this);
        }
    }

    public int LevelCount => dummyLevels is { } levels ? levels.dummyLevelList.Count : 0;

    /// <summary>Every slot the level lists gets its data (a slot listed twice: the second data wins); the others stay as they are.</summary>
    public void Init(DummyLevel level)
    {
        for (int i = 0; i < level.dummySlotData.Length; i++)
        {
            DummySlotData data = level.dummySlotData[i];
            if (_dummySlotsByIndex.TryGetValue(data.index, out DummySlot? slot))
                slot.Init(data.dummyBrainData);
            else
                Log.Warning("ShootingRange: a level lists the missing slot " + data.index + ".", this);
        }
    }

    /// <summary>The level <paramref name="index"/> modulo the list's length, so the list repeats; null without levels.</summary>
    public DummyLevel? GetLevel(int index)
    {
        int count = LevelCount;
        if (count == 0)
            return null;
        int i = index % count;
        return dummyLevels!.dummyLevelList[i < 0 ? i + count : i];
    }

    /// <summary>The brains of the level's slots in the level's order (filled into <paramref name="into"/>, cleared first).</summary>
    public void GetActiveDummies(DummyLevel level, List<DummyBrain> into)
    {
        into.Clear();
        for (int i = 0; i < level.dummySlotData.Length; i++)
        {
            if (_dummySlotsByIndex.TryGetValue(level.dummySlotData[i].index, out DummySlot? slot)
                && slot.dummyCharacter && slot.dummyCharacter!.dummyBrain is { } brain && brain)
                into.Add(brain);
        }
    }

    /// <summary>Rebuilds both direction queues of <paramref name="data"/> and returns it.</summary>
    public static DummySlotData PrepareDummySlotData(DummySlotData data)
    {
        data.dummyBrainData.actionParams.ResetMovementQueues();
        return data;
    }
}
