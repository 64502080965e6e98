using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Takes the player camera's rotation whenever it is enabled.</summary>
public class CameraRotationSetterOnce : Behaviour
{
    protected override void OnEnable()
    {
        if (CameraManager.Instance is { } cameras && cameras)
            transform.rotation = cameras.GetCurrentRotation();
    }
}
