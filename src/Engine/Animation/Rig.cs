namespace Korvath.Engine.Animation;

/// <summary>A group of aim constraints (itself and its children) blended in by <see cref="weight"/>.</summary>
public sealed class Rig : Behaviour
{
    private float _weight = 1f;

    [NotCloned] internal readonly List<AimConstraint> _constraints = [];

    /// <summary>0..1, multiplies every constraint's own weight.</summary>
    public float weight
    {
        get => _weight;
        set => _weight = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>The constraints found by the last <see cref="RigBuilder.Build"/>.</summary>
    public IReadOnlyList<AimConstraint> constraints => _constraints;

    internal void Collect()
    {
        _constraints.Clear();
        gameObject.GetComponentsInChildren(true, _constraints);
    }

    internal void Restore()
    {
        for (int i = 0; i < _constraints.Count; i++)
            if (_constraints[i])
                _constraints[i].Restore();
    }
}
