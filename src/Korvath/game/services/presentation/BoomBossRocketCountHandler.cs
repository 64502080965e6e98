using Korvath.Engine;
using Korvath.Engine.Animation;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Scene data of the rocket boss: rockets per health share and the animator's "ShotCount". It has no behaviour.</summary>
public class BoomBossRocketCountHandler : Behaviour
{
    /// <summary>Rockets the boss fires from a health share down.</summary>
    [Serializable]
    public sealed class RocketCount
    {
        public int healthPercentage;
        public int rocketCount;
    }

    public HealthController? healthController;
    public Animator? animator;
    public List<RocketCount> handlers = [];
}
