using Korvath.Engine;

namespace OlvoStudio.ArcadeIdleSystem.Characters;

/// <summary>A customer's place in the queue of its road (0 at the front), for the scene to set and read.</summary>
public sealed class QueueElement : Behaviour
{
    public int QueueIndex { get; set; }
}
