namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The shooting range's dummy slots.</summary>
public static class DummySlots
{
    /// <summary>What the dummy of a shooting-range slot does; slots outside the table wait.</summary>
    public static DummyActionType GetActionTypeByIndex(int index) => index switch
    {
        2 or 3 or 4 => DummyActionType.Rotate,
        5 => DummyActionType.StaticWait,
        6 => DummyActionType.Move,
        7 => DummyActionType.StaticWait,
        8 => DummyActionType.Rotate,
        9 => DummyActionType.StaticWait,
        10 or 11 => DummyActionType.Rotate,
        12 => DummyActionType.StaticWait,
        13 => DummyActionType.Move,
        14 => DummyActionType.StaticWait,
        15 => DummyActionType.Rotate,
        16 => DummyActionType.Move,
        17 => DummyActionType.StaticWait,
        >= 18 and <= 23 => DummyActionType.Rotate,
        _ => DummyActionType.StaticWait,
    };
}
