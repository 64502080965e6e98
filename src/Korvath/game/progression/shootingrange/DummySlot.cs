using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A dummy's place on the shooting range: its dummy and the three points it moves between.</summary>
public class DummySlot : Behaviour
{
    public int index;
    public DummyCharacter? dummyCharacter;

    /// <summary>Kept for the scene; the code does not read it.</summary>
    public bool hasAnimation;

    public Transform? leftTransform;
    public Transform? rightTransform;
    public Transform? middleTransform;

    /// <summary>Shows the slot's dummy and hands its brain the level's data.</summary>
    public void Init(DummyBrainData data)
    {
        if (!dummyCharacter)
        {
            Log.Warning("ShootingRange: slot " + index + " has no dummy; it sits the level out.", this);
            return;
        }
        dummyCharacter!.gameObject.SetActive(true);
        if (dummyCharacter.dummyBrain)
            dummyCharacter.dummyBrain!.Init(data, this);
    }
}
