using Korvath.Engine;
using Korvath.Engine.Physics;

namespace _Game.Scripts.Scripts_Korvath.Traps;

/// <summary>A piece of fallable ground with its own body (a plank, a stone).</summary>
public abstract class FallablePart : Behaviour
{
    public Rigidbody? rb;

    public abstract void Fall(bool dontDestroy);
}
