using BrevantSDK.Core;
using BrevantSDK.Core.DataModels;
using Korvath.Engine.Json;

namespace Korvath.Tests.Sdk.Core;

public class OfflineStartTests
{
    /// <summary>Without a configured backend the failed open attempt is the expected offline start: warnings, no error lines.</summary>
    private static void ExpectOfflineErrors(SdkRun run)
    {
        Assert.True(run.Host.Log.Contains("App open failed with message: Cannot resolve destination host", Korvath.Engine.LogLevel.Warning));
    }

    [Fact]
    public void Offline_start_raises_the_initialised_event_once_within_a_second_with_the_start_up_progress()
    {
        using var folder = new TempFolder();
        using var run = new SdkRun(folder.Path);

        Brevant.Initialize();
        ExpectOfflineErrors(run);
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, maxFrames: 59));
        run.StepUntil(() => false, maxFrames: 30);

        Assert.Equal(1, run.InitializedCount);
        Assert.True(Brevant.IsReady);
        Assert.Equal(
            [(Tag.BrevantSDK, 0f, 0f), (Tag.BrevantSDK, 0.25f, 0f), (Tag.BrevantSDK, 0.5f, 0f), (Tag.BrevantSDK, 1f, 0f)],
            run.Progress.Where(p => p.Tag == Tag.BrevantSDK));
        // The adapters the build carries (registered by their loaders before the first scene) are started;
        // a build without any says so.
        Assert.True(BrevantSDK.Core.Adapters.AdapterLoader.Adapters.Count > 0
            ? run.Host.Log.Contains("All adapters initialized successfully.")
            : run.Host.Log.Contains("There are no brevant adapters installed."));
    }

    [Fact]
    public void First_start_writes_a_ULID_client_id_and_the_second_start_reuses_it()
    {
        using var folder = new TempFolder();
        string firstId;
        using (var run = new SdkRun(folder.Path))
        {
            Brevant.Initialize();
            ExpectOfflineErrors(run);
            Assert.True(run.StepUntil(() => run.InitializedCount > 0, 60));
            Assert.True(Brevant.IsFirstOpen);
            var stored = FieldJson.FromJson<IdDatabase>(File.ReadAllText(run.SdkFile("BrevantId.json")));
            firstId = stored.clientId;
            Assert.Equal(26, firstId.Length);
            Assert.True(UlidGenerator.IsUlid(firstId));
            // No backend id known: the client id stands in for it, once, with its warning.
            Assert.Equal(firstId, stored.brevantId);
            Assert.Equal(1, run.Host.Log.Count("`ClientId` is being used for `BrevantId`"));
        }

        using (var run = new SdkRun(folder.Path))
        {
            Brevant.Initialize();
            ExpectOfflineErrors(run);
            Assert.True(run.StepUntil(() => run.InitializedCount > 0, 60));
            Assert.False(Brevant.IsFirstOpen);
            Assert.Equal(firstId, Brevant.ClientId);
            Assert.Equal(firstId, Brevant.BrevantId);
            Assert.Equal(firstId, FieldJson.FromJson<IdDatabase>(File.ReadAllText(run.SdkFile("BrevantId.json"))).clientId);
        }
    }
}
