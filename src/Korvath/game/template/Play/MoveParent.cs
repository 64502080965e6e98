using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Play;

/// <summary>The track parent: while the level runs it trails the object tagged "Follower" and takes its rotation.</summary>
public class MoveParent : Behaviour
{
    private Transform? _followingObject;
    /// <summary>The movement tuning; the shipped one when unset.</summary>
    public RunnerSettings? settings;

    private RunnerSettings? _shipped;

    private RunnerSettings Tuning => settings ?? (_shipped ??= RunnerSettings.Current);

    public Transform? FollowingObject => _followingObject;

    protected override void Start()
    {
        RunnerTags.Ensure();
        GameObject? found = GameObject.FindWithTag(RunnerTags.Follower);
        _followingObject = found != null ? found.transform : null;
    }

    protected override void Update()
    {
        if (_followingObject == null || !LevelGate.IsStarted())
            return;
        transform.localPosition = Vector3.Lerp(transform.localPosition, _followingObject.localPosition, Math.Clamp(Tuning.relativeFollowDelay, 0f, 1f));
        transform.rotation = _followingObject.rotation;
    }
}
