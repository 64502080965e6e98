using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
public class BossBrain : EnemyBrain
{
    public Transform? startPos;

    public bool destinationFinished;

    public void FinishDestination() => destinationFinished = true;
}
