using Korvath.Engine;
using Korvath.Engine.Rendering;
using OlvoStudio.ArcadeIdleSystem.Animations;

namespace OlvoStudio.ArcadeIdleSystem.Buildings.ObjectOpeners;

/// <summary>
/// How a building's objects pop in and out: the show and hide durations, whether each object waits a random
/// moment first, and the callbacks run when the last object of a show has opened.
/// </summary>
public abstract class BaseOpener : Behaviour
{
    public float showItemDuration = 0.25f;
    public float showItemDurationJumpObject = 0.25f;
    public bool canRandomizeDuration = true;
    public EngineEvent onFinishOpenings = new();

    private Action? _finished;

    /// <summary>Openings that ran to their end.</summary>
    public int FinishedCount { get; private set; }

    /// <summary>Shows <paramref name="objects"/>; the jump-up opener also gets its poof and the objects it lands.</summary>
    public virtual void ShowObjects(bool animated, OpenerMethod openerMethod, ParticleSystem? dirtyPoofParticle,
        IReadOnlyList<GameObject>? transformJumpObjects, IReadOnlyList<GameObject> objects)
    {
        _finished ??= Finished;
        bool jump = openerMethod == OpenerMethod.TransformUpRotate;
        ItemAnimation.ShowObjects(animated, canRandomizeDuration, jump ? showItemDurationJumpObject : showItemDuration, _finished, openerMethod,
            jump ? dirtyPoofParticle : null, jump ? transformJumpObjects : null, objects);
    }

    public virtual void HideObjects(bool animated, IReadOnlyList<GameObject> objects) =>
        ItemAnimation.HideObjects(animated, canRandomizeDuration, showItemDuration, null, objects);

    private void Finished()
    {
        FinishedCount++;
        onFinishOpenings.Invoke();
    }
}
