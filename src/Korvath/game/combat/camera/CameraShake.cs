using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Cameras;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Fires the camera shake animation ("CameraShakeTrigger"). The shake state's animation event calls
/// <see cref="OnCameraShake"/>, which sends the impulse the camera brain turns into a shake.
/// </summary>
public class CameraShake : Behaviour
{
    private static readonly int ShakeTriggerId = Animator.StringToHash("CameraShakeTrigger");

    public Animator? CamerShakeAnimator;

    /// <summary>The impulse the shake animation fires.</summary>
    public ImpulseSource? impulse;

    /// <summary>Force of the shake animation's impulse.</summary>
    public float shakeForce = 1f;

    public void ShakeCamera()
    {
        if (CamerShakeAnimator)
            CamerShakeAnimator!.SetTrigger(ShakeTriggerId);
    }

    /// <summary>Animation event of the shake state.</summary>
    public void OnCameraShake()
    {
        if (impulse)
            impulse!.GenerateImpulse(shakeForce);
    }
}
