using BrevantSDK.Core.Adapters.Nakama;
using Korvath.Engine;
using Korvath.Tests.Sdk.Core;

namespace Korvath.Tests.Sdk.Adapters.Nakama;

/// <summary>A game server that answers every call with a body that is not what was asked for: each call ends, nothing crashes.</summary>
public class NakamaGarbageReplyTests
{
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"leaderboards\":\"many\",\"records\":7,\"notifications\":{\"a\":1},\"payload\":[],\"user\":\"x\",\"id\":{}}")]
    [InlineData("{\"records\":[{\"leaderboard_id\":")]
    public void Every_call_answered_with_garbage_completes_without_a_crash(string garbage)
    {
        using var folder = new TempFolder();
        using var server = new LoopbackGameServer();
        using var run = NakamaRun.LoggedIn(folder, server);
        run.Log.ExpectError("<Nakama>");
        server.Garbage = garbage;

        var pending = new List<(string Name, Task Task)>();
        foreach (object[] row in NakamaFailureTests.Calls)
        {
            if (((string)row[0]).StartsWith("Error socket", StringComparison.Ordinal))
                continue;
            pending.Add(((string)row[0], ((Func<INakamaAdapter, Task>)row[1])(run.Adapter)));
        }
        Assert.True(run.StepUntil(() => pending.TrueForAll(p => p.Task.IsCompleted)), run.AdapterLog());

        foreach ((string name, Task task) in pending)
        {
            Assert.True(task.IsCompletedSuccessfully, name + " faulted: " + task.Exception);
            // A reply that is no JSON object at all is refused and logged by every call; an empty body or an
            // object of the wrong shape may read as an empty answer.
            if (garbage.Length > 0 && !IsJsonObject(garbage))
                Assert.True(run.Log.Contains("[BrevantSDK]<Nakama> " + name, LogLevel.Error), name + " was not logged:\n" + run.AdapterLog());
        }
        // The frame loop goes on.
        int frame = Time.frameCount;
        run.Host.Step();
        Assert.Equal(frame + 1, Time.frameCount);
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            return Newtonsoft.Json.Linq.JToken.Parse(text) is Newtonsoft.Json.Linq.JObject;
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return false;
        }
    }
}
