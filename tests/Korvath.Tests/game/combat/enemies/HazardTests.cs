/*
 * Sets off explosions through Boomer, directly or by way of a LandMine, and reads the result from
 * the health, ragdolls and camera of those around. Characters are spawned in the arena first and
 * given a short time to settle, then their health is set or noted, and only then does the blast
 * come. Boom acts at once, so health and ragdoll state are checked straight after the call, while
 * the camera shake and the mine's fuse need the host to be stepped.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Physics;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.combat.enemies;

/// <summary>Explosions and land mines.</summary>
public sealed class HazardTests
{
    /// <summary>
    /// The object's position is the blast centre. Nothing happens until the caller calls Boom.
    /// </summary>
    private static Boomer Boomer(Vector3 at, int damage)
    {
        var go = new GameObject("Boomer");
        go.transform.position = at;
        var boomer = go.AddComponent<Boomer>();
        boomer.damage = damage;
        boomer.expRadius = 5f;
        boomer.damageAbleLayers = LayerMask.GetMask("Enemy", "Player");
        return boomer;
    }

    // The enemy's capsule surface stands `gap` metres from the blast centre (at chest height).
    private static Enemy EnemyAtGap(EnemyField field, float gap)
    {
        // The radius can only be read from a spawned enemy, so it starts at the origin and is
        // moved afterwards. With a scaled radius of 0.4, a gap of 4.9 puts its centre at x = 5.3.
        Enemy enemy = field.Arena.SpawnEnemy("Grunt", Vector3.Zero);
        enemy.currentEquippedWeapon!.attackLock = true;
        var capsule = enemy.GetComponent<CapsuleCollider>()!;
        float radius = capsule.radius * enemy.transform.lossyScale.X;
        enemy.transform.position = new Vector3(gap + radius, 0f, 0f);
        return enemy;
    }

    /// <summary>
    /// The gaps lie 0.1 metres either side of the blast radius of 5: at 4.9 the enemy loses the
    /// full 5 damage, at 5.1 nothing.
    /// </summary>
    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.1f, false)]
    public void A_blast_of_radius_five_reaches_what_stands_within_it_and_not_beyond(float gap, bool hit)
    {
        using var field = new EnemyField();
        field.Arena.SpawnPlayer(new Vector3(0f, 0f, -25f));
        Enemy enemy = EnemyAtGap(field, gap);
        field.Host.StepSeconds(0.2f);
        int before = enemy.characterHealthController!.health;
        Boomer(new Vector3(0f, 1f, 0f), 5).Boom(false);
        Assert.Equal(hit ? before - 5 : before, enemy.characterHealthController.health);
    }

    [Fact]
    public void A_survivor_shakes_the_camera_and_a_killed_character_flies_as_a_ragdoll()
    {
        using var field = new EnemyField();
        field.Arena.SpawnPlayer(new Vector3(0f, 0f, -25f));
        // The shake shows in the camera's transform, so the scene gets a camera with a brain, a
        // virtual camera for it to follow and an impulse source for the feedback manager.
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>();
        var shot = new GameObject("Shot");
        shot.transform.position = new Vector3(0f, 10f, -10f);
        shot.AddComponent<VirtualCamera>();
        FeedbackManager.Instance!.impulse = new GameObject("Impulse").AddComponent<ImpulseSource>();
        Enemy survivor = EnemyAtGap(field, 2f);
        Enemy victim = field.Arena.SpawnEnemy("Grunt", new Vector3(-2.5f, 0f, 0f));
        victim.currentEquippedWeapon!.attackLock = true;
        field.Host.StepSeconds(0.2f);
        // Both stand inside the radius and take 50 damage: 1000 leaves a survivor, 30 does not.
        // The same blast thus shows both outcomes.
        survivor.characterHealthController!.SetHealth(1000);
        victim.characterHealthController!.SetHealth(30);
        Vector3 still = cameraObject.transform.position;

        Boomer(new Vector3(0f, 1f, 0f), 50).Boom(false);
        Assert.True(survivor.isAlive);
        Assert.False(survivor.ragdoller!.IsRagdollOn);
        Assert.False(victim.isAlive);
        Assert.True(victim.ragdoller!.IsRagdollOn);
        field.Host.StepFrames(3);
        Assert.NotEqual(still, cameraObject.transform.position);
    }

    [Fact]
    public void A_mine_blows_up_once_per_arming_and_a_second_step_during_the_fuse_sets_nothing_off()
    {
        using var field = new EnemyField();
        Player player = field.Arena.SpawnPlayer(new Vector3(0f, 0f, -10f));
        Enemy witness = field.Arena.SpawnEnemy("Grunt", new Vector3(2f, 0f, 0f));
        witness.currentEquippedWeapon!.attackLock = true;
        var root = new GameObject("Mine");
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.8f;
        root.AddComponent<Rigidbody>().isKinematic = true;
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        Boomer boomer = root.AddComponent<Boomer>();
        boomer.damage = 5;
        boomer.expRadius = 5f;
        // Only enemies are in the mask, so the player can set the mine off twice and live, and the
        // witness alone records the blasts.
        boomer.damageAbleLayers = LayerMask.GetMask("Enemy");
        var mine = root.AddComponent<LandMine>();
        mine.boomer = boomer;
        mine.model = model;
        field.Host.StepSeconds(0.2f);
        witness.characterHealthController!.SetHealth(100);

        // Each round steps on the mine, leaves while the fuse burns and steps on again. One blast
        // per round gives 95 and then 90; a blast from the second step would already show 90 in
        // the first round.
        for (int arming = 1; arming <= 2; arming++)
        {
            player.Teleport(Vector3.Zero);
            field.Host.StepSeconds(0.2f);
            Assert.True(mine.IsDetonating);
            player.Teleport(new Vector3(0f, 0f, -10f));
            field.Host.StepSeconds(0.1f);
            player.Teleport(Vector3.Zero);
            field.Host.StepSeconds(0.5f);
            Assert.Equal(100 - 5 * arming, witness.characterHealthController.health);
            Assert.False(model.activeSelf);
            // Leaving before the mine is armed again makes the next teleport a fresh entry into
            // the trigger. The second of waiting would reveal a late extra blast.
            player.Teleport(new Vector3(0f, 0f, -10f));
            field.Host.StepSeconds(1f);
            Assert.Equal(100 - 5 * arming, witness.characterHealthController.health);
            mine.OnPlayerRespawn();
            Assert.True(model.activeSelf);
            Assert.False(mine.IsDetonating);
        }
    }
}
