namespace Korvath.Engine.Animation;

/// <summary>
/// Turns <see cref="constrainedObject"/> so its forward axis points at <see cref="sourceObject"/>, on the
/// euler axes that are switched on (X pitch, Y yaw, Z roll; the others keep the animated pose). Applied by the
/// <see cref="RigBuilder"/> whose <see cref="Rig"/> holds it, after the animators, with strength
/// rig weight × <see cref="weight"/>; every frame starts again from the animated pose, so aims never accumulate.
/// </summary>
public sealed class AimConstraint : Behaviour
{
    private float _weight = 1f;

    [NotCloned] private bool _hasWritten;
    [NotCloned] private Quaternion _animatedLocal = Quaternion.Identity;
    [NotCloned] private Quaternion _writtenLocal = Quaternion.Identity;
    [NotCloned] private Transform? _writtenTo;

    /// <summary>The transform that is turned (this object's when unset).</summary>
    public Transform? constrainedObject { get; set; }

    /// <summary>The point aimed at (the first source).</summary>
    public Transform? sourceObject { get; set; }

    public bool constrainedXAxis { get; set; } = true;

    public bool constrainedYAxis { get; set; } = true;

    public bool constrainedZAxis { get; set; } = true;

    /// <summary>0..1; multiplied by the rig's weight.</summary>
    public float weight
    {
        get => _weight;
        set => _weight = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    private Transform Target => constrainedObject is { } t && t ? t : transform;

    /// <summary>Applies the aim at <paramref name="strength"/> (0 puts the animated pose back).</summary>
    internal void Apply(float strength)
    {
        var t = Target;
        if (_hasWritten && !ReferenceEquals(t, _writtenTo))
            Restore();
        var local = t.localRotation;
        if (!_hasWritten || local != _writtenLocal)
            _animatedLocal = local; // something else (animation, game code) posed it since our last write
        if (strength <= 0f || !enabled || sourceObject is not { } source || !source)
        {
            Restore();
            return;
        }
        var parent = t.parent;
        var parentRotation = parent is null ? Quaternion.Identity : parent.rotation;
        var dir = source.position - t.position;
        if (dir.LengthSquared() < 1e-10f)
        {
            Restore();
            return;
        }
        var animatedWorld = parentRotation * _animatedLocal;
        var aimWorld = Quat.FromToRotation(Vector3.Transform(Vector3.UnitZ, animatedWorld), dir) * animatedWorld;
        var aimLocal = Quaternion.Inverse(parentRotation) * aimWorld;
        var a = Quat.ToEuler(_animatedLocal);
        var b = Quat.ToEuler(aimLocal);
        var chosen = new Vector3(constrainedXAxis ? b.X : a.X, constrainedYAxis ? b.Y : a.Y, constrainedZAxis ? b.Z : a.Z);
        var target = constrainedXAxis && constrainedYAxis && constrainedZAxis ? aimLocal : Quat.Euler(chosen);
        t.localRotation = Quat.Slerp(_animatedLocal, target, strength);
        _writtenLocal = t.localRotation;
        _writtenTo = t;
        _hasWritten = true;
    }

    /// <summary>Puts the animated pose back if our last aim is still on the transform.</summary>
    internal void Restore()
    {
        if (!_hasWritten)
            return;
        _hasWritten = false;
        if (_writtenTo is { } t && t && t.localRotation == _writtenLocal)
            t.localRotation = _animatedLocal;
        _writtenTo = null;
    }

    protected internal override void OnDisable() => Restore();
}
