/*
 * Checks the state that constructing an SdkRun leaves behind, before any initialise call: each
 * loader has logged its line, created its named object and registered its adapter in
 * AdapterLoader.Adapters under the interface type. The theory takes its expectations from the
 * Loaders table. The second test reads WaitForInitialize, the flag that tells whether start-up
 * waits for an adapter.
 */
using BrevantAdjust;
using BrevantFacebook;
using BrevantFirebase;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using Korvath.Engine;
using Korvath.Tests.Sdk.Core;

namespace Korvath.Tests.Sdk.Adapters;

/// <summary>What the build's adapter loaders leave behind before the first scene.</summary>
public sealed class AdapterLoaderTests
{
    /// <summary>
    /// Columns are the logged line, the object's name, the interface used as registry key, the
    /// concrete adapter type and the expected Order.
    /// </summary>
    public static TheoryData<string, string, Type, Type, int> Loaders => new()
    {
        { "FirebaseLoader Load", "BrevantFirebase", typeof(IFirebaseAdapter), typeof(FirebaseAdapter), 0 },
        { "AdjustLoader Load", "BrevantAdjust", typeof(IAdjustAdapter), typeof(AdjustAdapter), 3 },
        { "FacebookLoader Load", "BrevantFacebook", typeof(IFacebookAdapter), typeof(FacebookAdapter), 4 },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void Each_loader_names_its_persistent_object_and_registers_the_adapter_under_its_interface(string line, string objectName, Type service, Type adapterType, int order)
    {
        using var folder = new TempFolder();
        using var run = new SdkRun(folder.Path);

        Assert.True(run.Host.Log.Contains("[BrevantSDK] " + line));
        IAdapter registered = AdapterLoader.Adapters[service];
        Assert.IsType(adapterType, registered);
        Assert.Equal(order, registered.Order);
        // The registry hands out IAdapter, so the cast to Component is what reaches the owning
        // object; it fails for an adapter that is not a component.
        GameObject owner = ((Component)registered).gameObject;
        Assert.Equal(objectName, owner.name);
        Assert.Same(owner, GameObject.Find(objectName));
        // Persistent: the object is not in the scene that the first load would replace.
        Assert.NotEqual(Korvath.Engine.Scenes.SceneManager.GetActiveScene(), owner.scene);
    }

    [Fact]
    public void Only_the_firebase_adapter_holds_start_up()
    {
        using var folder = new TempFolder();
        using var run = new SdkRun(folder.Path);
        Assert.True(AdapterLoader.GetAdapter<IFirebaseAdapter>()!.WaitForInitialize);
        Assert.False(AdapterLoader.GetAdapter<IAdjustAdapter>()!.WaitForInitialize);
        Assert.False(AdapterLoader.GetAdapter<IFacebookAdapter>()!.WaitForInitialize);
    }
}
