using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Buildings;

// Stand-in: only what the callers need until the full component lands.
public class Door : Building
{
    public bool lockedPerma;
    public bool isStaticLocked;
    public EngineEvent<bool> onStaticLocked = new();
    public EngineEvent<bool> onPermaLocked = new();
}
