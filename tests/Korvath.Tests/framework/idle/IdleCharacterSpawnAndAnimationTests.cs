/*
 * Runs idle-game characters in small hand-built scenes and checks where workers spawn and which
 * animator values walking, carrying and dancing produce. The tests open an engine host on a
 * temporary data folder, wire up game objects, step frames so that start and update code runs,
 * then read back transforms, flags and parameters. Wiring has to come before stepping, and some
 * objects stay inactive until their fields are filled. The host is declared after the folder, so
 * it is disposed first and the directory is deleted only once the host has closed.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Splines;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Utils.Road;

namespace Korvath.Tests.framework.idle;

public sealed class IdleCharacterSpawnAndAnimationTests
{
    [Fact]
    public void Bought_workers_come_back_at_the_spawn_point_on_start_and_each_new_hire_adds_one()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var rig = new InventoryRig();
        var template = new GameObject("WorkerTemplate");
        // The marker is what the test counts later. The template itself is switched off, so it
        // does not add to the count of two.
        template.AddComponent<Marker>();
        template.SetActive(false);
        rig.Worker.template = template;
        host.StepFrames(2);
        // Sets the hire count straight in the record, without paying, to stand for two workers
        // bought earlier. The frames before it let the inventory create that record.
        IdleInventory.GetCharacterData(rig.Worker)!.buyCount = 2;

        var root = new GameObject("Level");
        var spawner = new GameObject("Spawner");
        spawner.transform.SetParent(root.transform, false);
        spawner.AddComponent<CharacterSpawner>();
        var point = new GameObject("Door");
        point.transform.position = new Vector3(4f, 0f, -2f);
        // A quarter turn about Y (pi / 2 radians), which the spawned workers must show as 90
        // degrees.
        point.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var managerObject = new GameObject("Workers");
        // Kept inactive while the component is added, so spawnPoint is already set when activation
        // lets the manager start and spawn.
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<WorkerManager>();
        manager.spawnPoint = point.transform;
        managerObject.SetActive(true);
        host.StepFrames(2);

        Marker[] workers = EngineObject.FindObjectsByType<Marker>();
        Assert.Equal(2, workers.Length);
        Assert.All(workers, w =>
        {
            Assert.Equal(new Vector3(4f, 0f, -2f), w.transform.position);
            // Workers become siblings of the spawner: their parent is Level, the spawner's own
            // parent.
            Assert.Same(root.transform, w.transform.parent);
            Assert.Equal(90f, w.transform.eulerAngles.Y, 1);
        });

        // A payload of the wrong type is ignored. Only the next call hires, which takes the count
        // from 2 to 3.
        manager.OnCharacterBuy("not an item");
        manager.OnCharacterBuy(rig.Worker);
        Assert.Equal(3, EngineObject.FindObjectsByType<Marker>().Length);
        Assert.Null(CharacterSpawner.Instance!.CreateCharacter(rig.Player, point.transform)); // no template: nobody
    }

    [Fact]
    public void A_customer_brain_reads_as_walking_while_its_follower_moves_and_as_standing_when_held()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var road = new GameObject("Road");
        var path = road.AddComponent<SplinePath>();
        // A straight road of 10 units. At speed 3, five frames of 1/60 s cover about 0.25 units,
        // so the follower is still moving when it is checked.
        path.points.AddRange([Vector3.Zero, new Vector3(0f, 0f, 10f)]);
        var go = new GameObject("Customer");
        var follower = go.AddComponent<SplineFollower>();
        follower.speed = 3f;
        follower.SetPath(path);
        var character = go.AddComponent<Character>();
        character.characterType = CharacterType.Customer;
        var brain = go.AddComponent<CustomerBrain>();
        host.StepFrames(5);
        Assert.Equal(3f, brain.Magnitude, 2);
        Assert.False(character.isCharacterStopped);

        // With the limit equal to the distance already covered there is no road left to advance
        // on, so the measured speed drops to exactly zero.
        follower.limit = follower.distance; // held behind the one in front
        host.StepFrames(2);
        Assert.Equal(0f, brain.Magnitude);
        Assert.True(character.isCharacterStopped);
        brain.OnCharacterLevelUpgrade(new WorkerItem()); // customers have nothing to upgrade
    }

    [Fact]
    public void The_model_animator_sets_walking_carrying_and_damps_only_when_told_how()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var controller = new AnimatorController();
        controller.AddParameter("Magnitude", AnimatorControllerParameterType.Float);
        controller.AddParameter("IsCarrying", AnimatorControllerParameterType.Bool);
        controller.AddParameter("IsResting", AnimatorControllerParameterType.Bool);
        controller.AddState("Idle");
        var go = new GameObject("Worker");
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        var animator = model.AddComponent<Animator>();
        animator.SetController(controller);
        var view = model.AddComponent<CharacterAnimator>();
        // The id is the hash of the parameter's name, so the controller must declare its
        // parameters under the same names as the enum members.
        int magnitude = CharacterAnimator.GetAnimationId(CharacterAnimationParams.Magnitude);
        Assert.Equal(Animator.StringToHash("Magnitude"), magnitude);

        view.SetFloat(magnitude, 1f);
        Assert.Equal(1f, view.GetFloat(CharacterAnimationParams.Magnitude));
        view.SetFloat(magnitude, 0f, 0.05f); // a damp time without a delta time sets at once
        Assert.Equal(0f, view.GetFloat(magnitude));
        // With both times given, one 1/60 s step against a damp time of 0.05 s goes only part of
        // the way from 0 to 1.
        view.SetFloat(magnitude, 1f, 0.05f, 1f / 60f);
        Assert.InRange(view.GetFloat(magnitude), 0.01f, 0.99f);

        view.SetCarrying(true);
        view.SetResting(true);
        Assert.True(view.GetBool(CharacterAnimator.GetAnimationId(CharacterAnimationParams.IsCarrying)));
        Assert.True(animator.GetBool("IsResting"));

        // A model without an animator takes every call and does nothing.
        var bare = new GameObject("Bare").AddComponent<CharacterAnimator>();
        bare.SetCarrying(true);
        Assert.Equal(0f, bare.GetFloat(magnitude));
    }

    [Fact]
    public void A_customer_animator_follows_the_road_speed_and_dances_only_when_its_own_road_says_so()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var controller = new AnimatorController();
        controller.AddParameter("Magnitude", AnimatorControllerParameterType.Float);
        controller.AddParameter("Dancing", AnimatorControllerParameterType.Bool);
        controller.AddState("Walk");
        var go = new GameObject("Customer");
        // Inactive until the road, follower and animator are linked, so no component starts with
        // empty references.
        go.SetActive(false);
        var follower = go.AddComponent<SplineFollower>();
        var road = go.AddComponent<RoadController>();
        road.splineController = follower;
        road.speed = 5f; // the customer's walking speed, given to its follower
        var animator = go.AddComponent<Animator>();
        animator.SetController(controller);
        var customer = go.AddComponent<CustomerAnimatorController>();
        customer.roadController = road;
        customer.animator = animator;
        go.SetActive(true);
        host.StepFrames(3);
        // The road speed of 5 arrives in the animator as a Magnitude of 0.5.
        Assert.Equal(0.5f, animator.GetFloat("Magnitude"), 3);

        var other = new GameObject("Other").AddComponent<RoadController>();
        // The payload pairs a road with a flag. A road other than the customer's own leaves
        // Dancing untouched.
        customer.Twerk((other, true));
        Assert.False(animator.GetBool("Dancing"));
        customer.Twerk((road, true));
        Assert.True(animator.GetBool("Dancing"));
        // A payload that is not such a pair is ignored, so Dancing keeps the true set by the
        // previous call instead of being reset.
        customer.Twerk("wrong payload");
        Assert.True(animator.GetBool("Dancing"));
    }

    private sealed class Marker : Behaviour;
}
