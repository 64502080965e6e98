namespace Korvath.Engine;

public sealed partial class EngineOptions
{
    /// <summary>
    /// Whether a frame that builds or wakes a scene holds the runtime's collections until it ends (the window's
    /// hosts: a level's load frame is one the player waits for). Off by default: a test process runs many hosts
    /// beside other work, and a held region is the whole process's.
    /// </summary>
    public bool CollectionFreeLoadFrames { get; init; }
}
