using Korvath.Engine;
using Korvath.Engine.Cameras;

namespace OlvoStudio.ArcadeIdleSystem.Buildings;

/// <summary>Turns its object to face a camera every frame: the one set, else the main camera.</summary>
public sealed class LookAtCamera : Behaviour
{
    public Transform? cameraTransform;

    protected override void LateUpdate()
    {
        Transform? target = cameraTransform != null ? cameraTransform : Camera.main?.transform;
        if (target == null)
            return;
        transform.LookAt(target.position);
    }
}
