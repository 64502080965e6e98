/*
 * Follows experience from a beaten enemy to the player's level-up in a running first level. The
 * test brings the player to one point below the next level, kills an ordinary enemy, then steps
 * frame by frame while tracking the orbs. It infers each landing from an orb's disappearance and
 * watches the burst effect as the level rises.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Experience;
using Korvath.Engine;
using Korvath.Tests.game.combat;

namespace Korvath.Tests.game.combat.characters;

/// <summary>The player's side of experience in the first level: where the orbs land and the level-up burst.</summary>
public sealed class PlayerXpHandlerTests
{
    [Fact]
    public void A_beaten_enemys_orbs_land_on_the_players_insert_point_and_the_level_up_they_bring_plays_the_burst()
    {
        using var run = new Level1Run();
        run.Host.StepSeconds(1.5f);
        PlayerXpHandler receiver = run.Player.playerXpHandler!;
        Assert.NotNull(receiver);
        Assert.Same(receiver, run.Player.GetComponent<PlayerXpHandler>());
        Assert.Same(run.Player, receiver.Player);
        Transform insert = receiver.xpInsertTransform!;
        Korvath.Engine.Rendering.ParticleSystem burst = receiver.levelUpFx!;
        Assert.NotNull(insert);
        Assert.NotNull(burst);
        Assert.True(insert.position.Y > run.Player.transform.position.Y, "the insert point sits at the feet");

        // One point short of the next level: the first orb to land brings the level-up.
        XpManager.EarnXp(XpManager.MaxXp - XpManager.CurrentXp - 1);
        int level = XpManager.CurrentLevel;
        run.Host.Step();
        // The large grant above must not play the burst by itself, otherwise the later check would
        // prove nothing.
        Assert.False(burst.isPlaying, "the burst played with no level-up");

        // The enemy has to carry experience, or no orb would appear; bosses are left out.
        Enemy grunt = EngineObject.FindObjectsByType<Enemy>().First(e => e.isAlive && e is not Boss && e.GetComponent<EnemyXpHandler>() is { xpToGet: > 0 });
        grunt.characterHealthController!.GetDamage(grunt.characterHealthController.health);
        grunt.characterHealthController.TryToKill(Vector3.UnitZ, grunt.transform.position);

        // Holds each orb's position in the previous frame. An orb missing from the current frame
        // has ended, and its last known position stands in for the landing place, which is why the
        // distance check allows half a metre beyond the arrival distance.
        var lastSeen = new Dictionary<ExperienceBall, Vector3>();
        var landings = new List<float>();
        bool burstAtLevelUp = false;
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            run.Host.Step();
            ExperienceBall[] orbs = EngineObject.FindObjectsByType<ExperienceBall>();
            foreach (KeyValuePair<ExperienceBall, Vector3> seen in lastSeen)
                if (Array.IndexOf(orbs, seen.Key) < 0)
                    landings.Add(Vector3.Distance(seen.Value, insert.position));
            lastSeen.Clear();
            foreach (ExperienceBall orb in orbs)
                lastSeen[orb] = orb.transform.position;
            // Sampled during the loop and latched, because the burst may be over by the time the
            // last orb lands.
            if (!burstAtLevelUp && XpManager.CurrentLevel > level)
                burstAtLevelUp = burst.isPlaying;
            // Stops early once everything has happened; otherwise the 600 frames run out and the
            // assertions below report what is missing.
            if (landings.Count > 0 && orbs.Length == 0 && XpManager.CurrentLevel > level)
                break;
        }

        Assert.NotEmpty(landings);
        Assert.All(landings, d => Assert.True(d < PerlinMovement.ArriveDistance + 0.5f, "an orb ended " + d + " m from the insert point"));
        Assert.Equal(level + 1, XpManager.CurrentLevel);
        Assert.True(burstAtLevelUp, "the level-up burst did not play");
    }
}
