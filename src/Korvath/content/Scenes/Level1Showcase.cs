using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using OlvoStudio.Managers;

namespace Korvath.Content.Scenes;

/// <summary>
/// Set-ups for pictures of the fight: with "KORVATH_OPEN_FIGHT" set to "fight", shortly after start a few grunts
/// come up in front of the player just outside the base, the player takes the war stance (toughened, so the
/// picture never shows the revive offer), they trade shots and the weakest grunt falls; with "coins", one grunt falls right in
/// front of the player, so its coins pop, fly to the player and on to the coin bar. With "KORVATH_SIDE_BUTTONS"
/// set to 1, the special axe is claimed a moment after start, so its countdown button joins the right edge's
/// column.
/// </summary>
public static class Level1Showcase
{
    public const string OpenAtStartVariable = "KORVATH_OPEN_FIGHT";
    public const string SideButtonsVariable = "KORVATH_SIDE_BUTTONS";

    public static void Build(Level1Layout layout)
    {
        if (Environment.GetEnvironmentVariable(SideButtonsVariable) == "1")
            layout.Scene.Create<OffersClaimedAtStart>(nameof(OffersClaimedAtStart));
        string? mode = Environment.GetEnvironmentVariable(OpenAtStartVariable);
        if (mode is not ("fight" or "coins"))
            return;
        layout.Scene.Create<FightOpenAtStart>(nameof(FightOpenAtStart)).coinsOnly = mode == "coins";
    }
}

/// <summary>Brings grunts to the player shortly after start and lets one of them fall; see <see cref="Level1Showcase"/>.</summary>
public class FightOpenAtStart : Behaviour
{
    public bool coinsOnly;
    public float delaySeconds = 1.2f;

    private float _elapsed;
    private int _stage;
    private Enemy? _victim;

    protected override void Update()
    {
        _elapsed += Time.unscaledDeltaTime;
        Player? player = MiniGameManager.Instance is { } hub && hub && hub.playerRef ? hub.playerRef : null;
        if (player is null)
            return;
        switch (_stage)
        {
            case 0 when _elapsed >= delaySeconds:
                Gather(player);
                _stage = 1;
                break;
            case 1 when coinsOnly && _elapsed >= delaySeconds + 0.4f:
            case 1 when !coinsOnly && _elapsed >= delaySeconds + 3f:
                if (_victim && _victim!.characterHealthController is { } health && health && health.health > 0)
                {
                    health.GetDamage(health.health);
                    health.TryToKill(Vector3.UnitZ, _victim.transform.position);
                }
                _stage = 2;
                enabled = false;
                break;
        }
    }

    // The nearest grunts stand in an arc in front of the player (up the screen), a few metres off.
    private void Gather(Player player)
    {
        // Just outside the base's east edge (the gun stays holstered inside), past the practice logs by the start.
        player.Teleport(new Vector3(coinsOnly ? 9f : 10f, 0f, 1f));
        player.SetForWar(true);
        // Tough enough that the picture never reaches the revive offer (a shield would keep the gun quiet).
        if (player.characterHealthController is { } own && own)
            own.SetHealth(own.StartHealth * 20);
        Vector3 at = player.transform.position;
        ITargetable? target = player.GetComponentInChildren<Targetable>();
        var grunts = new List<Enemy>();
        foreach (Enemy enemy in FindObjectsByType<Enemy>())
            if (enemy && enemy.isAlive && enemy is not Boss)
                grunts.Add(enemy);
        grunts.Sort((a, b) => Vector3.DistanceSquared(a.transform.position, at).CompareTo(Vector3.DistanceSquared(b.transform.position, at)));
        int count = Math.Min(coinsOnly ? 1 : 3, grunts.Count);
        for (int i = 0; i < count; i++)
        {
            float side = count == 1 ? 0f : (i - (count - 1) * 0.5f) * 2.6f;
            var spot = new Vector3(at.X + side, at.Y, at.Z + (coinsOnly ? 2.5f : 3.6f - MathF.Abs(side) * 0.25f));
            Enemy grunt = grunts[i];
            if (grunt.enemyBrain is { } brain && brain && brain.agent is { } agent && agent)
                agent.Warp(spot);
            else
                grunt.transform.position = spot;
            grunt.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            if (!coinsOnly && target is not null && grunt.enemyBrain is { } fighter && fighter)
                fighter.TriggerManually(target);
        }
        if (count > 0)
            _victim = grunts[count / 2];
    }
}

/// <summary>Claims the special axe shortly after start; see <see cref="Level1Showcase"/>.</summary>
public class OffersClaimedAtStart : Behaviour
{
    public float delaySeconds = 1.5f;

    private float _elapsed;

    protected override void Update()
    {
        _elapsed += Time.unscaledDeltaTime;
        if (_elapsed < delaySeconds)
            return;
        enabled = false;
        if (_Game.Scripts.Scripts_Korvath.RewardedSystem.RewardedManager.Instance is not { } offers || !offers)
            return;
        offers.rewardAxeContainer.ClaimRewarded();
    }
}
