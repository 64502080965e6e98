/*
 * Exercises the static ObjectPools entry points, CreateObject and DestroyObject, against a
 * registry built for the test. Registry sets up the scene object, Template makes a hidden prefab
 * carrying the PoolObject marker, and PoolOf finds the pool that the registry keeps among its
 * children. The usual path is to create the host, build the registry, step a frame so that it
 * starts, and then take and return instances. Results are read from the pool's counters, the
 * hierarchy and the engine's null comparison for destroyed objects.
 */
using Korvath.Engine;
using OlvoStudio.Pool;
using OlvoStudio.Poolings;

namespace Korvath.Tests.framework.Pool;

public sealed class ObjectPoolsTests
{
    [Fact]
    public void Preload_leaves_the_initial_size_of_inactive_instances_and_the_first_create_makes_no_copy()
    {
        using var host = EngineHost.Create();
        PoolObject template = Template("coin");
        ObjectPools registry = Registry(new PoolGroup { isPreLoad = true, initialSize = 10, maxCapacity = 100, template = template });
        host.Step();

        ObjectPool pool = PoolOf(registry);
        // The counters and the hierarchy are both checked, since the ten copies must really exist
        // as inactive children.
        Assert.Equal(10, pool.Pool.CountInactive);
        Assert.Equal(10, pool.Pool.CountAll);
        Assert.Equal(10, InactiveChildren(pool));

        PoolObject first = ObjectPools.CreateObject(template);
        // The total stays at 10 while the inactive count falls to 9, which shows that a stored
        // copy was handed out and no new one made.
        Assert.Equal(10, pool.Pool.CountAll);
        Assert.Equal(9, pool.Pool.CountInactive);
        Assert.True(first.gameObject.activeSelf);
    }

    [Fact]
    public void Returns_beyond_the_capacity_destroy_the_instance()
    {
        using var host = EngineHost.Create();
        PoolObject template = Template("bolt");
        // With room for two, the first two returns are stored and the third instance is destroyed.
        ObjectPools registry = Registry(new PoolGroup { maxCapacity = 2, template = template });
        host.Step();

        var taken = new[] { ObjectPools.CreateObject(template), ObjectPools.CreateObject(template), ObjectPools.CreateObject(template) };
        foreach (PoolObject item in taken)
            ObjectPools.DestroyObject(item);
        host.Step();

        ObjectPool pool = PoolOf(registry);
        Assert.Equal(2, pool.Pool.CountInactive);
        // The array slot still holds a reference, so this relies on the engine's own == reporting
        // a destroyed object as null. Assert.Null would test the reference and fail.
        Assert.True(taken[2] == null);
        Assert.False(taken[0].gameObject.activeSelf);
        Assert.Same(pool.transform, taken[0].transform.parent);
    }

    [Fact]
    public void An_unlisted_template_gets_its_own_pool_with_the_default_sizes()
    {
        using var host = EngineHost.Create();
        // No groups are listed, so the pool has to be made on the first CreateObject for the
        // template.
        ObjectPools registry = Registry();
        host.Step();
        PoolObject template = Template("gem");

        PoolObject a = ObjectPools.CreateObject(template);
        ObjectPool pool = PoolOf(registry);
        // The name is Pool[id], with the id written as a lower case GUID in 8-4-4-4-12 form.
        Assert.Matches("^Pool\\[[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}\\]$", pool.gameObject.name);
        Assert.Equal("Pool[" + pool.Id + "]", pool.gameObject.name);
        Assert.Equal(100, pool.maxPoolSize);
        Assert.Same(pool.transform, a.transform.parent);

        ObjectPools.DestroyObject(a);
        PoolObject b = ObjectPools.CreateObject(template);
        // Getting the same instance back, with the pool count still 1, shows that the return went
        // to the pool made on demand and that no second pool was opened.
        Assert.Same(a, b);
        Assert.Equal(1, registry.PoolCount);
    }

