/*
 * Follows one camp grunt of Level1 through sleep, waking, sleep again and death, with the player's
 * distance as the only switch. The player is warped rather than walked, and the host is stepped
 * after each warp so that the proximity check can run. An enemy that sleeps is an inactive object,
 * so what wakes it is a separate proxy, enemyActivatable, which must live outside the enemy's
 * hierarchy yet disappear with it.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace Korvath.Tests.game.combat.enemies;

/// <summary>Level1's camp enemies sleep away from the player and wake when the player comes near.</summary>
public sealed class EnemyProximityTests
{
    /// <summary>
    /// Read from the tuning, so the distances in the test move along when the radius is retuned.
    /// </summary>
    private static float Reach => BaseTuning.Load().activatorRadiusMetres;

    /// <summary>
    /// Asks the camps for their own spawn lists instead of searching the scene for enemies, and
    /// leaves bosses out.
    /// </summary>
    private static List<Enemy> CampGrunts()
    {
        var all = new List<Enemy>();
        foreach (EnemySpawner camp in EngineObject.FindObjectsByType<EnemySpawner>())
            foreach (Enemy enemy in camp.GetAllSpawnedEnemies())
                if (enemy is not Boss)
                    all.Add(enemy);
        return all;
    }

    private static float WidgetsAlpha(Enemy enemy) =>
        enemy.GetComponent<EnemyWidgetsAttacher>()!.Widgets!.GetComponent<CanvasGroup>()!.alpha;

    [Fact]
    public void A_camp_enemy_far_from_the_player_sleeps_with_its_widgets_hidden_wakes_when_the_player_comes_and_its_proxy_goes_with_it()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(3f);
        Vector3 home = run.Player.transform.position;
        List<Enemy> grunts = CampGrunts();
        Assert.All(grunts, e => Assert.True(e.enemyActivatable, e.name + " has no proximity proxy"));
        // The extra 5 metres keep the chosen grunt clear of the edge of the reach, where a small
        // move could wake it.
        Enemy far = grunts.Find(e => Vector3.Distance(e.transform.position, home) > Reach + 5f)!;
        Assert.NotNull(far);
        Assert.False(far.gameObject.activeSelf, "an enemy beyond the activator's reach is still awake after the start-up check");
        Assert.Equal(0f, WidgetsAlpha(far));
        Assert.False(far.enemyActivatable!.transform.IsChildOf(far.transform), "the proxy stayed under the enemy it switches off");

        // The player walks up: the enemy wakes, its badge shows and its brain runs again.
        run.Movement.agent!.Warp(far.transform.position + new Vector3(Reach * 0.5f, 0f, 0f));
        run.Host.StepSeconds(0.5f);
        Assert.True(far.gameObject.activeSelf, "the enemy did not wake with the player near");
        Assert.Equal(1f, WidgetsAlpha(far));
        Assert.True(far.enemyBrain!.enabled);

        // Back home, it sleeps again.
        run.Movement.agent.Warp(home);
        run.Host.StepSeconds(1.5f);
        Assert.False(far.gameObject.activeSelf, "the enemy stayed awake with the player gone");

        // Killed near the player, it sinks away and takes its proxy along.
        run.Movement.agent.Warp(far.transform.position + new Vector3(Reach * 0.5f, 0f, 0f));
        run.Host.StepSeconds(0.5f);
        // Taken before the kill, since the enemy is destroyed by the end and could no longer lead
        // to its proxy.
        GameObject proxy = far.enemyActivatable!.gameObject;
        CharacterHealthController health = far.characterHealthController!;
        health.GetDamage(health.health);
        health.TryToKill(Vector3.UnitZ, far.transform.position);
        run.Host.StepSeconds(Enemy.SinkSeconds + 7f);
        // An engine object converts to false once destroyed, so these two checks ask for more than
        // being inactive.
        Assert.False(far);
        Assert.False(proxy);
    }
}
