using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath.Buildings;

/// <summary>A climbable building: the wall climber reads its limits and camera.</summary>
public class Wall : Building
{
    public Renderer? wallLimitPlane;
    public Korvath.Engine.Cameras.VirtualCamera? cam;
}