    [Fact]
    public void Create_places_the_instance_under_its_parent_at_the_given_pose()
    {
        using var host = EngineHost.Create();
        Registry();
        host.Step();
        PoolObject template = Template("crate");
        var parent = new GameObject("parent");
        // The parent is moved off the origin so that world and local positions differ.
        parent.transform.position = new Vector3(5f, 0f, 0f);

        PoolObject atOrigin = ObjectPools.CreateObject(template, parent.transform);
        Assert.Same(parent.transform, atOrigin.transform.parent);
        // The instance sits at world zero although its parent is at x = 5, so the default pose is
        // in world space and not relative to the parent.
        Assert.Equal(Vector3.Zero, atOrigin.transform.position);

        // Uses the overload that takes a GameObject. With no parent given, the instance stays
        // under its pool.
        PoolObject placed = ObjectPools.CreateObject(template.gameObject, new Vector3(1f, 2f, 3f), Quaternion.Identity)!;
        Assert.Equal(new Vector3(1f, 2f, 3f), placed.transform.position);
        Assert.StartsWith("Pool[", placed.transform.parent!.name);
    }

    [Fact]
    public void Objects_without_a_pool_marker_need_the_force_flags()
    {
        using var host = EngineHost.Create();
        Registry();
        host.Step();
        GameObject plain = Prefabs.CreateHidden("plain");

        var refused = Assert.Throws<ArgumentException>(() => ObjectPools.CreateObject(plain));
        Assert.EndsWith("has no component of OlvoStudio.Poolings.PoolObject.", refused.Message);
        // The flag lifts the refusal, but the result is null because the object has no PoolObject
        // to hand back.
        Assert.Null(ObjectPools.CreateObject(plain, forceInstantiate: true));

        var loose = new GameObject("loose");
        Assert.Throws<ArgumentException>(() => ObjectPools.DestroyObject(loose));
        // Without a marker there is no pool to return to, so the flag makes the call destroy the
        // object.
        ObjectPools.DestroyObject(loose, forceDestroy: true);
        host.Step();
        Assert.True(loose == null);
    }

    [Fact]
    public void Force_destroy_applies_to_the_marker_but_not_to_a_pooled_scene_object()
    {
        using var host = EngineHost.Create();
        ObjectPools registry = Registry();
        host.Step();
        PoolObject template = Template("shell");
        PoolObject kept = ObjectPools.CreateObject(template);
        PoolObject destroyed = ObjectPools.CreateObject(template);

        // Given a GameObject that has a marker, the call still returns it to the pool despite the
        // flag. The next call passes the PoolObject itself, and there the flag destroys the
        // instance.
        ObjectPools.DestroyObject(kept.gameObject, forceDestroy: true);
        ObjectPools.DestroyObject(destroyed, forceDestroy: true);
        host.Step();

        Assert.True(kept != null);
        Assert.False(kept.gameObject.activeSelf);
        Assert.True(destroyed == null);
        // One instance was stored and the other destroyed, so the pool holds exactly one.
        Assert.Equal(1, PoolOf(registry).Pool.CountInactive);
    }

    [Fact]
    public void A_delayed_return_takes_its_time_in_game_time()
    {
        using var host = EngineHost.Create();
        Registry();
        host.Step();
        PoolObject item = ObjectPools.CreateObject(Template("smoke"));

        ObjectPools.DestroyObject(item, delay: 2f);
        // Stops just short of the 2 seconds; the next 0.2 takes the total to 2.1 and past the due
        // time.
        host.StepSeconds(1.9f);
        Assert.True(item.gameObject.activeSelf);
        host.StepSeconds(0.2f);
        Assert.False(item.gameObject.activeSelf);
    }

