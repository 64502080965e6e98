using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
public class BossHealthBarUIController : Behaviour
{
    public Sprite? shownIcon;

    public void SetIcon(Sprite? sprite) => shownIcon = sprite;
}
