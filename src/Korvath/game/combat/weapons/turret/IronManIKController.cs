using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The shoulder turret's aiming: an aim constraint that turns the barrel to the aim point, blended in over 1 s when switched on.</summary>
public class IronManIKController : Behaviour
{
    public const float BlendSeconds = 1f;

    public RigBuilder? rigBuilder;
    public IronManWeaponTargetFollower? ikTarget;
    public Rig? rig;

    private Func<float>? _getWeight;
    private Action<float>? _setWeight;

    protected override void Awake()
    {
        // The aim point moves in world space on its own, under the scene hub.
        if (ikTarget && MiniGameManager.Instance is { } hub && hub)
            ikTarget!.transform.SetParent(hub.transform, worldPositionStays: true);
    }

    /// <summary>Aiming on (blended in from 0 over 1 s) or off.</summary>
    public void EnableIronManIK(bool state)
    {
        Tween.Kill(GetInstanceID());
        if (rigBuilder)
            rigBuilder!.enabled = state;
        if (ikTarget)
            ikTarget!.enabled = state;
        if (!state || !rig)
            return;
        rig!.weight = 0f;
        _getWeight ??= () => rig!.weight;
        _setWeight ??= w => rig!.weight = w;
        Tween.To(_getWeight, _setWeight, 1f, BlendSeconds).SetId(GetInstanceID()).SetEase(Ease.Linear);
    }

    /// <summary>The aim point's target (none: it rests).</summary>
    public void SetTarget(Transform? target)
    {
        if (ikTarget)
            ikTarget!.target = target;
    }
}
