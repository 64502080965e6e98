namespace Korvath.Engine.Animation;

/// <summary>
/// Applies its rigs' aim constraints every frame after the animators, while it is enabled. <see cref="Build"/>
/// (re)collects the constraints below each rig; it also runs on the first enable. Disabling the builder puts
/// the animated poses back.
/// </summary>
public sealed class RigBuilder : Behaviour, IActiveSlot
{
    internal static readonly List<RigBuilder> Active = new(64);

    [NotCloned] internal int _activeIndex = -1;

    int IActiveSlot.ActiveSlot
    {
        get => _activeIndex;
        set => _activeIndex = value;
    }
    [NotCloned] private bool _built;

    /// <summary>Rigs in application order (the rigs found below this object when left empty at build time).</summary>
    public List<Rig> layers = [];

    /// <summary>Collects the constraints of every rig; call it after changing constraint sources or targets' hierarchy.</summary>
    public bool Build()
    {
        ThrowIfDestroyed();
        if (layers.Count == 0)
            gameObject.GetComponentsInChildren(true, layers);
        for (int i = 0; i < layers.Count; i++)
            if (layers[i])
                layers[i].Collect();
        _built = true;
        return true;
    }

    /// <summary>Restores the animated poses and forgets the collected constraints.</summary>
    public void Clear()
    {
        RestoreAll();
        _built = false;
    }

    protected internal override void OnEnable()
    {
        if (!_built)
            Build();
        ActiveSlots.Join(Active, this);
    }

    protected internal override void OnDisable()
    {
        RemoveFromActive();
        RestoreAll();
    }

    internal override void EngineDestroy() => RemoveFromActive();

    internal void Evaluate()
    {
        for (int i = 0; i < layers.Count; i++)
        {
            var rig = layers[i];
            if (!rig)
                continue;
            float rigWeight = rig.isActiveAndEnabled ? rig.weight : 0f;
            var constraints = rig._constraints;
            for (int c = 0; c < constraints.Count; c++)
            {
                var constraint = constraints[c];
                if (!constraint)
                    continue;
                constraint.Apply(constraint.isActiveAndEnabled ? rigWeight * constraint.weight : 0f);
            }
        }
    }

    private void RestoreAll()
    {
        for (int i = 0; i < layers.Count; i++)
            if (layers[i])
                layers[i].Restore();
    }

    private void RemoveFromActive() => ActiveSlots.Leave(Active, this);
}
