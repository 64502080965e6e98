/*
 * Calls AdjustLoader.Load directly with a replaced prefab path, to check the missing-prefab case
 * and the rule that the object is made once. The path and the loader's once-only state are static,
 * so Dispose restores both.
 */
using BrevantAdjust;
using Korvath.Engine;
using Korvath.Tests.Sdk.Core;

namespace Korvath.Tests.Sdk.Adapters.Adjust;

public sealed class AdjustLoaderTests : IDisposable
{
    private readonly string _previousPath = AdjustLoader.PrefabResourcePath;

    public void Dispose()
    {
        AdjustLoader.PrefabResourcePath = _previousPath;
        AdjustLoader.ResetForNewProcess();
    }

    [Fact]
    public void A_missing_start_up_object_only_warns_and_the_adapter_is_still_registered()
    {
        using var folder = new TempFolder();
        using var run = new SdkRun(folder.Path);
        AdjustLoader.PrefabResourcePath = "Tests/NoSuchAdjustObject";

        AdjustLoader.Load();

        Assert.Equal(1, run.Host.Log.Count("Adjust prefab not found at path: Tests/NoSuchAdjustObject", LogLevel.Warning));
        Assert.NotNull(BrevantSDK.Core.Adapters.AdapterLoader.GetAdapter<BrevantSDK.Core.Adapters.Interfaces.IAdjustAdapter>());
    }

    [Fact]
    public void The_start_up_object_is_made_once_per_process()
    {
        using var folder = new TempFolder();
        using var run = new SdkRun(folder.Path);
        // A fresh GUID keeps this registration apart from any other prefab path in the process.
        string path = "Tests/AdjustStartup-" + Guid.NewGuid().ToString("N");
        Prefabs.Register(path, () => new GameObject("AdjustStartupProbe"));
        AdjustLoader.PrefabResourcePath = path;
        // Building the SdkRun already ran the loader, so the once-only state is cleared to let the
        // first Load below create the probe.
        AdjustLoader.ResetForNewProcess();

        AdjustLoader.Load();
        AdjustLoader.Load();

        // Matching by prefix tolerates a suffix on the instance's name, and a second object would
        // fail the check.
        Assert.Single(EngineObject.FindObjectsByType<Transform>(), t => t.gameObject.name.StartsWith("AdjustStartupProbe", StringComparison.Ordinal));
    }
}
