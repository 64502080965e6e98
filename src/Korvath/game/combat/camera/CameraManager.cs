using Korvath.Engine;
using Korvath.Engine.Cameras;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The scene's camera director. So far it only names the real camera for the screen-space widgets; the
/// virtual cameras, look-at shots and their queue come with the camera director of the fight.
/// </summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    /// <summary>The real camera; the scene's main camera when not set.</summary>
    public Camera? mainCamera;

    /// <summary>The real camera, or the scene's main camera when none is set.</summary>
    public Camera? MainCamera => mainCamera ? mainCamera : Camera.main;
}
