using _Game.Scripts.LevelManagement;
using Korvath.Engine;

namespace _Game.Scripts.Play.ThirdPerson;

/// <summary>Copies a target's position every late frame; without a target it follows the current level's player.</summary>
public class TopViewFollower : Behaviour
{
    public Transform? target;

    protected override void Start()
    {
        if (target != null)
            return;
        var level = LevelManager.Instance?.CurrentLevel;
        if (level != null && level.Player != null)
            target = level.Player.transform;
    }

    protected override void LateUpdate()
    {
        if (target != null)
            transform.position = target.position;
    }
}
