using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath.UI;

// Stand-in: only what the callers need until the full component lands.
public class BossIndicatorController : Behaviour
{
    public bool isWorking;
    public Transform? target;

    public void SetArrow(bool state, Transform? target, Sprite? bossSprite)
    {
        isWorking = state;
        this.target = target;
    }
}
