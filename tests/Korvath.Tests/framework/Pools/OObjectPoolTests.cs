/*
 * Checks OObjectPool, which is used through an instance and keeps copies per template. Build
 * prepares the pool with its initial list, a stepped frame lets it make the listed copies, and the
 * tests then follow a copy through CreateObject and DestroyObject and back to its template.
 */
using Korvath.Engine;
using OlvoStudio.Pools;

namespace Korvath.Tests.framework.Pools;

public sealed class OObjectPoolTests
{
    [Fact]
    public void Listed_templates_are_pre_created_and_handed_out_by_template()
    {
        using var host = EngineHost.Create();
        GameObject template = Prefabs.CreateHidden("barrel");
        // The time field is the number of copies made in advance, so 3 gives three children after
        // the first frame.
        OObjectPool pool = Build(new OInitObject { gObject = template, time = 3 });
        host.Step();
        Assert.Equal(3, pool.transform.childCount);

        GameObject a = pool.CreateObject(template);
        Assert.True(a.activeSelf);
        // The copy remembers its template, and the child count stays at 3 because a stored copy
        // was used and remains under the pool.
        Assert.Same(template, a.GetComponent<OPooledObject>()!.template);
        Assert.Equal(3, pool.transform.childCount);
    }

    [Fact]
    public void A_copy_filed_back_twice_is_handed_out_once()
    {
        using var host = EngineHost.Create();
        GameObject template = Prefabs.CreateHidden("keg");
        OObjectPool pool = Build(new OInitObject { gObject = template, time = 1 });
        host.Step();

        GameObject a = pool.CreateObject(template);
        // Both returns fall due at 0.5 seconds, before the 0.6 stepped below. If both filed the
        // copy, the two takes that follow would hand the same object to two owners.
        pool.DestroyObject(a, 0.5f);
        pool.DestroyObject(a, 0.5f);
        host.StepSeconds(0.6f);
        Assert.False(a.activeSelf);

        Assert.Same(a, pool.CreateObject(template));
        GameObject b = pool.CreateObject(template);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void An_unlisted_template_gets_copies_that_come_back_to_it()
    {
        using var host = EngineHost.Create();
        OObjectPool pool = Build();
        host.Step();
        GameObject template = Prefabs.CreateHidden("crate");
        GameObject a = pool.CreateObject(template, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        Assert.Equal(new Vector3(1f, 2f, 3f), a.transform.position);
        pool.DestroyObject(a);
        // Gives the return a frame to complete before the template is asked for again.
        host.Step();
        Assert.Same(a, pool.CreateObject(template));
    }

    /// <summary>
    /// The list is assigned while the object is inactive, so the pool wakes with its templates
    /// already known.
    /// </summary>
    private static OObjectPool Build(params OInitObject[] objects)
    {
        var go = new GameObject("old pool");
        go.SetActive(false);
        OObjectPool pool = go.AddComponent<OObjectPool>();
        pool.initObjects = [.. objects];
        go.SetActive(true);
        return pool;
    }
}
