using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath.Buildings;

// Stand-in: only what the callers need until the full component lands.
public class Wall : Building
{
    public VirtualCamera? cam;
    public Renderer? wallLimitPlane;
}
