/*
 * Checks how long a registered adapter owns its interface's slot in the static registry when the
 * adapter is an engine component. Shutting down the host frees the slot, whereas destroying the
 * adapter's own object inside a running host does not. Both tests register FakeFacebook components
 * under one interface and remove that entry before their last host closes.
 */
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using Korvath.Engine;

namespace Korvath.Tests.Sdk.Core;

public sealed class AdapterRegistryDeadSlotTests
{
    private sealed class FakeFacebook : Behaviour, IFacebookAdapter
    {
        public int Order => 4;

        public bool IsInitialized => false;

        public bool WaitForInitialize => false;

        public bool IsFinishedInitialization { get; set; }

        public event Action<bool, string?>? OnInitialized;

        public event Action<BrevantSDK.Core.DataModels.Tag, float>? OnProgressChanged;

        public void Initialize(Action<bool, string?>? onInitialized, Action<BrevantSDK.Core.DataModels.Tag, float>? onProgressChanged)
        {
            // The result goes out through the events, not through the two callbacks passed in, so
            // a listener must subscribe before this call.
            OnInitialized?.Invoke(false, null);
            OnProgressChanged?.Invoke(BrevantSDK.Core.DataModels.Tag.BrevantFacebook, 1f);
        }

        public void AllowDataTracking()
        {
        }
    }

    [Fact]
    public void An_adapter_of_a_shut_down_host_no_longer_holds_its_slot()
    {
        FakeFacebook first;
        using (EngineHost.Create())
        {
            first = new GameObject("one").AddComponent<FakeFacebook>();
            AdapterLoader.AddAdapter<IFacebookAdapter>(first);
            var second = new GameObject("two").AddComponent<FakeFacebook>();
            AdapterLoader.AddAdapter<IFacebookAdapter>(second);
            Assert.Same(first, AdapterLoader.GetAdapter<IFacebookAdapter>());
        }
        Assert.Null(AdapterLoader.GetAdapter<IFacebookAdapter>());
        using (EngineHost.Create())
        {
            var next = new GameObject("three").AddComponent<FakeFacebook>();
            AdapterLoader.AddAdapter<IFacebookAdapter>(next);
            // A stale entry from the earlier host would win here under the first-registration rule
            // and return the old component.
            Assert.Same(next, AdapterLoader.GetAdapter<IFacebookAdapter>());
            // The registry is static, so the test takes out its own entry and leaves the slot
            // free.
            AdapterLoader.Adapters.Remove(typeof(IFacebookAdapter));
        }
    }

    [Fact]
    public void An_adapter_that_destroyed_its_own_object_keeps_its_slot_and_reads_as_not_initialised()
    {
        using (EngineHost.Create())
        {
            var first = new GameObject("one").AddComponent<FakeFacebook>();
            AdapterLoader.AddAdapter<IFacebookAdapter>(first);
            EngineObject.Destroy(first.gameObject);
            // Lets a frame run, so the destruction has been processed before the slot is claimed
            // again.
            EngineHost.Current!.Step();

            // Registered again in the same run: the first registration still wins.
            AdapterLoader.AddAdapter<IFacebookAdapter>(new GameObject("two").AddComponent<FakeFacebook>());

            // Assert.Same compares references, so this holds for the stored object itself, even
            // though its game object is destroyed.
            Assert.Same(first, AdapterLoader.GetAdapter<IFacebookAdapter>());
            Assert.Same(first, BrevantSDK.Core.Brevant.FacebookAdapter);
            Assert.False(first.IsInitialized);
            AdapterLoader.Adapters.Remove(typeof(IFacebookAdapter));
        }
    }
}
