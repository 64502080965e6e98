using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Buildings;
using Korvath.Engine;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath.Tutorial;

/// <summary>
/// A tree of the chopping step: it cannot be chopped before its step (unless told to skip that), and once
/// chopped down it shrinks away instead of growing back; the second fallen tree completes the step.
/// </summary>
public class TutorialTree : BreakableBuilding
{
    public const float FallDelaySeconds = 0.5f;
    public const float FallSeconds = 0.5f;

    public bool byPassStart;

    protected override void Start()
    {
        base.Start();
        if (!byPassStart)
            SetBuildingEnabled(false);
    }

    public void ResetTree()
    {
        byPassStart = true;
        SetBuildingEnabled(true);
        ResetTreeInstantly();
    }

    public override void StartResetProcess()
    {
        Transform t = transform;
        Tween.KillTarget(t);
        t.TweenScale(Vector3.Zero, FallSeconds).SetDelay(FallDelaySeconds).SetEase(Ease.InBack).OnComplete(Fallen);
    }

    private void Fallen()
    {
        if (KorvathTutorial.Current is { } tutorial && tutorial)
            tutorial.OnTutorialTreeFallen();
        Destroy(gameObject);
    }
}
