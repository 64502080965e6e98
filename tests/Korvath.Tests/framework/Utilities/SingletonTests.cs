/*
 * Pins down how a Singleton component finds, creates, replaces and withholds its instance. Each
 * test opens its own EngineHost, reads the static Instance property and steps the host where a
 * destroy or a quit has to take effect. The empty manager types at the bottom give each lookup its
 * own type. Some serve several tests, which relies on a new host not handing back an instance from
 * an earlier one.
 */
using Korvath.Engine;
using OlvoStudio.Utilities;

namespace Korvath.Tests.framework.Utilities;

public sealed class SingletonTests
{
    [Fact]
    public void Reading_the_instance_creates_one_object_named_after_the_type()
    {
        using var host = EngineHost.Create();
        CreatedManager? first = CreatedManager.Instance;
        CreatedManager? second = CreatedManager.Instance;
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal("CreatedManager", first!.gameObject.name);
        Assert.Single(EngineObject.FindObjectsByType<CreatedManager>());
    }

    [Fact]
    public void An_existing_active_component_is_found_and_an_inactive_one_is_not()
    {
        using var host = EngineHost.Create();
        var holder = new GameObject("placed");
        // Switched off before the component is added, so the read below finds no active
        // FoundManager and makes its own object.
        holder.SetActive(false);
        holder.AddComponent<FoundManager>();
        FoundManager? created = FoundManager.Instance;
        Assert.NotNull(created);
        Assert.Equal("FoundManager", created!.gameObject.name);

        // The created manager must be gone before the holder is switched on, or the placed
        // component would be the duplicate.
        EngineObject.Destroy(created.gameObject);
        host.Step();
        holder.SetActive(true);
        Assert.Same(holder.GetComponent<FoundManager>(), FoundManager.Instance);
    }

    [Fact]
    public void A_duplicate_destroys_its_own_object_at_the_end_of_the_frame()
    {
        using var host = EngineHost.Create();
        var first = new GameObject("first").AddComponent<DuplicateManager>();
        var secondObject = new GameObject("second");
        secondObject.AddComponent<DuplicateManager>();
        Assert.Same(first, DuplicateManager.Instance);
        host.Step();
        // The variable still holds a reference, so this relies on the engine object's own ==
        // reporting a destroyed object as null; Assert.Null would look at the reference alone.
        Assert.True(secondObject == null);
        Assert.True(first != null);
        Assert.Same(first, DuplicateManager.Instance);
    }

    [Fact]
    public void A_destroyed_instance_is_replaced_on_the_next_read()
    {
        using var host = EngineHost.Create();
        DuplicateManager? first = DuplicateManager.Instance;
        EngineObject.Destroy(first!.gameObject);
        host.Step();
        DuplicateManager? second = DuplicateManager.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Nothing_is_created_after_the_quit_message()
    {
        using var host = EngineHost.Create();
        CreatedManager? held = CreatedManager.Instance;
        Application.Quit();
        host.Step();
        // This type was not read before the quit, and the search below includes inactive objects,
        // so a hidden creation would show too.
        Assert.Null(NeverCreatedManager.Instance);
        Assert.Empty(EngineObject.FindObjectsByType<NeverCreatedManager>(includeInactive: true));
        // Even a manager that existed before the quit now reads as null, while the reference taken
        // earlier stays set.
        Assert.Null(CreatedManager.Instance);
        Assert.NotNull(held);
    }

    [Fact]
    public void A_new_host_after_a_quit_creates_managers_again()
    {
        // The block disposes the first host before the second is created, so the quit state must
        // end with its host.
        using (var first = EngineHost.Create())
        {
            Assert.NotNull(CreatedManager.Instance);
            Application.Quit();
            first.Step();
        }
        using var host = EngineHost.Create();
        Assert.NotNull(CreatedManager.Instance);
    }

    private sealed class CreatedManager : Singleton<CreatedManager>;

    private sealed class FoundManager : Singleton<FoundManager>;

    private sealed class DuplicateManager : Singleton<DuplicateManager>;

    private sealed class NeverCreatedManager : Singleton<NeverCreatedManager>;
}
