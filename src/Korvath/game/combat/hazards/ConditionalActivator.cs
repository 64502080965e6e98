using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath.Traps;

/// <summary>A strip that switches something on when a collider leaves it and its condition holds.</summary>
public abstract class ConditionalActivator : Behaviour, IActivatable
{
    public Renderer? model;
    public IActivatable? fallableArea;

    public abstract void Activate(object data);

    public abstract bool IsConditionPassed(Collider collider, out object data);

    protected override void Start()
    {
        if (model)
            model!.enabled = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsConditionPassed(other, out object data))
            Activate(data);
    }
}
