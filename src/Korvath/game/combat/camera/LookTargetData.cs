using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>One "look at" request of the camera director: what to show, for how long, and whom to tell.</summary>
public sealed class LookTargetData
{
    public Transform? target;

    /// <summary>Real seconds the shot holds after its blend.</summary>
    public float waitDuration;

    /// <summary>Real seconds of the blend to the shot (and back, with <see cref="returnToOriginalCam"/>).</summary>
    public float blendDuration;
    public bool zoom;

    /// <summary>Factor on the follow offset while zoomed.</summary>
    public float zoomValue;
    public Action? onBlendFinished;
    public Action? onComplete;

    /// <summary>Wait for the blend back to the previous shot before finishing.</summary>
    public bool returnToOriginalCam;
}
