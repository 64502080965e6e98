namespace Korvath.Engine.Animation;

/// <summary>
/// Joining and leaving the per-frame lists of animators, rigs and rig builders. Leaving swaps the last entry into
/// the freed slot, so the order inside a list is not kept (none of the passes depends on it).
/// </summary>
internal static class ActiveSlots
{
    public static void Join<T>(List<T> list, T item) where T : class, IActiveSlot
    {
        if (item.ActiveSlot >= 0)
            return;
        item.ActiveSlot = list.Count;
        list.Add(item);
    }

    public static void Leave<T>(List<T> list, T item) where T : class, IActiveSlot
    {
        int i = item.ActiveSlot;
        if (i < 0)
            return;
        int last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        moved.ActiveSlot = i;
        list.RemoveAt(last);
        item.ActiveSlot = -1;
    }
}
