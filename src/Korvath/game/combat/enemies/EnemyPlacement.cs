using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// An enemy placed in a scene by hand rather than by a camp: it gives its enemy <see cref="level"/> at the first
/// frame, as a camp's spawner does when it creates one.
/// </summary>
public class EnemyPlacement : Behaviour
{
    public Enemy? enemy;
    public int level;

    protected override void Start()
    {
        if (enemy)
            enemy!.InitEnemy(level);
    }
}
