using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Copies another object's world pose every late frame (tutorial spotlights mirror a copy of a highlighted
/// object); removing the mirrorer puts its own object back where it was when mirroring began.
/// </summary>
public class HardTransformMirrorer : Behaviour
{
    private Transform? _currentTarget;
    public SimpleTransformData startTransformData;
    private bool _hasStart;

    /// <summary>Remembers the own pose and starts copying <paramref name="mirrorTransform"/>.</summary>
    public void Mirror(Transform mirrorTransform)
    {
        Transform own = transform;
        startTransformData = new SimpleTransformData { _position = own.position, _rotation = own.rotation, _scale = own.lossyScale };
        _hasStart = true;
        _currentTarget = mirrorTransform;
    }

    protected override void LateUpdate()
    {
        if (!_currentTarget)
            return;
        Transform own = transform;
        own.SetPositionAndRotation(_currentTarget!.position, _currentTarget.rotation);
        own.SetLossyScale(_currentTarget.lossyScale);
    }

    protected override void OnDestroy()
    {
        if (!_hasStart || !gameObject)
            return;
        Transform own = transform;
        own.SetPositionAndRotation(startTransformData._position, startTransformData._rotation);
        own.SetLossyScale(startTransformData._scale);
    }
}
