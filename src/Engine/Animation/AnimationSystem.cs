namespace Korvath.Engine.Animation;

/// <summary>Step 11 of the frame: every live animator advances (events fire here), then procedural rigs pose
/// their limbs, then rig builders apply their aim constraints on top.</summary>
[EngineSystem(0)]
internal sealed class AnimationSystem : EngineSystemBase
{
    public override EnginePhase Phases => EnginePhase.Animation;

    public override void Run(EnginePhase phase)
    {
        // Index loops tolerate an event handler that disables an animator (swap-remove moves the last one in).
        var animators = Animator.Active;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            try
            {
                a.FrameStep();
            }
            catch (Exception e)
            {
                Log.Exception($"Animator: update of '{a.NameCore}' failed.", e, a);
            }
            if (i < animators.Count && !ReferenceEquals(animators[i], a))
                i--;
        }
        var rigs = ProceduralRig.Active;
        for (int i = 0; i < rigs.Count; i++)
            rigs[i].Pose();
        var builders = RigBuilder.Active;
        for (int i = 0; i < builders.Count; i++)
            builders[i].Evaluate();
    }

    public override void Shutdown()
    {
        Animator.ResetStatics();
        RigBuilder.Active.Clear();
        ProceduralRig.Active.Clear();
    }
}
