using System.Collections;
using Korvath.Engine;
using Korvath.Engine.Animation;

namespace _Game.Scripts.SceneManagement;

/// <summary>The circle-wipe transition: an animator with one trigger per wipe and the float "AnimationSpeed".</summary>
public class SceneTransition : Behaviour
{
    public const string AnimationSpeedParameter = "AnimationSpeed";

    public float animationSpeed = 1.5f;
    public Animator? animator;

    private WaitForSeconds _waitForTransitionTime = new(1f / 1.5f);

    /// <summary>Seconds the wipe-in waits: 1 / <see cref="animationSpeed"/>.</summary>
    public float WaitForTransitionSeconds { get; private set; } = 1f / 1.5f;

    protected override void Awake()
    {
        if (animator == null)
            animator = GetComponent<Animator>();
        OnAnimationSpeedChange();
    }

    /// <summary>Hands the speed to the animator and sets the wipe-in wait to 1 / speed seconds.</summary>
    public void OnAnimationSpeedChange()
    {
        float speed = animationSpeed > 0f ? animationSpeed : 1f;
        if (animator != null && HasParameter(AnimationSpeedParameter))
            animator.SetFloat(AnimationSpeedParameter, speed);
        WaitForTransitionSeconds = 1f / speed;
        _waitForTransitionTime = new WaitForSeconds(WaitForTransitionSeconds);
    }

    /// <summary>Resets every trigger and sets the one of the wipe.</summary>
    public void StartAnimation(SceneTransitionType type)
    {
        if (animator == null)
            return;
        foreach (var parameter in animator.parameters)
        {
            if (parameter.type == AnimatorControllerParameterType.Trigger)
                animator.ResetTrigger(parameter.name);
        }
        string trigger = type == SceneTransitionType.CircleWipeOut ? nameof(SceneTransitionType.CircleWipeOut) : nameof(SceneTransitionType.CircleWipeIn);
        if (HasParameter(trigger))
            animator.SetTrigger(trigger);
    }

    /// <summary>Plays the wipe, then waits the transition time (wipe-in) or one frame (wipe-out).</summary>
    public IEnumerator AnimateRoutine(SceneTransitionType type)
    {
        StartAnimation(type);
        if (type == SceneTransitionType.CircleWipeIn)
            yield return _waitForTransitionTime;
        else
            yield return null;
    }

    private bool HasParameter(string name)
    {
        if (animator == null)
            return false;
        foreach (var parameter in animator.parameters)
        {
            if (parameter.name == name)
                return true;
        }
        return false;
    }
}
