namespace Korvath.Engine.Animation;

/// <summary>A component in one of the animation module's per-frame lists; it keeps its slot so it can leave in O(1).</summary>
internal interface IActiveSlot
{
    /// <summary>Index in the list, −1 while not in it.</summary>
    int ActiveSlot { get; set; }
}
