/*
 * Feeds bodies that are not the expected records to the SDK through a LoopbackBackend and checks
 * that it falls back to defaults. One theory spoils the open and health replies before start-up;
 * the other lets start-up succeed and then spoils the avatars reply for two awaited callers. Both
 * take their bodies from the same list and drive the SDK by stepping frames in an SdkRun, since
 * its work advances only while the test steps.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.DataModels.RequestPayloads;
using BrevantSDK.Core.DataModels.ResponsePayloads;
using BrevantSDK.Core.Network;

namespace Korvath.Tests.Sdk.Core;

/// <summary>A backend that answers with bodies that are not its records: start-up goes on with the defaults, nothing crashes.</summary>
public class GarbageReplyTests
{
    /// <summary>
    /// The first six bodies are not complete JSON objects: plain text, null, an array, a string, an
    /// object cut off inside "true", and arrays nested 5000 deep. The last three are objects whose
    /// members have the wrong type or range, such as 1e400, which is beyond a double.
    /// </summary>
    public static TheoryData<string> Bodies => new()
    {
        "not json at all",
        "null",
        "[1,2,3]",
        "\"a string\"",
        "{\"brevantId\":\"half\",\"settings\":{\"isEventCollectionEnabled\":tr",
        new string('[', 5000) + new string(']', 5000),
        "{\"brevantId\":42,\"countryCode\":[],\"settings\":\"on\",\"compliance\":7}",
        "{\"settings\":{\"isEventCollectionEnabled\":\"yes\",\"focusInterval\":\"NaN\",\"disabledActivityKinds\":\"all\"," +
            "\"disabledEventNames\":[1,null,{}],\"appUpdate\":{\"updateType\":5,\"appVersion\":null,\"title\":[]}}," +
            "\"compliance\":{\"tos\":[],\"blocked\":{\"isRequired\":\"true\",\"title\":{}}}}",
        "{\"retryPeriod\":\"soon\",\"retryCount\":1e400,\"timestamp\":-99999999999999999999999}",
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Garbage_from_the_open_and_health_endpoints_leaves_the_defaults_and_start_up_completes(string body)
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-g", "kg");
        // Replaces the healthy default replies, and must come before Initialize because start-up
        // requests these paths.
        backend.Route("/v2/user/open", _ => LoopbackBackend.Reply.Json(200, body));
        backend.Route("/v2/user/health", _ => LoopbackBackend.Reply.Json(200, body));
        using var run = new SdkRun(folder.Path, backend);
        run.Settings.openTimeout = 1f;
        // Announced up front so that AssertNoUnexpectedErrors at the end does not trip over this
        // message.
        run.Host.Log.ExpectError("FieldJson: the text is not a JSON object.");

        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 300));
        Assert.True(run.StepUntil(() => backend.CountFor("/v2/user/health") >= 1, 300));
        // The backend counts a request before it writes the reply, so extra time is stepped to let
        // the SDK take in the health body.
        run.Host.StepSeconds(1f);

        Assert.Equal(1, run.InitializedCount);
        Assert.True(Brevant.IsReady);
        Assert.NotNull(Brevant.AppSettings);
        // The backend's own default open reply sets this to true, so false can come only from the
        // SDK's default, even for the body that says "yes".
        Assert.False(Brevant.AppSettings.isEventCollectionEnabled);
        Assert.Equal(300, run.Core.HealthResponse!.retryPeriod);
        Assert.Equal("", run.Core.OpenResponse.countryCode);
        // Either the body did not read at all (logged as the reader's error) or it read without settings (said so).
        Assert.True(run.Host.Log.Contains("FieldJson: the text is not a JSON object.")
            || run.Host.Log.Contains("Open response carries no readable settings", Korvath.Engine.LogLevel.Warning)
            || run.Core.OpenResponse.settings is not null);
        run.Host.Log.AssertNoUnexpectedErrors();
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task Garbage_reaches_an_awaited_caller_as_an_empty_answer_never_as_an_exception(string body)
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-g", "kg");
        using var run = new SdkRun(folder.Path, backend);
        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 120));
        run.Host.Log.ExpectError("FieldJson: the text is not a JSON object.");
        // Routed only after start-up, so open and health were answered properly and the bad body
        // reaches nothing but the two calls below.
        backend.Route("/v2/user/avatars", _ => LoopbackBackend.Reply.Json(200, body));

        Task<AvatarResponse?> avatars = Brevant.GetAvatars();
        // The same endpoint is also called one layer lower, where the HTTP status stays visible:
        // an unreadable body still reports 200.
        var raw = run.Core.BrevantAPI.RequestAsync<AckResponse>(Request.New(RequestType.UserAvatars, new BasePayload(), "POST"));
        Assert.True(run.StepUntil(() => avatars.IsCompleted && raw.IsCompleted, 300));

        Assert.True(avatars.IsCompletedSuccessfully);
        Assert.True(raw.IsCompletedSuccessfully);
        // Both are already complete: no frame passes at these awaits.
        Assert.Empty((await avatars)?.avatars ?? []);
        Assert.Equal(200, (await raw).ResponseCode);
        run.Host.Log.AssertNoUnexpectedErrors();
    }
}
