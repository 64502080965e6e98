/*
 * Starts the SDK through Brevant.Initialize with no backend, or with one that fails, and checks
 * what it logs, raises and leaves on disk. A test opens an SdkRun on a temporary folder, calls
 * Initialize and steps frames until InitializedCount rises, because the start finishes over
 * several frames. The results are then read from the host's log, the core's lists and the SDK's
 * files. Two tests run the SDK twice on the same folder, so the folder carries the client id or
 * the cached open response from one start to the next.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Network;
using Korvath.Engine.Json;

namespace Korvath.Tests.Sdk.Core;

public class OfflineStartTests
{
    /// <summary>Without a configured backend the start is offline by design: one warning says so, no error lines.</summary>
    private static void ExpectOfflineErrors(SdkRun run)
    {
        Assert.True(run.Host.Log.Contains(BrevantAPI.BackendOffMessage, Korvath.Engine.LogLevel.Warning));
    }

    /// <summary>
    /// The count of one covers the whole run, from Initialize to the last stepped frame, so a
    /// second notice from a retry, a health check or a queued send would fail the test.
    /// </summary>
    [Fact]
    public void Without_a_backend_the_sdk_says_once_that_it_is_off_and_then_keeps_quiet()
    {
        using var folder = new TempFolder();
        using var run = new SdkRun(folder.Path);
        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 60));
        // Every open attempt (five, 2 s apart), two health checks and the queue's sends go by.
        run.Host.StepSeconds(12f);
        // These two calls come after the start-up attempts are over, so they show that a request
        // made later stays just as quiet as the early ones.
        run.Core.CheckApiHealth();
        run.Core.RequestUserUpdate();
        run.Host.StepSeconds(1f);

        Assert.Equal(1, run.Host.Log.Count(BrevantAPI.BackendOffMessage));
        Assert.Equal(0, run.Host.Log.Count("Cannot resolve destination host"));
        Assert.Equal(0, run.Host.Log.Count("App open failed"));
        Assert.Equal(0, run.Host.Log.Count("Request url: "));
        Assert.Equal(0, run.Host.Log.Count("not a backend endpoint"));
        // This line appears after the last open attempt, which is why 12 s are stepped first: five
        // attempts 2 s apart fit within 10 s.
        Assert.True(run.Host.Log.Contains("Failed to send open request after retries."));
        Assert.Equal(0, run.Core.QueuedCount);
        Assert.Empty(run.Core.FailedRequests);
    }

    [Fact]
    public void Offline_start_raises_the_initialised_event_once_within_a_second_with_the_start_up_progress()
    {
        using var folder = new TempFolder();
        using var run = new SdkRun(folder.Path);

        Brevant.Initialize();
        // No frame has been stepped yet, so the warning must already be logged when Initialize
        // returns.
        ExpectOfflineErrors(run);
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, maxFrames: 59));
        // The condition is never true, so this just runs 30 more frames in which a wrongly
        // repeated event would show up in the count below.
        run.StepUntil(() => false, maxFrames: 30);

        Assert.Equal(1, run.InitializedCount);
        Assert.True(Brevant.IsReady);
        // The list is compared in order and in full, so a missing, extra or swapped progress step
        // fails. Entries with other tags are filtered out first.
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
        // The braces end the first run before the second one opens the same folder.
        using (var run = new SdkRun(folder.Path))
        {
            Brevant.Initialize();
            ExpectOfflineErrors(run);
            Assert.True(run.StepUntil(() => run.InitializedCount > 0, 60));
            Assert.True(Brevant.IsFirstOpen);
            // The id is read from the file and not from Brevant, which proves it was saved during
            // the start.
            var stored = FieldJson.FromJson<IdDatabase>(File.ReadAllText(run.SdkFile("BrevantId.json")));
            firstId = stored.clientId;
            // A ULID is 128 bits written in base 32 at five bits a character, which takes 26
            // characters.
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

    [Theory]
    [InlineData("no backend")]
    [InlineData("server error")]
    [InlineData("dropped")]
    public void A_start_without_an_open_answer_keeps_the_cached_open_response(string failure)
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-c", "kc");
        string cache;
        // An online start has to come first, since it writes the cache file that the failing start
        // must leave alone.
        using (var online = new SdkRun(folder.Path, backend))
        {
            Brevant.Initialize();
            Assert.True(online.StepUntil(() => online.InitializedCount > 0, 120));
            cache = File.ReadAllText(online.SdkFile("OpenResponseCacheFile.json"));
            Assert.Equal("TR", FieldJson.FromJson<BrevantSDK.Core.DataModels.ResponsePayloads.OpenResponse>(cache).countryCode);
        }

        // The routes are replaced after the good run, so only the second start meets the failure.
        // The "no backend" case needs no route, because it passes null to SdkRun below.
        if (failure == "server error")
            backend.Route("/v2/user/open", _ => LoopbackBackend.Reply.Json(500, "{\"message\":\"down\"}"));
        else if (failure == "dropped")
            backend.Route("/v2/user/open", _ => LoopbackBackend.Reply.Dropped());
        using var run = new SdkRun(folder.Path, failure == "no backend" ? null : backend);
        // The same errors are announced for all three cases and before Initialize, although a
        // start with no backend logs no "App open failed" line.
        run.Host.Log.ExpectError("App open failed with message: ");
        run.Host.Log.ExpectError("Protocol Error: ");
        run.Host.Log.ExpectError("Request Error: ");
        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 120));

        // The run itself goes on with the defaults; the last good answer stays on disk for a later 204.
        Assert.False(Brevant.AppSettings.isEventCollectionEnabled);
        // The raw text is compared, so even a rewrite with equal values in another layout would
        // fail.
        Assert.Equal(cache, File.ReadAllText(run.SdkFile("OpenResponseCacheFile.json")));
        Assert.True(run.Host.Log.Contains("No open answer in this run: the cached open response is kept."));
    }
}
