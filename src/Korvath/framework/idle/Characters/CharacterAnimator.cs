using Korvath.Engine;
using Korvath.Engine.Animation;
using OlvoStudio.Utilities;

namespace OlvoStudio.ArcadeIdleSystem.Characters;

/// <summary>The animator parameters every kit character's model has.</summary>
public enum CharacterAnimationParams
{
    IsCarrying = 0,
    IsResting = 1,
    Magnitude = 2,
    SpeedMultiplier = 3,
}

/// <summary>The animator ids of <see cref="CharacterAnimationParams"/>, made once.</summary>
public sealed class CharacterAnimation : AnimationHasher<CharacterAnimationParams>
{
    public CharacterAnimation(string[] keys)
        : base(keys)
    {
    }
}

/// <summary>
/// The model of a kit character: sets its animator's parameters for the brain (walking speed, carrying,
/// resting). Without an animator on the model every call is a no-op, so a character of plain shapes works too.
/// </summary>
public sealed class CharacterAnimator : Behaviour
{
    public static readonly CharacterAnimation CharacterAnimations = new([]);

    private Animator? _animator;
    private bool _animatorLooked;
    private CharacterBrainBase? _brain;

    public Animator? Animator
    {
        get
        {
            if (!_animatorLooked)
            {
                _animator = GetComponent<Animator>();
                _animatorLooked = true;
            }
            return _animator;
        }
    }

    public CharacterBrainBase? BrainBase => _brain ??= GetComponentInParent<CharacterBrainBase>();

    public static int GetAnimationId(CharacterAnimationParams param) => CharacterAnimations.GetAnimationId(param);

    public void SetTrigger(string name) => Animator?.SetTrigger(name);

    public void SetBool(string name, bool value) => Animator?.SetBool(name, value);

    public void SetBool(int id, bool value) => Animator?.SetBool(id, value);

    public bool GetBool(int id) => Animator?.GetBool(id) ?? false;

    public float GetFloat(int id) => Animator?.GetFloat(id) ?? 0f;

    public float GetFloat(CharacterAnimationParams param) => GetFloat(GetAnimationId(param));

    /// <summary>Sets a float at once, or damped when both a damp time and a delta time are given.</summary>
    public void SetFloat(string name, float value, float? dampTime = null, float? deltaTime = null)
    {
        if (Animator is not { } animator)
            return;
        if (dampTime is float damp && deltaTime is float dt)
            animator.SetFloat(name, value, damp, dt);
        else
            animator.SetFloat(name, value);
    }

    /// <summary>Sets a float at once, or damped when both a damp time and a delta time are given.</summary>
    public void SetFloat(int id, float value, float? dampTime = null, float? deltaTime = null)
    {
        if (Animator is not { } animator)
            return;
        if (dampTime is float damp && deltaTime is float dt)
            animator.SetFloat(id, value, damp, dt);
        else
            animator.SetFloat(id, value);
    }

    public void SetCarrying(bool carrying) => SetBool(GetAnimationId(CharacterAnimationParams.IsCarrying), carrying);

    public void SetResting(bool resting) => SetBool(GetAnimationId(CharacterAnimationParams.IsResting), resting);

    /// <summary>Kept for the animator's state events; the kit has none to set.</summary>
    public void SetStateTrigger()
    {
    }
}
