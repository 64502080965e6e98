using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
public class Boomer : Behaviour
{
    public int damage;

    /// <summary>Explosions so far.</summary>
    public int BoomCount { get; private set; }

    public virtual void Boom(bool state) => BoomCount++;
}
