using Korvath.Engine;
using Korvath.Engine.Tweening;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A road dot and the speed the helicopter takes from there.</summary>
[Serializable]
public struct InvadeCopterSpeedPerDot
{
    public BasicRoadDot? basicRoadDot;
    public float speed;
}

/// <summary>The helicopter's speed profile along its road: at a listed dot the road speed eases to that dot's speed in 0.15 s.</summary>
public class InvadeCopterSpeedAdjuster : Behaviour
{
    public const float SpeedChangeSeconds = 0.15f;

    public BasicRoadPlayer? basicRoadPlayer;
    public List<InvadeCopterSpeedPerDot> invadeCopterSpeedPerDots = [];

    private readonly Dictionary<BasicRoadDot, float> _invadeCopterSpeedDotMap = new(ReferenceEqualityComparer.Instance);

    protected override void Awake()
    {
        _invadeCopterSpeedDotMap.Clear();
        for (int i = 0; i < invadeCopterSpeedPerDots.Count; i++)
        {
            InvadeCopterSpeedPerDot entry = invadeCopterSpeedPerDots[i];
            if (entry.basicRoadDot is { } dot && dot && !_invadeCopterSpeedDotMap.TryAdd(dot, entry.speed))
                Log.Warning("InvadeCopterSpeedAdjuster: the dot '" + dot.name + "' is listed twice; the first speed is used.", this);
        }
    }

    /// <summary>Bound to the road player's dot event.</summary>
    public void OnDotReached(BasicRoadDot dot)
    {
        if (!basicRoadPlayer || !_invadeCopterSpeedDotMap.TryGetValue(dot, out float speed))
            return;
        Tween.Kill(InvadeHelicopter.InvadeCopterSpeedId);
        BasicRoadPlayer player = basicRoadPlayer!;
        Tween.To(() => player.speed, v => player.speed = v, speed, SpeedChangeSeconds)
            .SetEase(Ease.Linear).SetId(InvadeHelicopter.InvadeCopterSpeedId).SetLink(gameObject);
    }
}

/// <summary>Marks the helicopter's root object in the scene.</summary>
public class InvadeHelicopterHandler : Behaviour
{
}
