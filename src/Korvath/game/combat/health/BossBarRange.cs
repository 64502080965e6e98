using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Opens a boss's HUD bar, named after the boss, while the living player is within <see cref="openRadius"/> of the
/// living boss, and closes it when the player moves beyond <see cref="closeRadius"/>, dies, or the boss falls. A
/// boss room does the same for the bosses that stand in rooms; this serves a boss in the open.
/// </summary>
public sealed class BossBarRange : Behaviour
{
    public Boss? boss;
    public string bossName = "";
    public float openRadius = 12f;
    public float closeRadius = 16f;

    public bool IsShown { get; private set; }

    protected override void Update()
    {
        if (!boss || boss!.characterHealthController is not BossHealthController health || !health)
            return;
        Player? player = MiniGameManager.Instance is { } hub && hub ? hub.playerRef : null;
        bool engaged = boss.isAlive && player && player!.isAlive;
        if (engaged)
        {
            float d = Vector3.Distance(player!.transform.position, boss.transform.position);
            engaged = d <= (IsShown ? closeRadius : openRadius);
        }
        if (engaged == IsShown)
            return;
        IsShown = engaged;
        if (engaged && health.healthBar is { } bar && bar)
            bar.SetNameText(bossName);
        // A fallen boss has closed its bar itself.
        if (engaged || boss.isAlive)
            health.SetHealthBar(engaged);
    }
}
