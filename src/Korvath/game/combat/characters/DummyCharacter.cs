namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A shooting-range target dummy: a character with scripted movement and its own health, no weapons. It wires
/// the movement first and then its brain and health.
/// </summary>
public class DummyCharacter : Character
{
    public DummyBrain? dummyBrain;
    public DummyHealthController? dummyHealthController;

    public override void SetPlayerRefs()
    {
        base.SetPlayerRefs();
        Wire(dummyBrain);
        Wire(dummyHealthController);
    }
}