    [Fact]
    public void A_delayed_return_never_takes_back_an_instance_that_was_returned_and_handed_out_again()
    {
        using var host = EngineHost.Create();
        ObjectPools registry = Registry();
        host.Step();
        PoolObject template = Template("spark");
        PoolObject item = ObjectPools.CreateObject(template);

        // The order matters: a return is left pending for 1 second, the instance goes back at
        // once, and the same instance is then taken again. The pending return belongs to the
        // earlier use and must not end the new one.
        ObjectPools.DestroyObject(item, delay: 1f);
        ObjectPools.DestroyObject(item);
        PoolObject again = ObjectPools.CreateObject(template);
        Assert.Same(item, again);

        // Runs past the 1 second delay, so the stale return has had its chance to fire.
        host.StepSeconds(1.5f);
        Assert.True(again.gameObject.activeSelf);
        Assert.Equal(0, PoolOf(registry).Pool.CountInactive);
    }

    [Fact]
    public void A_delayed_return_of_an_instance_already_returned_is_dropped()
    {
        using var host = EngineHost.Create();
        ObjectPools registry = Registry();
        host.Step();
        PoolObject item = ObjectPools.CreateObject(Template("dust"));
        ObjectPools.DestroyObject(item, delay: 1f);
        ObjectPools.DestroyObject(item);
        host.StepSeconds(1.5f);
        // The pending return falls due while the instance is already stored. It must be dropped
        // quietly, where a direct second return throws, and the count stays at 1.
        Assert.Equal(1, PoolOf(registry).Pool.CountInactive);
    }

    [Fact]
    public void Releasing_an_instance_that_is_already_stored_is_refused()
    {
        using var host = EngineHost.Create();
        Registry();
        host.Step();
        PoolObject item = ObjectPools.CreateObject(Template("ring"));
        ObjectPools.DestroyObject(item);
        Assert.Throws<InvalidOperationException>(() => ObjectPools.DestroyObject(item));
    }

    [Fact]
    public void Returns_during_the_quit_are_ignored()
    {
        // Dispose below runs the destruction and fails on any error it logged; the using covers early failures.
        using var host = EngineHost.Create();
        Registry();
        host.Step();
        // Outside the registry's hierarchy and created after it, so the registry is gone when it is destroyed.
        var holder = new GameObject("holder");
        PoolObject item = ObjectPools.CreateObject(Template("late"), holder.transform);
        item.gameObject.AddComponent<ReturnOnDestroy>();
        // The quit is requested and a frame stepped before Dispose, so the objects are torn down
        // with the application already quitting.
        Application.Quit();
        host.Step();
        host.Dispose();
    }

    /// <summary>
    /// Calls back into the pools while its object is being destroyed, the moment at which the
    /// registry may already be gone. It passes no force flag, so the call takes the ordinary return
    /// path.
    /// </summary>
    private sealed class ReturnOnDestroy : Behaviour
    {
        protected override void OnDestroy() => ObjectPools.DestroyObject(gameObject);
    }

    /// <summary>
    /// The marker is added to the hidden prefab because CreateObject refuses a template without one
    /// unless forced.
    /// </summary>
    private static PoolObject Template(string name)
    {
        GameObject go = Prefabs.CreateHidden(name);
        return go.AddComponent<PoolObject>();
    }

    /// <summary>
    /// The component is added while the object is inactive, so the registry does not wake before
    /// its groups are set. Activating the object last lets it start with them; callers then step a
    /// frame before using the pools.
    /// </summary>
    private static ObjectPools Registry(params PoolGroup[] groups)
    {
        var go = new GameObject("pools");
        go.SetActive(false);
        ObjectPools registry = go.AddComponent<ObjectPools>();
        registry.poolGroups = groups;
        go.SetActive(true);
        return registry;
    }

    /// <summary>
    /// Also acts as a check: Assert.Single fails when the registry has no pool or more than one, so
    /// it fits tests that use a single template.
    /// </summary>
    private static ObjectPool PoolOf(ObjectPools registry) => Assert.Single(registry.GetComponentsInChildren<ObjectPool>());

    /// <summary>
    /// Looks at direct children and their own active flag, so an instance parented elsewhere is not
    /// counted.
    /// </summary>
    private static int InactiveChildren(ObjectPool pool)
    {
        int n = 0;
        for (int i = 0; i < pool.transform.childCount; i++)
        {
            if (!pool.transform.GetChild(i).gameObject.activeSelf)
                n++;
        }
        return n;
    }
}
