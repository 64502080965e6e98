/*
 * Sends synchronous HTTP requests to a local game server and unpacks the JSON replies for the
 * server tests. Login uses the server key to get a bearer header, which callers then pass to Send
 * or Rpc. Send returns refusals as a status for the caller to judge, while Login and Rpc assert
 * success.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Korvath.Services.GameServer;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Services.Tests.GameServer;

/// <summary>Plain HTTP calls to the local game server, as the game-server client makes them.</summary>
internal static class GameServerHttp
{
    public static (HttpStatusCode Status, JObject Body) Send(HttpClient http, LocalGameServer server, HttpMethod method, string path, string? auth,
        string? body = null, bool closeConnection = false, string? clientClock = null)
    {
        using var request = new HttpRequestMessage(method, new Uri($"http://127.0.0.1:{server.Port}{path}"));
        if (clientClock is not null)
            request.Headers.TryAddWithoutValidation(LocalGameServer.ClientClockHeader, clientClock);
        // Closing after the reply keeps the connection out of the client's pool, which matters to
        // tests that count open connections.
        if (closeConnection)
            request.Headers.ConnectionClose = true;
        if (auth is not null)
            request.Headers.Authorization = AuthenticationHeaderValue.Parse(auth);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using HttpResponseMessage response = http.Send(request);
        string text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        // An empty reply becomes an empty object, so callers can index it without a null check;
        // text that is not a JSON object throws.
        return (response.StatusCode, text.Length > 0 ? JObject.Parse(text) : []);
    }

    /// <summary>
    /// Basic credentials are "user:password" in Base64; the server key is the user and the password
    /// is left empty, hence the trailing colon.
    /// </summary>
    public static string Basic(LocalGameServer server) => "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(server.ServerKey + ":"));

    /// <summary>Signs a device in (made on first sight) and gives its bearer header.</summary>
    public static string Login(HttpClient http, LocalGameServer server, string device, bool closeConnection = false, string? clientClock = null)
    {
        var (status, body) = Send(http, server, HttpMethod.Post, "/v2/account/authenticate/device?create=true", Basic(server),
            new JObject { ["id"] = device }.ToString(), closeConnection, clientClock);
        Assert.Equal(HttpStatusCode.OK, status);
        return "Bearer " + (string)body["token"]!;
    }

    /// <summary>
    /// The payload travels as JSON text inside a JSON string, so it is serialized twice:
    /// {"limit":1} is sent as "{\"limit\":1}". The reply's payload is a string too and is parsed a
    /// second time.
    /// </summary>
    public static JObject Rpc(HttpClient http, LocalGameServer server, string bearer, string id, JObject payload)
    {
        var (status, body) = Send(http, server, HttpMethod.Post, "/v2/rpc/" + id, bearer, JsonConvert.SerializeObject(payload.ToString(Formatting.None)));
        Assert.Equal(HttpStatusCode.OK, status);
        return JObject.Parse((string)body["payload"]!);
    }
}
