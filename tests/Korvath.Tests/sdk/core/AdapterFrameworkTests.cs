/*
 * Checks how adapters are registered and looked up by interface, how the shared adapter base class
 * passes results and progress to callbacks, and where a module sits in the scene tree. Each test
 * opens an engine host before it touches the static registry or the static instances, and reads
 * that host's log for part of its proof. PlainAdapter exercises the registry with no base class
 * behind it, while ProbeAdapter and ProbeModule inherit the behaviour under test.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Modules;
using Korvath.Engine;

namespace Korvath.Tests.Sdk.Core;

public sealed class AdapterFrameworkTests
{
    public interface IProbeService : IAdapter
    {
    }

    public sealed class ProbeAdapter : BaseAdapter<ProbeAdapter>, IProbeService
    {
        public override int Order => 4;
    }

    public sealed class ProbeModule : BaseModule<ProbeModule>
    {
    }

    /// <summary>
    /// Carries just an order: its events discard subscribers and Initialize does nothing, so a test
    /// result can come from the registry alone.
    /// </summary>
    private sealed class PlainAdapter(int order) : IProbeService
    {
        public int Order => order;

        public bool IsInitialized => false;

        public bool WaitForInitialize => false;

        public bool IsFinishedInitialization { get; set; }

        public event Action<bool, string?>? OnInitialized { add { } remove { } }

        public event Action<Tag, float>? OnProgressChanged { add { } remove { } }

        public void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
        {
        }
    }

    private interface IUnregisteredService : IAdapter
    {
    }

    [Fact]
    public void The_registry_keeps_the_first_adapter_of_an_interface()
    {
        using var host = EngineHost.Create();
        var first = new PlainAdapter(1);
        var second = new PlainAdapter(2);
        AdapterLoader.AddAdapter<IProbeService>(first);
        AdapterLoader.AddAdapter<IProbeService>(second);

        Assert.Same(first, AdapterLoader.GetAdapter<IProbeService>());
        // Both registrations are logged, including the one that loses the slot: the count is 2 and
        // the second adapter's order appears, although lookup returns the first.
        Assert.Equal(2, host.Log.Count("Loaded adapter: " + typeof(PlainAdapter).FullName));
        Assert.True(host.Log.Contains("order 2"));
        Assert.Null(AdapterLoader.GetAdapter<IUnregisteredService>());
    }

    [Fact]
    public void InvokeOnInitialized_reports_once_and_drops_its_callbacks()
    {
        using var host = EngineHost.Create();
        ProbeAdapter adapter = ProbeAdapter.Instance!;
        var calls = new List<(bool, string?)>();
        adapter.Initialize((ok, message) => calls.Add((ok, message)), null);
        Assert.True(host.Log.Contains("Initialize is called ProbeAdapter"));

        adapter.InvokeOnInitialized(false, "no network");
        adapter.InvokeOnInitialized(true, "again");

        // The second call reports success, yet the list still holds the failure alone, so the
        // first outcome is the one callers hear.
        Assert.Equal([(false, "no network")], calls);
        Assert.True(adapter.IsFinishedInitialization);
        Assert.True(adapter.IsInitialized);

        var late = 0;
        // Subscribing after the result is in does not replay it; a late listener can read
        // IsFinishedInitialization instead.
        adapter.OnInitialized += (_, _) => late++;
        Assert.Equal(0, late);
    }

    [Fact]
    public void Initialize_after_success_only_warns_and_registers_nothing()
    {
        using var host = EngineHost.Create();
        ProbeAdapter adapter = ProbeAdapter.Instance!;
        // Set by hand in place of a successful start. Both callbacks below share one counter, so
        // zero at the end rules out that either was registered.
        adapter.IsInitialized = true;
        var called = 0;
        adapter.Initialize((_, _) => called++, (_, _) => called++);
        adapter.InvokeOnProgressChanged(Tag.BrevantNakama, 0.5f);
        adapter.InvokeOnInitialized(true, null);

        Assert.Equal(0, called);
        Assert.True(host.Log.Contains("ProbeAdapter is already initialized before", LogLevel.Warning));
    }

    [Fact]
    public void Progress_callbacks_are_kept_for_every_report()
    {
        using var host = EngineHost.Create();
        ProbeAdapter adapter = ProbeAdapter.Instance!;
        var reports = new List<(Tag, float)>();
        adapter.Initialize(null, (tag, p) => reports.Add((tag, p)));
        adapter.InvokeOnProgressChanged(Tag.BrevantFirebase, 0.25f);
        adapter.InvokeOnProgressChanged(Tag.BrevantFirebase, 1f);
        Assert.Equal([(Tag.BrevantFirebase, 0.25f), (Tag.BrevantFirebase, 1f)], reports);
        Assert.Equal(4, ((IAdapter)adapter).Order);
        Assert.False(adapter.WaitForInitialize);
    }

    [Fact]
    public void A_module_lives_as_a_child_of_the_core_and_is_not_marked_itself()
    {
        using var host = EngineHost.Create();
        ProbeModule module = ProbeModule.Instance!;
        BrevantCore core = BrevantCore.Instance!;

        Assert.Same(core.transform, module.transform.parent);
        Assert.Equal("DontDestroyOnLoad", core.gameObject.scene.name);
        // Persisting applies to root objects, so a module that marked itself would draw this
        // message. It persists through its parent, the core.
        Assert.False(host.Log.Contains("only works for root objects"));
    }
}
