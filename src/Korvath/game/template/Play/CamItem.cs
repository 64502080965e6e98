using Korvath.Engine.Cameras;

namespace _Game.Scripts.Play;

/// <summary>A virtual camera of the camera switcher and its kind.</summary>
public class CamItem
{
    public CamType type;
    public VirtualCamera? cam;
}
